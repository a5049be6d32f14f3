using Tintvale.Engine.Extentions;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Shop;

/// <summary>One style in the shop grid: its preview when owned, a mark when in use, a hidden face when not owned.</summary>
public sealed class ShopCardView : ButtonView
{
    private ShopCardViewState _state = ShopCardViewState.None;

    /// <summary>Designer-set: shown only for the style in use.</summary>
    public SceneObject? ActiveIndicator { get; set; }

    /// <summary>Designer-set: shown only for a style not owned yet.</summary>
    public SceneObject? HiddenIndicator { get; set; }

    /// <summary>Designer-set: the owned face with the preview.</summary>
    public SceneObject? Content { get; set; }

    public Image? Preview { get; set; }

    public ShopCardViewState State => _state;

    /// <exception cref="ArgumentException">"State can not be None"</exception>
    public void SetState(ShopCardViewState state)
    {
        if (state == ShopCardViewState.None)
        {
            throw new ArgumentException("State can not be None", nameof(state));
        }
        if (state == _state)
        {
            return;
        }
        _state = state;
        ActiveIndicator?.SetActive(state == ShopCardViewState.Active);
        HiddenIndicator?.SetActive(state == ShopCardViewState.Hidden);
        Content?.SetActive(state is ShopCardViewState.Idle or ShopCardViewState.Active);
    }

    /// <summary>A missing preview leaves the picture as it is.</summary>
    public void SetPreview(string previewPath) => Preview.SetImageResource(previewPath);
}

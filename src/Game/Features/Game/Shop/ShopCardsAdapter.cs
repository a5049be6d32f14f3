/*
 * Fills the shop grid by giving each reused card its item, look and click handler. SetData
 * supplies the items and SetActiveItem the style in use; either one rebinds the cards, so they may
 * come in any order.
 */
using Tintvale.Game.Styles;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Shop;

/// <summary>The shop grid: a card per catalogue item, marked active when it is the style in use.</summary>
public sealed class ShopCardsAdapter : BaseListAdapter<ShopCardView, ShopItem>
{
    private string _activeItemId = string.Empty;
    private CatalogItemType _activeItemType = CatalogItemType.None;

    public ShopCardsAdapter(Template viewRef, SceneObject content)
        : base(viewRef, content, preloaded: true)
    {
    }

    public Action<ShopItem>? OnItemClickListener { get; set; }

    public void SetActiveItem(string itemId, CatalogItemType itemType)
    {
        _activeItemId = itemId ?? string.Empty;
        _activeItemType = itemType;
        Refresh();
    }

    protected override void BindView(int position, ShopCardView view, ShopItem data)
    {
        // OnCardClick reads the item back from here, so a reused card reports its newest item.
        view.SetViewData(data);
        var item = data.CatalogItem;
        var state = data.IsOwned ? ShopCardViewState.Idle : ShopCardViewState.Hidden;
        // Id and type must both match, and the match outranks ownership.
        if (string.Equals(_activeItemId, item.ItemId, StringComparison.Ordinal) && _activeItemType == item.ItemType)
        {
            state = ShopCardViewState.Active;
        }
        view.SetState(state);
        view.SetPreview(item.PreviewPath);
        // Assigned, not added, so rebinding leaves a single handler.
        view.OnClickListener = OnCardClick;
    }

    private void OnCardClick(ButtonView card)
    {
        if (OnItemClickListener is { } listener && card.GetViewData<ShopItem?>(null) is { } item)
        {
            listener(item);
        }
    }
}

using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Screen;

/// <summary>A game button with a marker telling that its next use needs an ad.</summary>
public sealed class GameButtonView : ButtonView
{
    public SceneObject? AdIndicator { get; set; }

    public bool IsAdIndicatorVisible => AdIndicator != null && AdIndicator.ActiveSelf;

    public void SetAdInidicatorVisible(bool visible) => AdIndicator?.SetActive(visible);
}

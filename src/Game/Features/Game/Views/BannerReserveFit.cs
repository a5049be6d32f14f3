using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Views;

/// <summary>
/// Keeps a part of a screen clear of the strip an ad banner takes at the bottom of the reference canvas. Each part says
/// how it makes room: a row of buttons moves up by the strip's height; a board or a dialog panel keeps its top edge
/// and shrinks just enough for its bottom to clear the floor (the strip, plus what must stay free above it). With no
/// banner every part is back where the layout put it. Every screen layout, portrait or landscape, adds these to the
/// parts it puts near the bottom edge; the game screen hands them the banner's height.
/// </summary>
public sealed class BannerReserveFit : Component
{
    /// <summary>Space kept between the banner and whatever sits above it.</summary>
    public const float Gap = 16f;

    /// <summary>A part never shrinks below this share of its laid-out size.</summary>
    public const float MinScale = 0.6f;

    private Vector2 _laidOutPosition;
    private Vector2 _laidOutScale;
    private bool _captured;

    public enum FitMode
    {
        /// <summary>Moves up as far as the reserved height reaches above its own clearance (a row anchored to the
        /// bottom edge).</summary>
        Shift,

        /// <summary>Keeps its top and shrinks until its bottom clears the floor (a part placed from the centre).</summary>
        FitAbove,
    }

    public FitMode Mode { get; set; }

    /// <summary>Shift: how far the part's lowest edge sits above the screen's bottom edge as laid out.</summary>
    public float ClearBelow { get; set; }

    /// <summary>Shift: how far the part has risen now.</summary>
    public float Rise { get; private set; }

    /// <summary>FitAbove: the part right beneath it (a row of buttons), whose rise this one must clear too.</summary>
    public BannerReserveFit? Below { get; set; }

    /// <summary>FitAbove: the content's lowest and highest extent from the node's position, in parent units as laid out.</summary>
    public float ContentBottom { get; set; }

    public float ContentTop { get; set; }

    /// <summary>FitAbove: height above the bottom edge (and above the strip, or the rise of <see cref="Below"/>) that must
    /// stay free: a row of buttons below the part, as laid out.</summary>
    public float ClearAbove { get; set; }

    /// <summary>The height reserved now, in reference units (0: no banner).</summary>
    public float Reserved { get; private set; }

    /// <summary>The height a banner of <paramref name="bannerHeight"/> takes from the layout, with its gap.</summary>
    public static float ReserveFor(float bannerHeight) => bannerHeight > 0f ? bannerHeight + Gap : 0f;

    /// <summary>Makes room for a banner <paramref name="bannerHeight"/> units tall (0 gives the room back).</summary>
    public void Apply(float bannerHeight)
    {
        var node = Node;
        if (!_captured)
        {
            _captured = true;
            _laidOutPosition = node.AnchoredPosition;
            _laidOutScale = node.LocalScale;
        }
        Reserved = ReserveFor(bannerHeight);
        if (Mode == FitMode.Shift)
        {
            Rise = RiseFor(Reserved, ClearBelow);
            node.AnchoredPosition = _laidOutPosition + new Vector2(0f, Rise);
            return;
        }

        // A landscape canvas places its parts clear of the rising buttons already (their own landscape placement);
        // fitting them to the portrait floor would undo it.
        if (GameRuntime.Current?.Scaler.IsLandscape == true)
        {
            return;
        }

        // The part beneath has made its own room already: rows are applied before the parts above them.
        var lift = Below is { } below ? below.Rise : Reserved;
        var (position, scale) = FitAbove(_laidOutPosition.Y, ContentBottom, ContentTop, Floor(lift, ClearAbove));
        node.AnchoredPosition = new Vector2(_laidOutPosition.X, position);
        node.LocalScale = _laidOutScale * scale;
    }

    /// <summary>How far a part with <paramref name="clearBelow"/> of room under it rises for <paramref name="reserved"/>.</summary>
    public static float RiseFor(float reserved, float clearBelow) => Math.Max(0f, reserved - clearBelow);

    /// <summary>The lowest y, from the canvas centre, that a part's content may reach.</summary>
    public static float Floor(float reserved, float clearAbove) => (-RectNode.ReferenceSize.Y / 2f) + reserved + clearAbove;

    /// <summary>
    /// Where a part at <paramref name="y"/> spanning <paramref name="bottom"/> to <paramref name="top"/> around it goes
    /// so that it ends above <paramref name="floor"/>: its new y and the share of its size it keeps (top edge fixed).
    /// </summary>
    public static (float Y, float Scale) FitAbove(float y, float bottom, float top, float floor)
    {
        var contentTop = y + top;
        var contentBottom = y + bottom;
        if (contentBottom >= floor || top <= bottom)
        {
            return (y, 1f);
        }
        var scale = Math.Clamp((contentTop - floor) / (top - bottom), MinScale, 1f);
        return (contentTop - (top * scale), scale);
    }
}

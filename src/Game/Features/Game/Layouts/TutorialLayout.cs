using System.Numerics;
using Tintvale.Game.Tutorial;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The tutorial's finger (its tip at the pointed bottle's mouth level) and the hint line under the board.</summary>
public static class TutorialLayout
{
    public static readonly Vector2 FingerSize = new(200f, 240f);

    /// <summary>From the bottle's content origin (the bottom of the glass) to the fingertip: just under the glass, so
    /// the hand does not hide the water.</summary>
    public static readonly Vector2 FingerOffset = new(-30f, 40f);

    public const float HintY = 470f;
    public const float HintSize = 58f;
    public static readonly Vector2 HintBox = new(1000f, 170f);

    /// <summary>From the canvas top, in landscape.</summary>
    public const float LandscapeHintY = -215f;
    public static readonly Color HintColor = Color.FromHex("#FFFFFF");
    public static readonly Color HintOutline = Color.FromHex("#5A3C8C");

    public static ClickFingerPointerView BuildFinger(SceneObject parent)
    {
        var root = UiKit.Node("FingerPointer", parent, Vector2.Zero, Vector2.Zero);
        var visual = UiKit.Node("Finger", root, Vector2.Zero, FingerSize, pivot: new Vector2(0.25f, 0.8625f));
        UiKit.Picture(visual, "Sprites/Tutorial/Finger");
        var view = root.AddComponent<ClickFingerPointerView>(v =>
        {
            v.PositionOffset = FingerOffset;
            v.Visual = visual;
        });
        root.SetActive(false);
        return view;
    }

    public static Text BuildHint(SceneObject parent)
    {
        var text = UiKit.Label("Hint", parent, string.Empty, HintSize, new Vector2(0f, HintY), HintBox, HintColor,
            outline: HintOutline, outlineWidth: 5f);
        text.Node.AnchorMin = new Vector2(0.5f, 0f);
        text.Node.AnchorMax = new Vector2(0.5f, 0f);
        text.Wrap = true;
        // In landscape the board takes the middle of the screen: the hint goes under the header.
        text.SceneObject.AddComponent<OrientedPlacement>(p =>
        {
            p.Portrait = NodePlacement.At(new Vector2(0.5f, 0f), new Vector2(0f, HintY), HintBox);
            p.Landscape = NodePlacement.At(new Vector2(0.5f, 1f), new Vector2(0f, LandscapeHintY), HintBox);
        });
        text.Alignment = TextAlignment.MiddleCenter;
        text.SceneObject.SetActive(false);
        return text;
    }
}

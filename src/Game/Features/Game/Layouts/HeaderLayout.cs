using System.Numerics;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The header strip: the level in a pill on the left, the coin balance with its coin on the right.</summary>
public static class HeaderLayout
{
    public const float BarHeight = 230f;
    public const float PillY = -118f;
    public const float PillX = 300f;
    public static readonly Vector2 PillSize = new(380f, 112f);
    public const float CoinSize = 124f;
    public const float TextSize = 56f;

    /// <summary>In landscape the pills move out to the corners, leaving the middle of the top to the dialogs.</summary>
    public const float LandscapeCornerInset = 70f;

    public sealed record Parts(GameHeaderView View, Text LevelText, Text BalanceText, RectNode BalanceIcon);

    public static Parts Build(SceneObject parent)
    {
        var header = new SceneObject("Header", parent);
        var node = header.Node;
        node.AnchorMin = new Vector2(0f, 1f);
        node.AnchorMax = new Vector2(1f, 1f);
        node.Pivot = new Vector2(0.5f, 1f);
        node.SizeDelta = new Vector2(0f, BarHeight);
        // Starts transparent: the first level shown fades it in (or keeps it hidden on the very first level).
        var group = UiKit.Group(header, 0f);

        var bar = UiKit.Stretched("Bar", header);
        UiKit.Picture(bar, "Sprites/UI/HeaderBar", Color.White.WithAlpha(0.85f));

        var level = Pill("LevelPill", header, -PillX);
        var levelText = UiKit.Label("LevelText", level.SceneObject, "Level 1", TextSize, Vector2.Zero, PillSize, UiKit.TextLight,
            shadow: UiKit.TextShadow);

        var balance = Pill("BalancePill", header, PillX);
        var coin = UiKit.Picture("Coin", balance.SceneObject, "Sprites/Coin", new Vector2((-PillSize.X / 2f) + 20f, 2f),
            new Vector2(CoinSize, CoinSize));
        var balanceText = UiKit.Label("BalanceText", balance.SceneObject, "0", TextSize, new Vector2(36f, 0f),
            new Vector2(PillSize.X - 120f, PillSize.Y), UiKit.TextLight, shadow: UiKit.TextShadow);

        var view = header.AddComponent<GameHeaderView>(v => v.Canvas = group);
        return new Parts(view, levelText, balanceText, coin.Node);
    }

    private static Image Pill(string name, SceneObject header, float x)
    {
        var obj = UiKit.Node(name, header, new Vector2(x, PillY), PillSize, anchor: new Vector2(0.5f, 1f));
        FollowOrientation(obj, x > 0f);
        return UiKit.Picture(obj, "Sprites/UI/Pill");
    }

    /// <summary>Places a pill of the header's size where the header's balance pill (right) or level pill (left) is, in
    /// either orientation: dialogs show their copy of the balance at the same spot.</summary>
    public static void FollowOrientation(SceneObject pill, bool right = true)
    {
        ArgumentNullException.ThrowIfNull(pill);
        var side = right ? 1f : -1f;
        pill.AddComponent<OrientedPlacement>(p =>
        {
            p.Portrait = NodePlacement.At(new Vector2(0.5f, 1f), new Vector2(side * PillX, PillY), PillSize);
            p.Landscape = NodePlacement.At(new Vector2(right ? 1f : 0f, 1f),
                new Vector2(-side * ((PillSize.X / 2f) + LandscapeCornerInset), PillY), PillSize);
        });
    }
}

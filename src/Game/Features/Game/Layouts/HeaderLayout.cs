using System.Numerics;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Screen;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>The header strip: the level in a pill on the left, the daily puzzle's calendar button (with the streak) in the
/// middle, the coin balance with its coin on the right.</summary>
public static class HeaderLayout
{
    public const float BarHeight = 230f;
    public const float PillY = -118f;
    public const float PillX = 300f;
    public static readonly Vector2 PillSize = new(380f, 112f);
    public const float CoinSize = 124f;
    public const float TextSize = 56f;
    public static readonly Vector2 CalendarSize = new(116f, 121f);

    /// <summary>In landscape the pills move out to the corners, leaving the middle of the top to the dialogs.</summary>
    public const float LandscapeCornerInset = 70f;

    // Between the level pill and the coin, which overhangs the balance pill on the left.
    public const float CalendarX = -22f;
    public static readonly Vector2 StreakBadgeSize = new(66f, 66f);
    public const float StreakTextSize = 34f;

    public sealed record Parts(GameHeaderView View, Text LevelText, Text BalanceText, RectNode BalanceIcon, ButtonView Daily, Text DailyStreak);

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
        var levelText = UiKit.Label("LevelText", level.SceneObject, string.Empty, TextSize, Vector2.Zero, PillSize, UiKit.TextLight,
            shadow: UiKit.TextShadow);

        var balance = Pill("BalancePill", header, PillX);
        var coin = UiKit.Picture("Coin", balance.SceneObject, "Sprites/Coin", new Vector2((-PillSize.X / 2f) + 20f, 2f),
            new Vector2(CoinSize, CoinSize));
        var balanceText = UiKit.Label("BalanceText", balance.SceneObject, string.Empty, TextSize, new Vector2(36f, 0f),
            new Vector2(PillSize.X - 120f, PillSize.Y), UiKit.TextLight, shadow: UiKit.TextShadow);

        var calendar = UiKit.Node("DailyButton", header, new Vector2(CalendarX, PillY), CalendarSize, anchor: new Vector2(0.5f, 1f));
        UiKit.Picture(calendar, "Sprites/Buttons/Calendar", raycast: true);
        var calendarGroup = UiKit.Group(calendar);
        var calendarButton = calendar.AddComponent<Button>(b => b.PressedScale = ControlsLayout.PressedScale);
        var daily = calendar.AddComponent<ButtonView>(v =>
        {
            v.Button = calendarButton;
            v.Canvas = calendarGroup;
        });
        var badge = UiKit.Picture("Streak", calendar, "Sprites/UI/Badge", new Vector2(44f, 44f), StreakBadgeSize);
        var streak = UiKit.Label("Count", badge.SceneObject, "0", StreakTextSize, new Vector2(0f, 2f), StreakBadgeSize, UiKit.TextLight);
        badge.SceneObject.SetActive(false);

        var view = header.AddComponent<GameHeaderView>(v => v.Canvas = group);
        return new Parts(view, levelText, balanceText, coin.Node, daily, streak);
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

using System.Numerics;
using Tintvale.Game.App;
using Tintvale.Game.Settings;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The settings dialog: a title, a row per switch (icon, name and an on/off toggle, the whole row tappable), the
/// player's statistics and the two ways into the shop.
/// </summary>
public static class SettingsLayout
{
    /// <summary>Above the game screen's dialogs; the shop it opens draws above it.</summary>
    public const int SortingOrder = DialogLayout.LevelCompleteSortingOrder + 20;

    public const string TitleText = "Settings";
    public const string SoundText = "Sound";
    public const string VibrationText = "Vibration";
    public const string SymbolsText = "Colour symbols";
    public const string StatisticsText = "Statistics";
    public const string ShopText = "Shop";
    public const string BottlesText = "Tubes";
    public const string BackgroundsText = "Themes";

    public static readonly Vector2 PanelSize = new(880f, 1600f);
    public static readonly Vector2 PanelPosition = new(0f, 20f);

    // Positions below are relative to the panel's centre.
    public static readonly Vector2 TitlePosition = new(0f, 660f);
    public static readonly Vector2 ClosePosition = new(388f, 728f);
    public static readonly Vector2 RowSize = new(760f, 160f);
    public static readonly Vector2 SoundRowPosition = new(0f, 480f);
    public static readonly Vector2 VibrationRowPosition = new(0f, 305f);
    public static readonly Vector2 SymbolsRowPosition = new(0f, 130f);
    public static readonly Vector2 StatisticsTitlePosition = new(0f, -10f);
    public static readonly Vector2 StatisticsPosition = new(0f, -225f);
    public static readonly Vector2 StatisticsSize = new(760f, 340f);
    public const float StatisticsTextSize = 40f;
    public static readonly Vector2 ShopTitlePosition = new(0f, -460f);
    public static readonly Vector2 ShopButtonSize = new(340f, 160f);
    public const float ShopButtonsX = 185f;
    public const float ShopButtonsY = -590f;
    public static readonly Vector2 AboutPosition = new(0f, -720f);

    public static readonly Color RowTextColor = UiKit.TextDark;
    public static readonly Color SectionColor = Color.FromHex("#9C7650");
    public static readonly Color ButtonShadow = Color.FromHex("#00000038");

    /// <summary>Builds the dialog under <paramref name="parent"/>; a presenter may be given for tests.</summary>
    public static SettingsInGameInstance Build(SceneObject parent, ISettingsPresenter? presenter = null)
    {
        var shell = DialogLayout.Build("SettingsDialog", parent, SortingOrder, PanelSize, PanelPosition);
        var panel = shell.Panel;
        var face = UiKit.Stretched("Face", panel);
        UiKit.Picture(face, "Sprites/UI/DialogPanel", raycast: true);
        UiKit.Label("Title", panel, TitleText, 84f, TitlePosition, new Vector2(600f, 120f), UiKit.TextDark);
        var close = ChestLayout.Button("CloseButton", panel, "Sprites/Buttons/Close", ClosePosition, new Vector2(168f, 176f));

        var sound = Toggle("SoundOption", panel, SoundRowPosition, SoundText, "Sprites/Settings/Sound", "Sprites/Settings/SoundOff");
        var vibration = Toggle("VibrationOption", panel, VibrationRowPosition, VibrationText, "Sprites/Settings/Vibration",
            "Sprites/Settings/VibrationOff");
        var symbols = Toggle("ColorSymbolsOption", panel, SymbolsRowPosition,
            GameText.Get(Engine.Localizations.StringId.ColourSymbols, SymbolsText), "Sprites/Settings/Symbols", "Sprites/Settings/SymbolsOff");
        symbols.SetOptionEnabled(false);

        UiKit.Label("StatisticsTitle", panel, GameText.Get(Engine.Localizations.StringId.Statistics, StatisticsText), 52f,
            StatisticsTitlePosition, new Vector2(600f, 80f), SectionColor);
        var statisticsBox = UiKit.Node("Statistics", panel, StatisticsPosition, StatisticsSize);
        UiKit.Picture(statisticsBox, "Sprites/UI/DialogInset");
        var statistics = UiKit.Label("Figures", statisticsBox, "", StatisticsTextSize, Vector2.Zero,
            StatisticsSize - new Vector2(80f, 30f), RowTextColor, alignment: TextAlignment.MiddleLeft);
        var statisticsValues = UiKit.Label("Values", statisticsBox, "", StatisticsTextSize, Vector2.Zero,
            StatisticsSize - new Vector2(80f, 30f), RowTextColor, alignment: TextAlignment.MiddleRight);

        UiKit.Label("ShopTitle", panel, ShopText, 52f, ShopTitlePosition, new Vector2(600f, 80f), SectionColor);
        var bottles = ShopButton("BottleButton", panel, new Vector2(-ShopButtonsX, ShopButtonsY), "Sprites/UI/ButtonBlue",
            "Sprites/Icons/Bottle", BottlesText);
        var backgrounds = ShopButton("BackgroundButton", panel, new Vector2(ShopButtonsX, ShopButtonsY), "Sprites/UI/ButtonPurple",
            "Sprites/Icons/Picture", BackgroundsText);
        UiKit.Label("About", panel, GameVersion.About, 34f, AboutPosition, new Vector2(600f, 50f), SectionColor);

        return shell.Root.AddComponent<SettingsInGameInstance>(s =>
        {
            s.Presenter = presenter;
            s.Canvas = shell.Canvas;
            s.SceneTransitionIn = shell.In;
            s.SceneTransitionOut = shell.Out;
            s.CloseButton = close;
            s.SoundsOption = sound;
            s.VibrationOption = vibration;
            s.ColorSymbolsOption = symbols;
            s.StatisticsLabels = statistics;
            s.StatisticsValues = statisticsValues;
            s.BottleButton = bottles;
            s.BackgroundButton = backgrounds;
        });
    }

    /// <summary>A row: the option's round icon and its toggle change together with the state.</summary>
    private static ToggleSettingsOptionButtonView Toggle(string name, SceneObject parent, Vector2 position, string label, string onIcon,
        string offIcon)
    {
        var row = UiKit.Node(name, parent, position, RowSize);
        UiKit.Picture(row, "Sprites/UI/DialogInset", raycast: true);
        var on = UiKit.Stretched("On", row);
        UiKit.Picture("Icon", on, onIcon, new Vector2(-280f, 4f), new Vector2(150f, 157f));
        UiKit.Picture("Toggle", on, "Sprites/Settings/ToggleOn", new Vector2(270f, 0f), new Vector2(176f, 96f));
        var off = UiKit.Stretched("Off", row);
        UiKit.Picture("Icon", off, offIcon, new Vector2(-280f, 4f), new Vector2(150f, 157f));
        UiKit.Picture("Toggle", off, "Sprites/Settings/ToggleOff", new Vector2(270f, 0f), new Vector2(176f, 96f));
        UiKit.Label("Label", row, label, 50f, new Vector2(12f, 0f), new Vector2(340f, 100f), RowTextColor,
            alignment: TextAlignment.MiddleLeft);
        var group = UiKit.Group(row);
        var button = row.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.97f);
        var view = row.AddComponent<ToggleSettingsOptionButtonView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
            v.EnabledOptionIndicator = on;
            v.DisabledOptionIndicator = off;
        });
        view.SetOptionEnabled(true);
        return view;
    }

    private static SettingsOptionButtonView ShopButton(string name, SceneObject parent, Vector2 position, string body, string icon, string label)
    {
        var obj = UiKit.Node(name, parent, position, ShopButtonSize);
        UiKit.Picture(obj, body, raycast: true);
        var face = UiKit.Node("Face", obj, new Vector2(0f, 17f), new Vector2(300f, 116f));
        UiKit.Picture("Icon", face, icon, new Vector2(-95f, 0f), new Vector2(76f, 76f));
        UiKit.Label("Label", face, label, 54f, new Vector2(40f, 0f), new Vector2(200f, 90f), UiKit.TextLight, shadow: ButtonShadow);
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.94f);
        return obj.AddComponent<SettingsOptionButtonView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
        });
    }
}

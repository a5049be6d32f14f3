/*
 * Builds the settings dialog from constants measured from the panel's centre, and hands the parts
 * to SettingsInGameInstance, which receives the optional presenter too. Toggle, LanguageRow and
 * ShopButton each make one kind of control. LanguagePicker and KeysPanel make full-panel covers,
 * and they have to be created after the ordinary controls because later children are drawn on top.
 * The picker also needs the button and name text that LanguageRow returns, so the row must exist
 * first. The controls carry no settings logic here: they get a starting look, and the attached
 * components take over from there.
 */
using System.Numerics;
using Tintvale.Engine.Localizations;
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

    /// <summary>
    /// Half of this is the limit for the positions below: content runs from y = 930 at the top to
    /// -930 at the bottom. Nothing here is laid out automatically, so a changed height means
    /// checking each position by hand.
    /// </summary>
    public static readonly Vector2 PanelSize = new(880f, 1860f);
    public static readonly Vector2 PanelPosition = new(0f, 0f);

    // Positions below are relative to the panel's centre.
    public static readonly Vector2 TitlePosition = new(0f, 830f);
    /// <summary>
    /// Sits over the top right corner on purpose: with a 168 by 176 button the right edge is at 472
    /// and the top at 950, which is 32 and 20 beyond the panel.
    /// </summary>
    public static readonly Vector2 ClosePosition = new(388f, 862f);
    public static readonly Vector2 RowSize = new(760f, 118f);
    public const float FirstRowY = 715f;
    /// <summary>
    /// Row height 118 plus a gap of 12. A pitch below 118 would make rows overlap, and their tap
    /// areas with them.
    /// </summary>
    public const float RowPitch = 130f;
    public static readonly Vector2 SoundRowPosition = new(0f, FirstRowY);
    public static readonly Vector2 MusicRowPosition = new(0f, FirstRowY - RowPitch);
    public static readonly Vector2 VibrationRowPosition = new(0f, FirstRowY - (2 * RowPitch));
    public static readonly Vector2 SymbolsRowPosition = new(0f, FirstRowY - (3 * RowPitch));
    public static readonly Vector2 FullscreenRowPosition = new(0f, FirstRowY - (4 * RowPitch));
    public static readonly Vector2 AdsRowPosition = new(0f, FirstRowY - (5 * RowPitch));
    /// <summary>
    /// The last of seven rows: 715 - 6 * 130 = -65, so its lower edge is at -124. The keys button
    /// begins at -133, which leaves 9 units; one more row would need everything below it moved
    /// down.
    /// </summary>
    public static readonly Vector2 LanguageRowPosition = new(0f, FirstRowY - (6 * RowPitch));
    public static readonly Vector2 LanguageRowSize = new(760f, 118f);
    public static readonly Vector2 KeysButtonPosition = new(0f, -185f);
    public static readonly Vector2 KeysButtonSize = new(340f, 104f);
    public static readonly Vector2 StatisticsTitlePosition = new(0f, -280f);
    public static readonly Vector2 StatisticsPosition = new(0f, -455f);
    public static readonly Vector2 StatisticsSize = new(760f, 270f);
    public const float StatisticsTextSize = 32f;
    public static readonly Vector2 ShopTitlePosition = new(0f, -625f);
    public static readonly Vector2 ShopButtonSize = new(340f, 140f);
    /// <summary>
    /// Used with both signs. Each button is 340 wide, so they run from 15 to 355 on either side and
    /// leave a gap of 30 in the middle.
    /// </summary>
    public const float ShopButtonsX = 185f;
    public const float ShopButtonsY = -740f;
    public static readonly Vector2 AboutPosition = new(0f, -880f);

    // The language list, over the whole panel: two columns of the languages' own names.
    public static readonly Vector2 LanguageChoiceSize = new(360f, 140f);
    /// <summary>
    /// Half the distance between the two columns. With buttons 360 wide the gap between them is 20.
    /// </summary>
    public const float LanguageChoicesX = 190f;
    public const float LanguageChoicesTop = 400f;
    public const float LanguageChoicesStep = 200f;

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
        UiKit.Label("Title", panel, StringId.SettingsTitle, 84f, TitlePosition, new Vector2(600f, 120f), UiKit.TextDark);
        var close = ChestLayout.Button("CloseButton", panel, "Sprites/Buttons/Close", ClosePosition, new Vector2(168f, 176f));

        var sound = Toggle("SoundOption", panel, SoundRowPosition, StringId.SettingsSound, "Sprites/Settings/Sound", "Sprites/Settings/SoundOff");
        // The same icon is given for both states, which makes Toggle fade it for off. Its path
        // also decides that it gets a round disc behind it.
        var music = Toggle("MusicOption", panel, MusicRowPosition, StringId.SettingsMusic, "Sprites/Icons/Play", "Sprites/Icons/Play");
        var vibration = Toggle("VibrationOption", panel, VibrationRowPosition, StringId.SettingsVibration, "Sprites/Settings/Vibration",
            "Sprites/Settings/VibrationOff");
        var symbols = Toggle("ColorSymbolsOption", panel, SymbolsRowPosition, StringId.ColourSymbols, "Sprites/Settings/Symbols",
            "Sprites/Settings/SymbolsOff");
        // Toggle leaves every row switched on, so this one is turned back to off as its starting
        // look.
        symbols.SetOptionEnabled(false);

        UiKit.Label("StatisticsTitle", panel, StringId.Statistics, 52f,
            StatisticsTitlePosition, new Vector2(600f, 80f), SectionColor);
        var statisticsBox = UiKit.Node("Statistics", panel, StatisticsPosition, StatisticsSize);
        UiKit.Picture(statisticsBox, "Sprites/UI/DialogInset");
        // Names and figures are two labels over the same area, one aligned left and one right.
        // They line up because box, text size and line count match; a line added to one text needs
        // its partner in the other.
        var statistics = UiKit.Label("Figures", statisticsBox, "", StatisticsTextSize, Vector2.Zero,
            StatisticsSize - new Vector2(80f, 30f), RowTextColor, alignment: TextAlignment.MiddleLeft);
        var statisticsValues = UiKit.Label("Values", statisticsBox, "", StatisticsTextSize, Vector2.Zero,
            StatisticsSize - new Vector2(80f, 30f), RowTextColor, alignment: TextAlignment.MiddleRight);
        var fullscreen = Toggle("FullscreenOption", panel, FullscreenRowPosition, StringId.SettingsFullscreen, "Sprites/Icons/Plus", "Sprites/Icons/Plus");
        var ads = Toggle("AdsOption", panel, AdsRowPosition, StringId.SettingsAds, "Sprites/UI/AdBadge", "Sprites/UI/AdBadge");
        var keysButton = ButtonLayout.Wide("KeysButton", panel, "Sprites/UI/ButtonOrange", StringId.SettingsKeys, KeysButtonPosition, KeysButtonSize);

        var language = LanguageRow(panel);

        UiKit.Label("ShopTitle", panel, StringId.SettingsShop, 52f, ShopTitlePosition, new Vector2(600f, 80f), SectionColor);
        var bottles = ShopButton("BottleButton", panel, new Vector2(-ShopButtonsX, ShopButtonsY), "Sprites/UI/ButtonBlue",
            "Sprites/Icons/Bottle", StringId.SettingsBottles);
        var backgrounds = ShopButton("BackgroundButton", panel, new Vector2(ShopButtonsX, ShopButtonsY), "Sprites/UI/ButtonPurple",
            "Sprites/Icons/Picture", StringId.SettingsThemes);
        // The label starts empty because its text needs an argument: the localized pattern is
        // filled with the game's version.
        UiKit.Label("About", panel, string.Empty, 34f, AboutPosition, new Vector2(600f, 50f), SectionColor)
            .Localize(StringId.SettingsVersion, GameVersion.Text);

        // Last, so they cover everything else on the panel.
        var picker = LanguagePicker(panel, language.Row, language.Name);
        var (keysPanel, keysBack) = KeysPanel(panel);

        return shell.Root.AddComponent<SettingsInGameInstance>(s =>
        {
            s.LanguagePicker = picker;
            // May be null, and is passed on as it is; choosing a default is left to the component.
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
            s.MusicOption = music;
            s.FullscreenOption = fullscreen;
            s.AdsOption = ads;
            s.KeysButton = keysButton;
            s.KeysPanel = keysPanel;
            s.KeysBackButton = keysBack;
        });
    }

    /// <summary>The language row: its name and, in a pill, the chosen language's own name.</summary>
    private static (ButtonView Row, Text Name) LanguageRow(SceneObject panel)
    {
        var row = ChestLayout.Button("LanguageOption", panel, "Sprites/UI/DialogInset", LanguageRowPosition, LanguageRowSize);
        // A slight press effect, as on the toggle rows. The row is 760 wide, so even 0.97 pulls it
        // in by about 23 units; the smaller shop buttons use 0.94.
        row.Button!.PressedScale = 0.97f;
        UiKit.Label("Label", row.SceneObject, StringId.SettingsLanguage, 50f, new Vector2(-165f, 0f), new Vector2(370f, 100f), RowTextColor,
            alignment: TextAlignment.MiddleLeft);
        var pill = UiKit.Picture("Current", row.SceneObject, "Sprites/UI/Pill", new Vector2(190f, 0f), new Vector2(330f, 104f));
        // Left empty here, since the current language is not looked up while building; the text
        // goes to LanguagePickerView as CurrentName.
        var name = UiKit.Label("Name", pill.SceneObject, string.Empty, 46f, new Vector2(0f, 2f), new Vector2(290f, 90f), UiKit.TextLight,
            shadow: UiKit.TextShadow);
        return (row, name);
    }

    /// <summary>The list of languages, hidden until the row is tapped; it covers the panel and takes its taps.</summary>
    private static LanguagePickerView LanguagePicker(SceneObject panel, ButtonView row, Text currentName)
    {
        var root = UiKit.Stretched("LanguagePicker", panel);
        // An opaque tap target across the panel, so the rows underneath cannot be pressed while
        // the list is open.
        UiKit.Picture(root, "Sprites/UI/DialogPanel", raycast: true);
        UiKit.Label("Title", root, StringId.SettingsLanguage, 84f, TitlePosition, new Vector2(600f, 120f), UiKit.TextDark);
        var close = ChestLayout.Button("CloseButton", root, "Sprites/Buttons/Close", ClosePosition, new Vector2(168f, 176f));
        var choices = new List<(ButtonView, SystemLanguage, Image)>();
        var languages = LocalizationSystem.Instance.AvailableLocalizations;
        for (var i = 0; i < languages.Count; i++)
        {
            // Even indices go left and odd ones right, and the integer division moves down a row
            // after every pair. Index 3 gives x = 190 and y = 400 - 1 * 200 = 200. The seventh row
            // is at -800 and still fits the panel; a fifteenth language would land at -1000, below
            // its edge, as the list does not scroll.
            var x = i % 2 == 0 ? -LanguageChoicesX : LanguageChoicesX;
            var y = LanguageChoicesTop - (i / 2 * LanguageChoicesStep);
            var button = ChestLayout.Button(languages[i].LanguageCode, root, "Sprites/UI/ButtonBlue", new Vector2(x, y), LanguageChoiceSize);
            // The language's own name, as its table gives it: a player who cannot read the current language finds theirs.
            UiKit.Label("Name", button.SceneObject, languages[i].HumanLanguage, 50f, new Vector2(0f, 10f),
                LanguageChoiceSize - new Vector2(40f, 40f), UiKit.TextLight, shadow: ButtonShadow);
            // The button's own background image is kept with its language so that the view can
            // swap the sprite between chosen and idle. This relies on ChestLayout.Button putting
            // the Image on the button's object itself and not on a child.
            choices.Add((button, languages[i].Language, button.SceneObject.GetComponent<Image>()!));
        }
        return root.AddComponent<LanguagePickerView>(v =>
        {
            v.Row = row;
            v.CurrentName = currentName;
            v.Panel = root;
            v.CloseButton = close;
            v.Choices = choices;
            // Green marks the chosen language. The idle sprite has to be the one the buttons were
            // created with above, or their look would change after the first selection.
            v.ChosenSprite = UiKit.Sprite("Sprites/UI/ButtonGreen");
            v.IdleSprite = UiKit.Sprite("Sprites/UI/ButtonBlue");
        });
    }

    /// <summary>The keys, over the whole panel until its back button (or the back key) closes it.</summary>
    private static (SceneObject Panel, ButtonView Back) KeysPanel(SceneObject panel)
    {
        var keys = UiKit.Stretched("KeysPanel", panel);
        UiKit.Picture(keys, "Sprites/UI/DialogPanel", raycast: true);
        UiKit.Label("Title", keys, StringId.SettingsKeys, 84f, TitlePosition, new Vector2(600f, 120f), UiKit.TextDark);
        // One localized text holds the whole list, so it needs wrapping and wider line spacing to
        // read as separate entries. The box spans y = 590 to -510, between the title and the back
        // button.
        var list = UiKit.Label("List", keys, StringId.SettingsKeysList, 44f, new Vector2(0f, 40f), new Vector2(760f, 1100f), RowTextColor,
            alignment: TextAlignment.MiddleLeft);
        list.Wrap = true;
        list.LineSpacing = 1.35f;
        var back = ButtonLayout.Wide("BackButton", keys, "Sprites/UI/ButtonGreen", StringId.Continue, new Vector2(0f, -760f), KeysButtonSize);
        // Hidden as a whole once built, so neither its picture nor its button takes taps until the
        // panel is switched on.
        keys.SetActive(false);
        return (keys, back);
    }

    /// <summary>A row: the option's round icon and its toggle change together with the state.</summary>
    private static ToggleSettingsOptionButtonView Toggle(string name, SceneObject parent, Vector2 position, StringId label, string onIcon,
        string offIcon)
    {
        var row = UiKit.Node(name, parent, position, RowSize);
        UiKit.Picture(row, "Sprites/UI/DialogInset", raycast: true);
        // The icon's folder decides its treatment. "Sprites/Icons/Play" gets a disc and is scaled
        // from 104 by 108 to about 57 by 59, while "Sprites/Settings/Sound" is used at full size
        // without one. Moving an icon to another folder therefore changes how its row looks. Just
        // the on icon is tested, so both icons of a row should be of the same kind.
        var disc = onIcon.StartsWith("Sprites/Icons/", StringComparison.Ordinal);
        var iconAt = new Vector2(-300f, 2f);
        var iconSize = new Vector2(104f, 108f);
        if (disc)
        {
            // The plain white icons sit on a round button of their own, like the drawn ones (behind both states).
            UiKit.Picture("Disc", row, "Sprites/UI/RoundButtonBlue", iconAt, iconSize).PreserveAspect = true;
            iconSize *= 0.55f;
        }
        // On and Off are two full layers, each with its own icon and switch at the same spots, and
        // the view shows one of them at a time. The disc and the label belong to the row itself
        // and stay put in both states.
        var on = UiKit.Stretched("On", row);
        var toggleSize = new Vector2(150f, 82f);
        UiKit.Picture("Icon", on, onIcon, iconAt, iconSize).PreserveAspect = true;
        UiKit.Picture("Toggle", on, "Sprites/Settings/ToggleOn", new Vector2(282f, 0f), toggleSize);
        var off = UiKit.Stretched("Off", row);
        var offPicture = UiKit.Picture("Icon", off, offIcon, iconAt, iconSize);
        offPicture.PreserveAspect = true;
        // Compares paths, not pictures. Sound has a separate off drawing and keeps full colour,
        // while music, fullscreen and ads pass one path twice and get 40 % alpha here.
        if (offIcon == onIcon)
        {
            // One icon for both states: off shows it faded.
            offPicture.Color = Color.White.WithAlpha(0.4f);
        }
        UiKit.Picture("Toggle", off, "Sprites/Settings/ToggleOff", new Vector2(282f, 0f), toggleSize);
        UiKit.Label("Label", row, label, 52f, new Vector2(-20f, 0f), new Vector2(360f, 100f), RowTextColor,
            alignment: TextAlignment.MiddleLeft);
        var group = UiKit.Group(row);
        // The button is on the row, not on the switch, so a tap anywhere in the 760 by 118 area
        // counts and the whole row shrinks when pressed.
        var button = row.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.97f);
        var view = row.AddComponent<ToggleSettingsOptionButtonView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
            v.EnabledOptionIndicator = on;
            v.DisabledOptionIndicator = off;
        });
        // Has to follow the assignment of both indicators. Up to this point neither layer has been
        // hidden, so without the call the on and off pictures would be drawn over each other until
        // the first state arrived.
        view.SetOptionEnabled(true);
        return view;
    }

    /// <summary>
    /// One of the two shop entries: a coloured body with an icon and a word on it. Body and icon
    /// are sprite paths and the label is a string id, so the two buttons differ in nothing but
    /// their arguments.
    /// </summary>
    private static SettingsOptionButtonView ShopButton(string name, SceneObject parent, Vector2 position, string body, string icon, StringId label)
    {
        var obj = UiKit.Node(name, parent, position, ShopButtonSize);
        UiKit.Picture(obj, body, raycast: true);
        // Icon and label hang on this node, so the single offset of 17 lifts both above the body's
        // centre; their own positions count from here, not from the button.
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

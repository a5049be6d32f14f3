using System.Text.Json.Serialization;

namespace Tintvale.Engine.Localizations;

/// <summary>Identifiers of the texts in the string tables. Values are stored in the tables by name; never renumber.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<StringId>))]
public enum StringId
{
    None = 0,
    LevelTitle = 1,
    UndoHintsCount = 2,
    TutorialSelectTube = 3,
    TutorialPourWater = 4,
    TutorialSameColor = 5,
    LevelCompleteHappy = 6,
    LevelCompleteIdle = 7,
    GiftProgress = 8,
    GiftCoins = 9,
    GiftNewTube = 10,
    GiftNewTheme = 11,
    AdUnavailable = 12,
    AdTestMode = 13,

    // The desktop program's texts.
    PausedTitle = 1801,
    PausedHint = 1802,
    ConfirmAddBottle = 1803,
    ConfirmUndoRefill = 1804,
    ConfirmGift = 1805,
    ConfirmChest = 1806,
    ConfirmYes = 1807,
    ConfirmNo = 1808,
    VolumeToast = 1809,
    SettingsMusic = 1810,
    SettingsFullscreen = 1811,
    SettingsAds = 1812,
    SettingsKeys = 1813,
    SettingsKeysList = 1814,
    AdsOffByConfiguration = 1815,
}

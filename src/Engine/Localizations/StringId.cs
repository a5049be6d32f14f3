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
    AdClosedEarly = 14,

    // Notices of the desktop host; numbered apart so other new texts keep their own numbers.
    SaveUnavailable = 90,
    ErrorScreenTitle = 91,
    ErrorScreenMessage = 92,
    ErrorScreenHint = 93,

    // Play aids: colour symbols, hints, the dead-end notice, the daily puzzle and the statistics.
    ColourSymbols = 100,
    Statistics = 101,
    StatLevelsCompleted = 102,
    StatPours = 103,
    StatUndos = 104,
    StatHints = 105,
    StatDailyStreak = 106,
    StatBestStreak = 107,
    StatTimePlayed = 108,
    DeadEnd = 109,
    DailyTitle = 110,
    NoHint = 111,
    DurationHoursMinutes = 112,
    DurationMinutes = 113,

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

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
}

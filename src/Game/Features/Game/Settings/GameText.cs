using Tintvale.Engine.Localizations;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Settings;

/// <summary>Texts of the game from the active string table, with the English text when the table lacks the id (or
/// there is no runtime to load the table from, as in plain unit tests).</summary>
public static class GameText
{
    public static string Get(StringId id, string english) =>
        GameRuntime.Current is null ? english : LocalizationSystem.Instance.GetString(id) ?? english;

    public static string Format(StringId id, string english, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(id, english), args);
}

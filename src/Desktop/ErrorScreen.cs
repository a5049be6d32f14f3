using Tintvale.Engine.Localizations;
using Tintvale.Platform.Content;

namespace Tintvale.Desktop;

/// <summary>What the player reads when the game cannot go on: the texts from the string table, with English for a
/// table that is itself the damaged file.</summary>
public static class ErrorScreen
{
    public static (string Title, string Message, string Hint) Texts(FatalResourceError fatal)
    {
        ArgumentNullException.ThrowIfNull(fatal);
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Text(StringId.ErrorScreenMessage, "The game file \"{0}\" is missing or damaged.\nReinstalling the game restores it."),
            fatal.ResourcePath.Length > 0 ? fatal.ResourcePath : "?");
        return (Text(StringId.ErrorScreenTitle, "Tint Vale cannot go on"), $"{message}\n\n{fatal.Message}",
            Text(StringId.ErrorScreenHint, "Close the window or press Escape to quit."));
    }

    /// <summary>One line for standard error and the log.</summary>
    public static string Describe(FatalResourceError fatal) =>
        fatal.ResourcePath.Length > 0 ? $"\"{fatal.ResourcePath}\" is missing or damaged: {fatal.Message}" : fatal.Message;

    private static string Text(StringId id, string english)
    {
        try
        {
            return id.ToText() is { Length: > 0 } text && (id != StringId.ErrorScreenMessage || text.Contains("{0}", StringComparison.Ordinal))
                ? text
                : english;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or FormatException)
        {
            return english;
        }
    }
}

using System.Globalization;

namespace Tintvale.Platform.Runtime;

/// <summary>
/// The player's locale as a language tag ("de-DE"). On Linux the game runs without the system's locale library (it
/// starts faster and needs one library less), so the locale comes from the POSIX variables, as that library reads
/// them; elsewhere from the current culture.
/// </summary>
public static class SystemLocale
{
    /// <summary>"de-DE", "pt-BR", "ru"; empty when none is set (also for the "C" and "POSIX" locales).</summary>
    public static string Name =>
        OperatingSystem.IsLinux() ? FromEnvironment(Environment.GetEnvironmentVariable) : CultureInfo.CurrentCulture.Name;

    /// <summary>The two-letter region of <see cref="Name"/> in capitals ("DE"); null when it names none.</summary>
    public static string? Region => RegionOf(Name);

    /// <summary>The locale of the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> that is set: "de_DE.UTF-8@euro"
    /// reads "de-DE".</summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (variable(name) is { Length: > 0 } value)
            {
                return FromPosixName(value);
            }
        }
        return "";
    }

    private static string FromPosixName(string value)
    {
        var name = value.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }
        if (name is "C" or "POSIX")
        {
            return "";
        }
        var parts = name.Split('_', '-');
        // Only letters and digits reach a caller: the value is the user's to set.
        if (parts.Any(p => p.Length is 0 or > 8 || !p.All(char.IsAsciiLetterOrDigit)))
        {
            return "";
        }
        return string.Join('-', parts.Select((p, i) => i == 0 ? p.ToLowerInvariant() : p.Length == 2 ? p.ToUpperInvariant() : p));
    }

    /// <summary>The region subtag of a language tag ("pt-BR" → "BR"); null when it has none.</summary>
    public static string? RegionOf(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var parts = tag.Split('-');
        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter))
            {
                return parts[i].ToUpperInvariant();
            }
        }
        return null;
    }
}

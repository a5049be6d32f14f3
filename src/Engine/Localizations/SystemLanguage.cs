/*
 * Works out which language the user's system asks for and gives it as a value that string tables
 * are matched against, as StringsStore does for its fallback table. Device takes one of two
 * routes: on Linux the locale environment variables are reduced to a locale name and parsed,
 * elsewhere the current UI culture is read. Both routes settle Chinese first, by script or region,
 * and look up other languages by code in one shared read-only table. A language that cannot be
 * recognised comes back as Unknown rather than as an exception or a default language, so callers
 * must handle that value.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Tintvale.Platform.Runtime;

namespace Tintvale.Engine.Localizations;

/// <summary>Languages a table can serve. The numbers are persisted as the chosen language; never renumber.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SystemLanguage>))]
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    /// <summary>
    /// Neither FromLocaleName nor FromCulture returns this value; both turn "zh" into
    /// ChineseSimplified or ChineseTraditional.
    /// </summary>
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    /// <summary>
    /// Since this is not zero, an unset SystemLanguage variable reads as Afrikaans, not as Unknown.
    /// </summary>
    Unknown = 42,
}

public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share a language, as "nb", "nn" and "no" do. "zh" is absent because the
    /// code alone does not tell the script, so both lookups branch on it before they reach this
    /// table. A language without a code here is reported as Unknown.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The user's language: on Linux the messages locale (<c>LC_ALL</c>, else <c>LC_MESSAGES</c>, else
    /// <c>LANG</c>), elsewhere the interface culture; <see cref="SystemLanguage.Unknown"/> when it names none we know
    /// (also for the "C" and "POSIX" locales).</summary>
    public static SystemLanguage Device =>
        OperatingSystem.IsLinux() ? FromEnvironment(Environment.GetEnvironmentVariable) : FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The language of the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> that is set, as POSIX orders them
    /// (read as <see cref="SystemLocale"/> reads them).</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable) =>
        FromLocaleName(SystemLocale.FromEnvironment(variable));

    /// <summary>The language of a POSIX locale name or a language tag: "de_DE.UTF-8", "pt_BR", "ru", "fr-CA", "sr@latin".</summary>
    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }
        var name = locale.Trim();
        // Drops the encoding and modifier, whichever comes first: "de_DE.UTF-8" becomes "de_DE"
        // and "sr@latin" becomes "sr".
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }
        // Accepts POSIX and tag separators alike, so "pt_BR" and "fr-CA" give "pt" and "fr". Split
        // returns at least one part, which makes parts[0] valid even for an empty name.
        var parts = name.Split('_', '-');
        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The last part decides, so "zh_TW" and "zh-Hant" are both Traditional, while a bare
            // "zh" has no region and falls to Simplified.
            var region = parts.Length > 1 ? parts[^1] : "";
            return region.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // "C" and "POSIX" have no entry in the table and so end here as Unknown.
        return s_byIsoCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    /// <summary>
    /// Regional cultures need no entries of their own, because the two-letter code drops the
    /// region: "de-AT" is looked up as "de".
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            // Traditional script: Taiwan, Hong Kong, Macao, or an explicit Hant tag.
            var name = culture.Name;
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }
        // The invariant culture reports "iv", which the table lacks, so it gives Unknown.
        return s_byIsoCode.TryGetValue(culture.TwoLetterISOLanguageName, out var language) ? language : SystemLanguage.Unknown;
    }
}

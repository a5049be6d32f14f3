using System.Globalization;

namespace Tintvale.Engine.Localizations;

/// <summary>One language's string table.</summary>
public sealed class Localization
{
    public string HumanLanguage { get; set; } = "";

    public SystemLanguage Language { get; set; } = SystemLanguage.Unknown;

    /// <summary>Date pattern for this language; null uses the library's default.</summary>
    public string? DateTimeFormat { get; set; }

    public string LanguageCode { get; set; } = "";

    /// <summary>Put between groups of three digits in numbers on screen: "," in English, "." in German, a no-break
    /// space in Russian.</summary>
    public string GroupSeparator { get; set; } = ",";

    /// <summary>Digits a number needs before it is grouped at all: 1 groups 1,000; 2 (Spanish, Polish) leaves 1000 and
    /// groups 10 000.</summary>
    public int MinimumGroupingDigits { get; set; } = 1;

    public LocalizedString[] Strings { get; set; } = [];

    /// <summary>Upper case in this language: Unicode's mapping, with the dotted and dotless i of Turkish and Azeri. The
    /// game runs without the system's locale library on Linux, so no culture is asked.</summary>
    public string ToUpper(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return (DotsTheI ? text.Replace('i', '\u0130').Replace('\u0131', 'I') : text).ToUpperInvariant();
    }

    /// <summary>Lower case in this language (see <see cref="ToUpper"/>).</summary>
    public string ToLower(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return (DotsTheI ? text.Replace('I', '\u0131').Replace('\u0130', 'i') : text).ToLowerInvariant();
    }

    // Turkish and Azeri write i/İ and ı/I as two pairs of letters.
    private bool DotsTheI =>
        (LanguageCode ?? "").Split('-', '_')[0].ToLowerInvariant() is "tr" or "az";

    /// <summary>The culture named by <see cref="LanguageCode"/> for dates; invariant when unknown (always on Linux,
    /// where the game runs without the system's locale library).</summary>
    public CultureInfo Culture
    {
        get
        {
            if (string.IsNullOrWhiteSpace(LanguageCode))
            {
                return CultureInfo.InvariantCulture;
            }
            try
            {
                return CultureInfo.GetCultureInfo(LanguageCode);
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;
            }
        }
    }
}

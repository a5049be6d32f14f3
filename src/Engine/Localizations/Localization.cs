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

    /// <summary>The culture named by <see cref="LanguageCode"/> for case changes and dates; invariant when unknown.</summary>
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

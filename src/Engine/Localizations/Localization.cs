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

namespace Tintvale.Engine.Localizations;

public enum PluralCategory
{
    Other = 0,
    One = 1,
    Few = 2,
    Many = 3,
}

/// <summary>
/// Which plural form a whole count takes, by the CLDR rules of the languages we ship: French and Portuguese take
/// "one" for 0 and 1, Polish and Russian have "few" and "many", the rest "one" for 1 alone.
/// </summary>
public static class PluralRules
{
    public static PluralCategory For(string? languageCode, long count)
    {
        var n = count == long.MinValue ? long.MaxValue : Math.Abs(count);
        var mod10 = n % 10;
        var mod100 = n % 100;
        switch (Primary(languageCode))
        {
            case "fr":
            case "pt":
                return n is 0 or 1 ? PluralCategory.One : PluralCategory.Other;
            case "ru":
            case "uk":
                if (mod10 == 1 && mod100 != 11)
                {
                    return PluralCategory.One;
                }
                return mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14 ? PluralCategory.Few : PluralCategory.Many;
            case "pl":
                if (n == 1)
                {
                    return PluralCategory.One;
                }
                return mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14 ? PluralCategory.Few : PluralCategory.Many;
            case "ja":
            case "ko":
            case "zh":
            case "th":
            case "vi":
            case "id":
                return PluralCategory.Other;
            default:
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    private static string Primary(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return "en";
        }
        var end = code.IndexOfAny(['-', '_']);
        return (end < 0 ? code : code[..end]).ToLowerInvariant();
    }
}

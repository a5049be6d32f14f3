using System.Globalization;
using System.Text;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Localizations;

public static class LocalizationsExtentions
{
    public const string DefaultDateTimeFormat = "dd.MM.yyyy";
    private const int GroupSize = 3;

    public static string? ToText(this StringId id) => LocalizationSystem.Instance.GetString(id);

    /// <summary>Sets the widget to the text of <paramref name="id"/>, through <paramref name="formatter"/> when given.
    /// A text the table lacks leaves the widget as it is.</summary>
    public static void SetLocalizedText(this Text text, StringId id, Func<string, string>? formatter = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = id.ToText();
        if (value is null)
        {
            return;
        }
        text.Content = formatter is null ? value : formatter(value);
    }

    /// <summary>Decimal digits grouped by thousands with ",": "1,234,567", "-1,234". The same in every culture.</summary>
    public static string ToReadableNumber(this int value) => InsertDots(value.ToString(CultureInfo.InvariantCulture), GroupSize);

    public static string ToReadableNumber(this long value) => InsertDots(value.ToString(CultureInfo.InvariantCulture), GroupSize);

    /// <summary>Truncated toward zero to a 32-bit integer first (NaN reads as 0, out-of-range values are clamped).</summary>
    public static string ToReadableNumber(this float value)
    {
        var whole = float.IsNaN(value) ? 0
            : value >= int.MaxValue ? int.MaxValue
            : value <= int.MinValue ? int.MinValue
            : (int)value;
        return whole.ToReadableNumber();
    }

    /// <summary>Puts "," every <paramref name="step"/> characters from the end, never at the start or right after a
    /// leading minus sign.</summary>
    public static string InsertDots(string text, int step)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        var firstDigit = text.StartsWith('-') ? 1 : 0;
        var result = new StringBuilder(text);
        var count = text.Length / step;
        var position = text.Length - step;
        for (var i = 0; i < count; i++, position -= step)
        {
            // Right to left, so the positions still to come are not shifted by earlier insertions.
            if (position > firstDigit)
            {
                result.Insert(position, ',');
            }
        }
        return result.ToString();
    }

    public static string ToLocalizedFormat(this DateTime dateTime)
    {
        var localization = LocalizationSystem.Instance.ActiveLocalization;
        var format = string.IsNullOrEmpty(localization.DateTimeFormat) ? DefaultDateTimeFormat : localization.DateTimeFormat;
        return dateTime.ToString(format, localization.Culture);
    }
}

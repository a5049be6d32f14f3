using System.Globalization;
using System.Text;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Localizations;

public static class LocalizationsExtentions
{
    public const string DefaultDateTimeFormat = "dd.MM.yyyy";
    private const int GroupSize = 3;

    public static string? ToText(this StringId id) => LocalizationSystem.Instance.GetString(id);

    /// <summary>The text of <paramref name="id"/> in the chosen language (<see cref="LocalizationSystem.Text(StringId)"/>).</summary>
    public static string Text(this StringId id) => LocalizationSystem.Instance.Text(id);

    /// <summary>The text of <paramref name="id"/> with its placeholders filled (<see cref="LocalizationSystem.Format"/>).</summary>
    public static string Format(this StringId id, params object?[] args) => LocalizationSystem.Instance.Format(id, args);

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

    /// <summary>Keeps <paramref name="text"/> showing <paramref name="id"/> (with its arguments filled in, see
    /// <see cref="LocalizationSystem.Format"/>) in the chosen language, also after the language changes.</summary>
    public static LocalizedText Localize(this Text text, StringId id, params object?[] args)
    {
        var localized = LocalizedFor(text);
        localized.SetLocalizedText(id, args);
        return localized;
    }

    /// <summary>Keeps <paramref name="text"/> showing <paramref name="value"/> as the chosen language writes numbers.</summary>
    public static LocalizedText LocalizeNumber(this Text text, long value)
    {
        var localized = LocalizedFor(text);
        localized.SetNumber(value);
        return localized;
    }

    private static LocalizedText LocalizedFor(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var existing in text.SceneObject.GetComponents<LocalizedText>())
        {
            if (ReferenceEquals(existing.Target, text))
            {
                return existing;
            }
        }
        return text.SceneObject.AddComponent<LocalizedText>(l => l.Target = text);
    }

    /// <summary>Decimal digits grouped by thousands as the chosen language writes them: "1,234,567" in English (and
    /// outside a running game), "1.234.567" in German.</summary>
    public static string ToReadableNumber(this int value) => ToReadableNumber((long)value, ActiveTable());

    public static string ToReadableNumber(this long value) => ToReadableNumber(value, ActiveTable());

    /// <summary>Truncated toward zero to a 32-bit integer first (NaN reads as 0, out-of-range values are clamped).</summary>
    public static string ToReadableNumber(this float value)
    {
        var whole = float.IsNaN(value) ? 0
            : value >= int.MaxValue ? int.MaxValue
            : value <= int.MinValue ? int.MinValue
            : (int)value;
        return whole.ToReadableNumber();
    }

    /// <summary>The number as <paramref name="table"/>'s language groups it (its separator, from its minimum number of
    /// digits); English when no table is given.</summary>
    public static string ToReadableNumber(long value, Localization? table)
    {
        var digits = value.ToString(CultureInfo.InvariantCulture);
        var separator = table?.GroupSeparator is { Length: > 0 } s ? s : ",";
        var minimum = Math.Max(1, table?.MinimumGroupingDigits ?? 1);
        var length = digits.Length - (value < 0 ? 1 : 0);
        return length < GroupSize + minimum ? digits : InsertDots(digits, GroupSize, separator);
    }

    private static Localization? ActiveTable() => LocalizationSystem.Existing?.ActiveLocalization;

    /// <summary>Puts "," every <paramref name="step"/> characters from the end, never at the start or right after a
    /// leading minus sign.</summary>
    public static string InsertDots(string text, int step) => InsertDots(text, step, ",");

    public static string InsertDots(string text, int step, string separator)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(separator);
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
                result.Insert(position, separator);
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

/*
 * Writes values and string maps as JSON through a Utf8JsonWriter that the caller owns and must
 * already have placed where a value may stand, such as after a property name.
 */
using System.Globalization;
using System.Text.Json;

namespace Tintvale.Sdk.Common;

/// <summary>Writes loosely typed parameter values as the JSON type they are, so a log shows what was passed.</summary>
public static class JsonValues
{
    public static void Write(Utf8JsonWriter writer, object? value)
    {
        // Cases are tried from the top, and the numeric types also implement IFormattable; with
        // that case moved up, 5 would be written as the string "5".
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            // All of these fit in a long, even the largest uint, 4294967295; ulong may not, so it
            // has its own case.
            case short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                writer.WriteNumberValue(ul);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            // Also receives NaN and infinities, which WriteNumberValue rejects by throwing;
            // double.NaN ends up as the string "NaN".
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    public static void WriteStringMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, string>>? map)
    {
        // A null map gives JSON null and an empty one gives {}, so a reader can tell them apart.
        if (map is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WriteString(key ?? string.Empty, value);
        }

        writer.WriteEndObject();
    }
}

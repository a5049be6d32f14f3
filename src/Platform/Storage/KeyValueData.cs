using System.Globalization;

namespace Tintvale.Platform.Storage;

/// <summary>The in-memory table shared by the stores.</summary>
internal sealed class KeyValueData
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    // A slot of another type reads as absent, like the engine preferences we replace.
    public int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    public static string Describe(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

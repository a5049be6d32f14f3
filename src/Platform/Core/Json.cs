using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintvale.Platform;

/// <summary>JSON for plain records: public fields included, the data's own key names, no renaming.</summary>
public static class Json
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            WriteIndented = false,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Parses <paramref name="json"/>; a failure names the type, the JSON path and (when given) the source.</summary>
    public static T Deserialize<T>(string json, string? sourceName = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var where = sourceName is null ? "" : $" in \"{sourceName}\"";
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new InvalidDataException($"JSON{where} is null where a {typeof(T).Name} was expected.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(
                $"JSON{where} cannot be read as {typeof(T).Name}: {e.Message} (path {e.Path ?? "?"}, line {e.LineNumber}).", e);
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}

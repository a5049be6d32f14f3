using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
    public static T Deserialize<T>(string json, string? sourceName = null) =>
        Read(json, sourceName, static j => JsonSerializer.Deserialize<T>(j, Options));

    /// <summary>As <see cref="Deserialize{T}(string, string?)"/>, with compile-time metadata for <typeparamref name="T"/>
    /// (a source-generated context made with <see cref="Options"/>' settings), which spares the reflection on first use.</summary>
    public static T Deserialize<T>(string json, JsonTypeInfo<T> typeInfo, string? sourceName = null)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return Read(json, sourceName, j => JsonSerializer.Deserialize(j, typeInfo));
    }

    private static T Read<T>(string json, string? sourceName, Func<string, T?> deserialize)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return deserialize(json) ?? throw new InvalidDataException($"JSON{Where(sourceName)} is null where a {typeof(T).Name} was expected.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(
                $"JSON{Where(sourceName)} cannot be read as {typeof(T).Name}: {e.Message} (path {e.Path ?? "?"}, line {e.LineNumber}).", e);
        }
    }

    private static string Where(string? sourceName) => sourceName is null ? "" : $" in \"{sourceName}\"";

    /// <summary>Builds the metadata of every type <paramref name="context"/> is declared for (with
    /// <see cref="JsonSerializableAttribute"/>), so that first reads do not pay for it; meant for a worker at start-up.</summary>
    public static void PrepareMetadata(JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var attribute in context.GetType().GetCustomAttributesData())
        {
            if (attribute.AttributeType == typeof(JsonSerializableAttribute) && attribute.ConstructorArguments[0].Value is Type type)
            {
                context.Options.GetTypeInfo(type);
            }
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tintvale.Platform.Serialization;

/// <summary>JSON for plain records: public fields included, the data's own key names, no renaming.</summary>
public static class Json
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(indented: false);

    private static readonly JsonSerializerOptions s_indented = CreateOptions(indented: true);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            WriteIndented = indented,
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

    /// <summary>As <see cref="Deserialize{T}(string, JsonTypeInfo{T}, string?)"/>, from UTF-8 bytes: a big file read this
    /// way costs no text copy.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<T> typeInfo, string? sourceName = null)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(utf8Json, typeInfo) ?? throw NullDocument<T>(sourceName);
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            throw Unreadable<T>(sourceName, e);
        }
    }

    private static T Read<T>(string json, string? sourceName, Func<string, T?> deserialize)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return deserialize(json) ?? throw NullDocument<T>(sourceName);
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            throw Unreadable<T>(sourceName, e);
        }
    }

    // Not only JsonException: converters and the records' own setters throw format, overflow, argument and
    // invalid-operation errors on data they refuse, and every one of them means the same: the file is bad.
    private static bool IsConversionFailure(Exception e) => e is not (InvalidDataException or OutOfMemoryException);

    private static InvalidDataException NullDocument<T>(string? sourceName) =>
        new($"JSON{Where(sourceName)} is null where a {TypeName(typeof(T))} was expected.");

    private static InvalidDataException Unreadable<T>(string? sourceName, Exception e) => e is JsonException json
        ? new($"JSON{Where(sourceName)} cannot be read as {TypeName(typeof(T))}: {json.Message} (path {json.Path ?? "?"}, line {json.LineNumber}).", e)
        : new($"JSON{Where(sourceName)} cannot be read as {TypeName(typeof(T))}: {e.Message}", e);

    /// <summary>"DataObject&lt;Int32&gt;" rather than the runtime's "DataObject`1".</summary>
    private static string TypeName(Type type) =>
        type.IsGenericType
            ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>"
            : type.Name;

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

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? s_indented : Options);
}

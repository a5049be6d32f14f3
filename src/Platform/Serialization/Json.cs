using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tintvale.Platform.Serialization;

/// <summary>
/// JSON for plain records: public fields included, the data's own key names, no renaming. The game reads and writes
/// through compile-time metadata (a source-generated context made with <see cref="Options"/>' settings, passed as a
/// <see cref="JsonTypeInfo{T}"/>), which needs no reflection and so also runs compiled ahead of time. The forms without
/// one build their metadata by reflection, for tests and tools.
/// </summary>
public static class Json
{
    private static JsonSerializerOptions? s_reflection;
    private static JsonSerializerOptions? s_reflectionIndented;

    /// <summary>The settings every context is made with (a copy, with no metadata source of its own).</summary>
    public static JsonSerializerOptions Options => CreateOptions(indented: false);

    private static JsonSerializerOptions CreateOptions(bool indented) => new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        WriteIndented = indented,
    };

    [RequiresUnreferencedCode(ReflectionNote)]
    [RequiresDynamicCode(ReflectionNote)]
    private static JsonSerializerOptions Reflection(bool indented)
    {
        ref var cached = ref indented ? ref s_reflectionIndented : ref s_reflection;
        if (cached is null)
        {
            var options = CreateOptions(indented);
            options.MakeReadOnly(populateMissingResolver: true);
            cached = options;
        }
        return cached;
    }

    private const string ReflectionNote = "Builds JSON metadata by reflection; the game passes a source-generated JsonTypeInfo.";

    /// <summary>Parses <paramref name="json"/>; a failure names the type, the JSON path and (when given) the source.</summary>
    [RequiresUnreferencedCode(ReflectionNote)]
    [RequiresDynamicCode(ReflectionNote)]
    public static T Deserialize<T>(string json, string? sourceName = null) =>
        Read(json, sourceName, static j => JsonSerializer.Deserialize<T>(j, Reflection(indented: false)));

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

    /// <summary>Builds the metadata of <paramref name="types"/> now, so that first reads do not pay for it; meant for a
    /// worker at start-up (reading a context's property builds its metadata).</summary>
    public static void PrepareMetadata(params Func<JsonTypeInfo>[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            _ = type();
        }
    }

    [RequiresUnreferencedCode(ReflectionNote)]
    [RequiresDynamicCode(ReflectionNote)]
    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, Reflection(indented));

    /// <summary>Writes <paramref name="value"/> with its compile-time metadata; indented on request whatever the context says.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        if (!indented)
        {
            return JsonSerializer.Serialize(value, typeInfo);
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            JsonSerializer.Serialize(writer, value, typeInfo);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

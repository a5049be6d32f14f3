using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization.Metadata;
using Tintvale.Platform;
using Tintvale.Platform.Serialization;

namespace Tintvale.Engine.Extentions;

/// <summary>The wrapper designer tables are stored in: a JSON object whose one field "data" is a list. Read and written
/// with the platform's <see cref="Json"/>; its failures are <see cref="InvalidDataException"/>s naming the source.</summary>
public sealed class DataObject<T>
{
#pragma warning disable IDE1006 // the key name is part of the data format
    public List<T> data;
#pragma warning restore IDE1006

    public DataObject()
    {
        data = [];
    }

    public DataObject(List<T> data)
    {
        this.data = data;
    }

    /// <summary>Reads {"data": [...]}; a missing or null list reads as empty.</summary>
    [RequiresUnreferencedCode("Builds JSON metadata by reflection; the game passes a source-generated JsonTypeInfo.")]
    [RequiresDynamicCode("Builds JSON metadata by reflection; the game passes a source-generated JsonTypeInfo.")]
    public static DataObject<T> FromJson(string json, string? sourceName = null) =>
        OrEmpty(Json.Deserialize<DataObject<T>>(json, sourceName));

    /// <summary>As <see cref="FromJson(string, string?)"/>, with compile-time metadata made with
    /// <see cref="Json.Options"/>' settings.</summary>
    public static DataObject<T> FromJson(string json, JsonTypeInfo<DataObject<T>> typeInfo, string? sourceName = null) =>
        OrEmpty(Json.Deserialize(json, typeInfo, sourceName));

    /// <summary>As <see cref="FromJson(string, JsonTypeInfo{DataObject{T}}, string?)"/>, from UTF-8 bytes.</summary>
    public static DataObject<T> FromJson(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<DataObject<T>> typeInfo, string? sourceName = null) =>
        OrEmpty(Json.Deserialize(utf8Json, typeInfo, sourceName));

    private static DataObject<T> OrEmpty(DataObject<T> result)
    {
        result.data ??= [];
        return result;
    }

    [RequiresUnreferencedCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    [RequiresDynamicCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    public string ToJson(bool indented = false) => Json.Serialize(this, indented);

    public string ToJson(JsonTypeInfo<DataObject<T>> typeInfo, bool indented = false) => Json.Serialize(this, typeInfo, indented);
}

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tintvale.Engine.Extentions;

/// <summary>The wrapper designer tables are stored in: a JSON object whose one field "data" is a list.</summary>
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
    public static DataObject<T> FromJson(string json) => OrEmpty(PlainJson.FromJson<DataObject<T>>(json));

    /// <summary>As <see cref="FromJson(string)"/>, with compile-time metadata made with <see cref="PlainJson.Options"/>' settings.</summary>
    public static DataObject<T> FromJson(string json, JsonTypeInfo<DataObject<T>> typeInfo) => OrEmpty(PlainJson.FromJson(json, typeInfo));

    /// <summary>As <see cref="FromJson(string, JsonTypeInfo{DataObject{T}})"/>, from UTF-8 bytes.</summary>
    public static DataObject<T> FromJson(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<DataObject<T>> typeInfo) =>
        OrEmpty(JsonSerializer.Deserialize(utf8Json, typeInfo));

    private static DataObject<T> OrEmpty(DataObject<T>? result)
    {
        result ??= new DataObject<T>();
        result.data ??= [];
        return result;
    }

    public string ToJson(bool indented = false) => PlainJson.ToJson(this, indented);
}

/// <summary>JSON for plain records: public fields included, the data's own key names kept as written.</summary>
public static class PlainJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions s_indented = new(Options) { WriteIndented = true };

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>As <see cref="FromJson{T}(string)"/>, with compile-time metadata (a source-generated context made with
    /// <see cref="Options"/>' settings), which spares the reflection on first use.</summary>
    public static T? FromJson<T>(string json, JsonTypeInfo<T> typeInfo) => JsonSerializer.Deserialize(json, typeInfo);

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? s_indented : Options);
}

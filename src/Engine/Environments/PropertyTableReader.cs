using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Environments.Properties;
using Tintvale.Engine.Environments.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Serialization;
using Tintvale.Platform.Sound;

namespace Tintvale.Engine.Environments;

/// <summary>
/// Reads the packaged environment forms. A property table is a JSON object with one array per kind
/// (<c>_colors</c>, <c>_audioClips</c>, <c>_sprites</c>, <c>_booleans</c>, <c>_floats</c>, <c>_gradients</c>,
/// <c>_arrays</c>) of <c>{"_propertyId": n, "_value": v, "_includeInEnvironment": b}</c>. Colours are "#RRGGBB[AA]",
/// sprites and sounds are resource paths, gradients are lists of <c>{"time", "color"}</c>, arrays are lists of sprite
/// or sound paths. A referenced resource the package lacks is read as null, like a missing sprite anywhere else.
/// A style reference is <c>{"_target": "path of a style"}</c>; a style is a property table with <c>_groupId</c>.
/// </summary>
internal static partial class PropertyTableReader
{
    public static EnvironmentAsset ReadEnvironment(string path) => ToAsset(Resources.LoadJson(path, TableJsonContext.Default.PropertyTableRecord), path);

    /// <summary>The reference at <paramref name="path"/> (null when the package lacks it); its target is null when
    /// the style it names is missing.</summary>
    public static StyleReference? ReadStyleReference(string path)
    {
        var reference = Resources.TryLoadText(path);
        if (reference is null)
        {
            return null;
        }
        var targetPath = Json.Deserialize(reference, TableJsonContext.Default.StyleReferenceRecord, path)._target;
        if (!Valid(targetPath) || Resources.TryLoadText(targetPath!) is not { } styleText)
        {
            return new StyleReference(null);
        }
        var record = Json.Deserialize(styleText, TableJsonContext.Default.PropertyTableRecord, targetPath);
        return new StyleReference(new PropertiesStyle((StyleGroupId)record._groupId, ToAsset(record, targetPath!), record._includeInBuild));
    }

    private static EnvironmentAsset ToAsset(PropertyTableRecord record, string source) => new()
    {
        Colors = Map(record._colors, r => new ColorProperty(Id(r), ParseColor(r._value, source), r._includeInEnvironment)),
        AudioClips = Map(record._audioClips, r => new AudioClipProperty(Id(r), Audio(r._value), r._includeInEnvironment)),
        Sprites = Map(record._sprites, r => new SpriteProperty(Id(r), Sprite(r._value), r._includeInEnvironment)),
        Booleans = Map(record._booleans, r => new BooleanProperty(Id(r), r._value, r._includeInEnvironment)),
        Floats = Map(record._floats, r => new FloatProperty(Id(r), r._value, r._includeInEnvironment)),
        Gradients = Map(record._gradients, r => new GradientProperty(Id(r), Gradient(r._value, source), r._includeInEnvironment)),
        Arrays = Map(record._arrays, r => new ArrayProperty(Id(r), r._value?.Select(EngineObject).ToArray(), r._includeInEnvironment)),
    };

    private static TOut[] Map<TIn, TOut>(TIn[]? records, Func<TIn, TOut> map) => records is null ? [] : records.Select(map).ToArray();

    private static EnvironmentPropertyId Id<T>(PropertyRecord<T> record) => (EnvironmentPropertyId)record._propertyId;

    private static Color ParseColor(string? hex, string source)
    {
        try
        {
            return Color.FromHex(hex ?? "");
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"Environment data \"{source}\": {e.Message}", e);
        }
    }

    private static ColorGradient Gradient(GradientKeyRecord[]? keys, string source)
    {
        if (keys is not { Length: > 0 })
        {
            throw new InvalidDataException($"Environment data \"{source}\": a gradient needs at least one key.");
        }
        return new ColorGradient(keys.Select(k => new GradientColorKey(k.time, ParseColor(k.color, source))));
    }

    private static Sprite? Sprite(string? path) => Valid(path) ? Resources.TryLoadSprite(path!) : null;

    private static AudioClip? Audio(string? path) => Valid(path) ? Resources.TryLoadAudio(path!) : null;

    private static object? EngineObject(string? path) => Sprite(path) ?? (object?)Audio(path);

    private static bool Valid(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }
        try
        {
            ResourceStore.Normalize(path);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

#pragma warning disable IDE1006, CS0649 // key names of the data format; filled by the JSON reader
    private sealed class PropertyRecord<T>
    {
        public int _propertyId;
        public T _value = default!;
        public bool _includeInEnvironment = true;
    }

    private sealed class GradientKeyRecord
    {
        public float time;
        public string? color;
    }

    private sealed class PropertyTableRecord
    {
        public int _groupId;
        public bool _includeInBuild = true;
        public PropertyRecord<string?>[]? _colors;
        public PropertyRecord<string?>[]? _audioClips;
        public PropertyRecord<string?>[]? _sprites;
        public PropertyRecord<bool>[]? _booleans;
        public PropertyRecord<float>[]? _floats;
        public PropertyRecord<GradientKeyRecord[]?>[]? _gradients;
        public PropertyRecord<string?[]?>[]? _arrays;
    }

    private sealed class StyleReferenceRecord
    {
        public string? _target;
    }
#pragma warning restore IDE1006, CS0649

    /// <summary>Compile-time metadata for the tables, with <see cref="Json.Options"/>' settings.</summary>
    [JsonSourceGenerationOptions(
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        GenerationMode = JsonSourceGenerationMode.Metadata)]
    [JsonSerializable(typeof(PropertyTableRecord))]
    [JsonSerializable(typeof(StyleReferenceRecord))]
    [JsonSerializable(typeof(PropertyRecord<string?[]?>), TypeInfoPropertyName = "PropertyRecordOfStringArray")]
    private sealed partial class TableJsonContext : JsonSerializerContext;
}

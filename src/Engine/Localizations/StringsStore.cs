using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Content;

namespace Tintvale.Engine.Localizations;

/// <summary>
/// The packaged string tables ("Localizations/StringsStore"): every language's table and the name of the fallback one.
/// Read afresh on every <see cref="Instance"/>; a missing or unreadable resource logs an error and gives an empty
/// store, so texts keep their designer values instead of stopping the game.
/// </summary>
public sealed partial class StringsStore
{
    public const string ResourcePath = "Localizations/StringsStore";

    /// <summary>The language of the fallback table.</summary>
    public SystemLanguage DefaultLanguage { get; set; } = SystemLanguage.English;

    public Localization[] Localizations { get; set; } = [];

    /// <summary>The fallback table: the one for <see cref="DefaultLanguage"/>, else the first, else an empty table.</summary>
    [JsonIgnore]
    public Localization Default =>
        Array.Find(Localizations, l => l.Language == DefaultLanguage)
        ?? (Localizations.Length > 0 ? Localizations[0] : new Localization { Language = DefaultLanguage });

    public static StringsStore Instance
    {
        get
        {
            try
            {
                var store = Resources.LoadJson(ResourcePath, StringsJsonContext.Default.StringsStore);
                store.Localizations ??= [];
                return store;
            }
            catch (Exception e) when (e is InvalidDataException or FileNotFoundException or IOException)
            {
                VLLog.LogError($"String tables \"{ResourcePath}\" could not be loaded: {e.Message}");
                return new StringsStore();
            }
        }
    }
}

/// <summary>Compile-time metadata for the string tables, with <see cref="Platform.Serialization.Json.Options"/>' settings.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(StringsStore))]
internal sealed partial class StringsJsonContext : JsonSerializerContext;

using System.Text.Json.Serialization;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.MonoGame;

/// <summary>Which fonts supply the letters a font lacks: the resource "Fonts/Fallbacks", a map from a font's logical
/// path to its fallbacks in order. Without it every font stands alone.</summary>
public static class FontFallbacks
{
    public const string ResourcePath = "Fonts/Fallbacks";

    public static IReadOnlyList<string> For(ResourceStore resources, string fontPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        try
        {
            var map = resources.LoadJson(ResourcePath, FontFallbacksJsonContext.Default.DictionaryStringStringArray);
            return map.TryGetValue(fontPath, out var fallbacks) && fallbacks is not null ? fallbacks : [];
        }
        catch (ResourceNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            PlatformLog.Error($"Font fallbacks \"{ResourcePath}\" could not be read: {e.Message}");
            return [];
        }
    }

    /// <summary>The fallbacks of <paramref name="fontPath"/> in the running game's resources.</summary>
    public static IReadOnlyList<string> ForRunningGame(string fontPath) => For(GameRuntime.Require().Resources, fontPath);
}

/// <summary>Compile-time metadata for the fallback map (the published game has no reflection-based JSON).</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dictionary<string, string[]>))]
internal sealed partial class FontFallbacksJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Logging;
using Tintvale.Platform.Runtime;

namespace Tintvale.Desktop;

/// <summary>
/// The window's size, position and fullscreen between runs, in <see cref="FileName"/> in the data folder. A file that
/// cannot be read is logged and left alone (the default window opens); it is replaced at the next change.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var saved = JsonSerializer.Deserialize(File.ReadAllText(path), WindowMemoryJson.Default.SavedWindow);
            if (saved is null || saved.Width <= 0 || saved.Height <= 0)
            {
                VLLog.LogWarning($"Window memory {path} names no usable size; the default window opens.");
                return null;
            }
            return new WindowPlacement(saved.Width, saved.Height, saved.X, saved.Y, saved.Fullscreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            VLLog.LogWarning($"Window memory {path} could not be read ({e.Message}); the default window opens.");
            return null;
        }
    }

    /// <summary>Writes through a temporary file, so a crash mid-write leaves the previous placement.</summary>
    public static void Save(string dataFolder, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var path = Path.Combine(dataFolder, FileName);
        var temp = path + ".tmp";
        try
        {
            var saved = new SavedWindow
            {
                Width = placement.Width,
                Height = placement.Height,
                X = placement.X,
                Y = placement.Y,
                Fullscreen = placement.Fullscreen,
            };
            File.WriteAllText(temp, JsonSerializer.Serialize(saved, WindowMemoryJson.Default.SavedWindow));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VLLog.LogWarning($"Window memory {path} could not be written: {e.Message}");
        }
    }
}

internal sealed class SavedWindow
{
    public int Width { get; set; }

    public int Height { get; set; }

    public int? X { get; set; }

    public int? Y { get; set; }

    public bool Fullscreen { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(SavedWindow))]
internal sealed partial class WindowMemoryJson : JsonSerializerContext
{
}

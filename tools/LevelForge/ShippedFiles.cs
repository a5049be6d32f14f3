/*
 * Maps a resource folder and a resource name to a JSON file, and reads and writes the level,
 * reward and palette data there. The writers build the complete text first and pass it to Write,
 * which replaces the file; the readers unwrap the same "data" array that the level and table
 * writers produce.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tintvale.Engine.Extentions;
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge;

/// <summary>Reads and writes the designer tables in the resource folder.</summary>
internal static class ShippedFiles
{
    // Plain \" escapes inside the level strings: readable and a third smaller than \u0022.
    private static readonly JsonSerializerOptions s_quoted = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The repository's assets/Resources, found from the working directory upwards.</summary>
    public static string DefaultDirectory()
    {
        // Climbs from the working directory to the root and stops at the first folder holding the
        // solution file, so the tool works from any subfolder of the repository.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintvale.slnx")))
            {
                return Path.Combine(dir.FullName, "assets", "Resources");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public static string PathOf(string directory, string resource) => Path.Combine(directory, resource + ".json");

    /// <summary>
    /// Each level is serialized twice: first to JSON, then as a string literal holding that JSON.
    /// The array therefore contains strings, which is what ReadLevelTexts expects.
    /// </summary>
    public static void WriteLevels(string directory, IEnumerable<LevelDataEntry> levels)
    {
        // One level per line keeps diffs of regenerated levels readable.
        var lines = levels.Select(l => JsonSerializer.Serialize(Tintvale.Platform.Serialization.Json.Serialize(l), s_quoted));
        Write(directory, GameDataGateway.ResourcesPaths.LevelsData, "{\"data\": [\n" + string.Join(",\n", lines) + "\n]}\n");
    }

    public static void WriteTable(string directory, string resource, IReadOnlyList<int> values)
    {
        // Puts 25 values on a row, so 1000 levels make 40 rows.
        var rows = values.Chunk(25).Select(r => "  " + string.Join(", ", r));
        Write(directory, resource, "{\"data\": [\n" + string.Join(",\n", rows) + "\n]}\n");
    }

    public static void WritePalette(string directory, WaterColorPalette palette) =>
        Write(directory, WaterColorPalette.DefaultFileName, palette.ToJson() + "\n");

    public static List<string> ReadLevelTexts(string directory)
    {
        var text = File.ReadAllText(PathOf(directory, GameDataGateway.ResourcesPaths.LevelsData));
        return DataObject<string>.FromJson(text).data;
    }

    public static List<int> ReadTable(string directory, string resource) =>
        DataObject<int>.FromJson(File.ReadAllText(PathOf(directory, resource))).data;

    private static void Write(string directory, string resource, string text)
    {
        Directory.CreateDirectory(directory);
        // The false argument leaves out the byte order mark, so the file begins directly with the
        // JSON.
        File.WriteAllText(PathOf(directory, resource), text, new UTF8Encoding(false));
    }
}

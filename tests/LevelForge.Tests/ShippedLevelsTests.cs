/*
 * Holds the shipped level files to two promises: the validator finds a solution for each level,
 * and the generator reproduces their beginning from the default seed. The first test runs the
 * command line and reads the counts back from its summary; the second compares levels as
 * serialized text.
 */
using System.Text.RegularExpressions;
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge.Tests;

public partial class ShippedLevelsTests
{
    private static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void Validate_passes_on_the_shipped_files_and_proves_every_level()
    {
        var output = new StringWriter();
        var exit = Program.Run(["validate", "--dir", ShippedDirectory], output, TextWriter.Null);

        var text = output.ToString();
        Assert.True(exit == 0, text);
        var summary = SummaryPattern().Match(text);
        Assert.True(summary.Success, text);
        Assert.True(int.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1000, text);
        // The first group is the number of levels and the second the number solved, so "1000
        // levels, 1000 solvable" passes and "1000 levels, 999 solvable" does not.
        Assert.Equal(summary.Groups[1].Value, summary.Groups[2].Value);
        Assert.Contains("(all solvable)", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Generation_is_deterministic_and_the_shipped_levels_match_the_default_seed()
    {
        var first = LevelGenerator.Generate(40, LevelGenerator.DefaultSeed, Program.PaletteSize);
        var again = LevelGenerator.Generate(40, LevelGenerator.DefaultSeed, Program.PaletteSize);
        var other = LevelGenerator.Generate(40, LevelGenerator.DefaultSeed + 1, Program.PaletteSize);

        static List<string> Texts(List<GeneratedLevel> levels) =>
            [.. levels.Select(l => Tintvale.Platform.Serialization.Json.Serialize(l.Entry))];

        Assert.Equal(Texts(first), Texts(again));
        // Leaving out the first two levels means that the other seed must show its effect from
        // index 2 on.
        Assert.NotEqual(Texts(first).Skip(2), Texts(other).Skip(2));
        // The shipped set is far longer than 40, so this also requires that a level does not
        // depend on how many are generated.
        Assert.Equal(Texts(first), ShippedFiles.ReadLevelTexts(ShippedDirectory).Take(40));
    }

    [GeneratedRegex(@"(\d+) levels, (\d+) solvable")]
    private static partial Regex SummaryPattern();
}

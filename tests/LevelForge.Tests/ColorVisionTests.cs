/*
 * Checks the colour-difference formula, the shipped water palette and the designer that makes
 * palettes. The formula is held to known values first, since the distances that the other tests
 * compare with PaletteDesigner.TargetDistance are meaningful only if it is right. The palette is
 * then read from the Resources folder beside the test assembly, measured under each vision, and
 * measured again through the command line.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge.Tests;

public class ColorVisionTests
{
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data (they exercise the hue wrap, the G term and the rotation).
    public static TheoryData<double[], double[], double> SharmaPairs => new()
    {
        { [50, 2.6772, -79.7751], [50, 0, -82.7485], 2.0425 },
        { [50, 3.1571, -77.2803], [50, 0, -82.7485], 2.8615 },
        { [50, 0, 0], [50, -1, 2], 2.3669 },
        { [50, 2.5, 0], [73, 25, -18], 27.1492 },
        { [50, 2.5, 0], [61, -5, 29], 22.8977 },
        { [50, 2.5, 0], [50, 3.1736, 0.5854], 1.0000 },
        { [60.2574, -34.0099, 36.2677], [60.4626, -34.1751, 39.4387], 1.2644 },
        { [2.0776, 0.0795, -1.135], [0.9033, -0.0636, -0.5514], 0.9082 },
    };

    [Theory]
    [MemberData(nameof(SharmaPairs))]
    public void DeltaE2000_matches_the_published_test_data(double[] first, double[] second, double expected)
    {
        var a = new ColorVision.Lab(first[0], first[1], first[2]);
        var b = new ColorVision.Lab(second[0], second[1], second[2]);
        Assert.Equal(expected, ColorVision.DeltaE2000(a, b), 4);
        // The distance must not depend on the order of its arguments, so the pair is also measured
        // the other way round, to the same four decimals.
        Assert.Equal(expected, ColorVision.DeltaE2000(b, a), 4);
    }

    [Fact]
    public void The_shipped_palette_keeps_every_pair_apart_under_each_vision()
    {
        var palette = WaterColorPalette.Parse(File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "Resources", WaterColorPalette.DefaultFileName + ".json")));
        // The ids must run from 0 to 11 in list order; a gap, a repeat or a swap fails here.
        Assert.Equal(Enumerable.Range(0, 12), palette.Colors.Select(c => c.Id));
        // Each entry carries the closest pair under one vision, so if that pair is far enough
        // apart, the remaining pairs under that vision are too.
        foreach (var (vision, distance, pair) in PaletteDesigner.ClosestByVision([.. palette.Colors]))
        {
            Assert.True(distance >= PaletteDesigner.TargetDistance, $"{pair} only {distance:F1} apart under {vision}");
        }

        // Bright water: no colour darker than the deep blue and green need to be.
        Assert.All(palette.Colors, c => Assert.True(Math.Max(c.Color.R, Math.Max(c.Color.G, c.Color.B)) > 0.45f, c.Name));
    }

    [Fact]
    public void Design_is_deterministic_and_keeps_names_by_id()
    {
        var first = PaletteDesigner.Create();
        var again = PaletteDesigner.Create();
        // Colours are compared as hex text, so the two runs must agree in what would be written to
        // a file, not merely be close.
        Assert.Equal(first.Colors.Select(c => c.Color.ToHex()), again.Colors.Select(c => c.Color.ToHex()));
        // Names are matched by position, so reordering the designed colours fails even when each
        // one keeps its own name.
        Assert.Equal(["red", "orange", "yellow", "lime", "green", "turquoise", "sky blue", "royal blue", "purple", "pink", "magenta", "mint"],
            first.Colors.Select(c => c.Name));
        Assert.True(first.MinimumDistance >= PaletteDesigner.TargetDistance);
    }

    [Fact]
    public void The_palette_verb_measures_the_shipped_palette_without_rewriting_it()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources");
        var file = ShippedFiles.PathOf(dir, WaterColorPalette.DefaultFileName);
        // The text is taken before the run so that the last assertion can tell whether the command
        // changed the file.
        var before = File.ReadAllText(file);
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["palette", "--dir", dir], output, TextWriter.Null));
        var text = output.ToString();
        foreach (var vision in new[] { "Normal", "Protanopia", "Deuteranopia", "Tritanopia" })
        {
            // Matches a vision name, some spaces and a number with a decimal, as in "Normal
            // 12.3".
            Assert.Matches($@"{vision}\s+\d+\.\d", text);
        }
        // This is the figure for the shipped palette, rounded to one decimal. Changing the
        // palette's colours may move it, and this text must then follow.
        Assert.Contains("smallest CIEDE2000 distance 9.2", text);
        Assert.Equal(before, File.ReadAllText(file));
    }
}

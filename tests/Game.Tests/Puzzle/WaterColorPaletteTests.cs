/*
 * Covers parsing, lookup, validation and shared loading of the water colour palette. Most tests
 * call Parse on inline JSON and touch no shared state. The last replaces the process-wide resource
 * source, lets several threads ask for the shared palette at once, and puts the file source back
 * at the end.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

[Collection(LogCaptureCollection.Name)] // swaps the process-wide palette source
public class WaterColorPaletteTests
{
    /// <summary>
    /// Three entries but two ids: id 3 appears twice with different colours, to show which one a
    /// lookup returns.
    /// </summary>
    private const string TwoColours = """
        {"_colors": [
          {"_id": 3, "_color": {"r": 0.2, "g": 0.4, "b": 0.6, "a": 1}},
          {"_id": 3, "_color": {"r": 1, "g": 1, "b": 1, "a": 1}},
          {"_id": 5, "_color": {"r": 0, "g": 0.5, "b": 0, "a": 0.9}, "_name": "green"}
        ]}
        """;

    [Fact]
    public void First_entry_wins_and_unknown_ids_draw_magenta()
    {
        var palette = WaterColorPalette.Parse(TwoColours);
        Assert.Equal(new WaterColor(0.2f, 0.4f, 0.6f, 1f), palette.GetColor(3));
        Assert.Equal(new WaterColor(0f, 0.5f, 0f, 0.9f), palette.GetColor(5));
        // Id 4 is missing, so GetColor falls back to magenta without throwing; HasColor is the way
        // to tell a missing id from a real magenta.
        Assert.Equal(new WaterColor(1f, 0f, 1f, 1f), palette.GetColor(4));
        Assert.True(palette.HasColor(5));
        Assert.False(palette.HasColor(4));
        // Index 2 is the third entry, so the duplicate of id 3 stays in the list although lookups
        // pass over it.
        Assert.Equal("green", palette.Colors[2].Name);
    }

    [Fact]
    public void Round_trips_through_its_own_json()
    {
        var palette = new WaterColorPalette([new PaletteColor(1, WaterColor.FromHex("#3366CC"), "blue")]);
        var copy = WaterColorPalette.Parse(palette.ToJson());
        // Comparing as hex keeps small float differences from the trip through JSON out of the
        // result; #3366CC stands for 0.2, 0.4 and 0.8.
        Assert.Equal("#3366CC", copy.GetColor(1).ToHex());
    }

    /// <summary>
    /// An empty list and a missing "_colors" property are reported alike. Component 2 is a valid
    /// number but lies outside the range, so the message names the colour id.
    /// </summary>
    [Theory]
    [InlineData("""{"_colors": []}""", "holds no colours")]
    [InlineData("""{}""", "holds no colours")]
    [InlineData("""{"_colors": [{"_id": 1, "_color": {"r": 2, "g": 0, "b": 0, "a": 1}}]}""", "colour id 1 has a component outside 0..1")]
    [InlineData("""[1, 2]""", "not a valid palette")]
    public void Unusable_palettes_are_refused_naming_the_resource(string json, string problem)
    {
        var ex = Assert.Throws<GameDataException>(() => WaterColorPalette.Parse(json));
        Assert.Contains("Resource \"Water Color Palette\"", ex.Message, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shared_palette_is_loaded_once_even_under_concurrent_first_calls()
    {
        // Raised inside the resource callback, so it counts actual loads, not calls to
        // GetActiveInstance.
        var reads = 0;
        var palettes = new WaterColorPalette[8];
        using var calling = new CountdownEvent(palettes.Length);
        // The first read holds on until every caller is on its way in, so all of them meet a load in progress.
        WaterColorPalette.UseResources(new DelegateResourceText(p =>
        {
            Interlocked.Increment(ref reads);
            Assert.True(calling.Wait(TimeSpan.FromSeconds(10)), "the callers did not all start");
            return p == WaterColorPalette.DefaultFileName ? TwoColours : null;
        }));
        try
        {
            var threads = Enumerable.Range(0, palettes.Length).Select(i => new Thread(() =>
            {
                // Signalling has to come before the call: the loading thread waits for all eight
                // signals, and one given after the call would never arrive in time.
                calling.Signal();
                palettes[i] = WaterColorPalette.GetActiveInstance();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Equal(1, reads);
            Assert.All(palettes, p => Assert.Same(palettes[0], p));

            // Setting a new source also drops the palette already loaded; otherwise the next call
            // would return it and not fail. A null text means the resource is missing.
            WaterColorPalette.UseResources(new DelegateResourceText(_ => null));
            var ex = Assert.Throws<GameDataException>(WaterColorPalette.GetActiveInstance);
            Assert.Contains("\"Water Color Palette\": the resource is missing", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The source outlives this test, so it is restored even after a failed assertion;
            // later tests in the process would otherwise find no palette.
            WaterColorPalette.UseResources(new FileResourceText());
        }
    }
}

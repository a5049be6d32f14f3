/*
 * Checks the geometry behind the water: the area of a polygon below a height, its inverse, and the
 * cutting of a tilted glass into columns. Results are compared with known areas of a simple square
 * and with PolygonClipper's band as an independent reference.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.Board;

public sealed class WaterGeometryTests
{
    // A 2 x 2 square standing on a corner: the area below height h (from the bottom corner) is h squared.
    private static readonly Vector2[] s_diamond = [new(0, 0), new(-1.4142135f, 1.4142135f), new(0, 2.828427f), new(1.4142135f, 1.4142135f)];

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1.4142135f, 2f)]
    [InlineData(2.828427f, 4f)]
    [InlineData(9f, 4f)]
    public void Area_below_a_height_and_the_height_for_an_area_agree(float height, float area)
    {
        Assert.Equal(area, WaterGeometry.AreaBelow(s_diamond, height), 3);
        // The inverse is tested strictly between empty and full, since at 4 many heights share one
        // area: 2.83 and 9 both give 4.
        if (area is > 0f and < 4f)
        {
            Assert.Equal(height, WaterGeometry.HeightForArea(s_diamond, area), 3);
        }
    }

    [Fact]
    public void Slices_of_a_band_cover_exactly_the_clipped_glass_and_a_wave_bends_only_the_top()
    {
        Vector2[] glass = [new(-60, 0), new(-70, 20), new(-70, 300), new(-40, 340), new(40, 340), new(70, 300), new(70, 20), new(60, 0)];
        Span<Vector2> tilted = stackalloc Vector2[glass.Length];
        WaterGeometry.Transform(glass, 40f, 1f, Vector2.Zero, tilted);
        var (low, high) = (30f, 110f);
        var columns = new WaterColumn[96];
        var n = WaterGeometry.Columns(tilted, low, high, 8f, SurfaceWave.Flat, columns);
        var band = PolygonClipper.ClipBand(tilted, low, high);
        Assert.Equal(PolygonClipper.Area(band), BoardFixture.Area(columns.AsSpan(0, n)), 0.5f);

        var wave = new SurfaceWave(6f, 60f, 0.3f, 0f);
        var waved = new WaterColumn[96];
        var m = WaterGeometry.Columns(tilted, low, high, 8f, wave, waved);
        for (var i = 0; i < m; i++)
        {
            // The wave's amplitude is 6, so the top may rise to about 116 but must not drop below
            // the band's floor at 30.
            Assert.InRange(waved[i].High, low, high + 6.01f);
            Assert.True(waved[i].Low >= low - 0.01f);
        }
        // Without this check a wave that did nothing would pass the range checks above.
        Assert.Contains(waved.Take(m), c => c.High > high + 1f);
    }
}

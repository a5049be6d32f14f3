/*
 * Checks the colour symbols drawn on water layers by reading the meshes of the last rendered frame
 * and by calling the clipping code directly. The constructor turns the process-wide symbols switch
 * on and Dispose clears the override, so the class sits in a collection that is not run in
 * parallel with others. Board tests build a BoardFixture from a layout string, step the host, then
 * collect symbols through SymbolMeshes; InsideBand and MeshArea measure what was drawn. Step at
 * least one frame before collecting, since the helper sees nothing but the last frame.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Settings;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;

namespace Tintvale.Game.Tests.Board;

[Collection(ColorSymbolsCollection.Name)]
public sealed class ColorSymbolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the override is set before each test body and
    /// cleared by Dispose even when an assertion fails.
    /// </summary>
    public ColorSymbolTests() => ColorSymbolsSetting.SetForRun(true);

    public void Dispose() => ColorSymbolsSetting.SetForRun(null);

    /// <summary>
    /// Picks out symbol draws by the graphic that owns the mesh and pairs each with its water view,
    /// so a test can compare the drawn mesh with the layer it belongs to.
    /// </summary>
    private static List<(WaterView View, MeshDraw Mesh)> SymbolMeshes(BoardFixture f) =>
        [.. f.Host.LastFrame.Where(c => c.Kind == DrawKind.Mesh && c.Mesh.Owner is WaterSymbolGraphic)
            .Select(c => (((WaterSymbolGraphic)c.Mesh.Owner!).Owner!, c.Mesh))];

    [Fact]
    public void Each_visible_layer_carries_its_colours_symbol_in_a_contrasting_tone_and_hidden_layers_none()
    {
        // Twelve layers in twelve colours, one of them hidden by the star, which leaves the 11
        // symbols expected below.
        using var f = new BoardFixture("b1* a1 | c2 d2 | e1 f1 g1 h1 | i1 j1 k1 l1");
        f.Host.StepFrame();
        var meshes = SymbolMeshes(f);
        // Every layer but the hidden one, each with the sprite of its own colour.
        Assert.Equal(11, meshes.Count);
        Assert.DoesNotContain(meshes, m => m.View.IsHidden);
        Assert.All(meshes, m => Assert.EndsWith(ColorSymbols.SpritePath(m.View.GetColorId()), m.Mesh.Texture!.Path));
        Assert.Equal(12, ColorSymbols.Names.Distinct().Count());
        Assert.All(meshes, m =>
        {
            var tone = m.Mesh.Vertices[0].Color;
            var water = m.View.WaterColor;
            // Ink counts as light above luminance 0.5, and it must be light exactly when the water
            // is below 0.2. Water at 0.3, for instance, must carry dark ink.
            var light = ColorSymbols.Luminance(tone) > 0.5f;
            // Light ink on dark water and dark ink on light water.
            Assert.Equal(light, ColorSymbols.Luminance(water) < 0.2f);
        });
    }

    [Fact]
    public void Symbols_stay_inside_the_drawn_water_while_the_bottle_pours_and_follow_a_reveal()
    {
        using var f = new BoardFixture("b2* a2 | a2 | c4");
        f.Pour(1, 2);
        var sawClipped = false;
        for (var frame = 0; frame < 120 && f.Board.IsPlayingPourWaterAnimation; frame++)
        {
            f.Host.StepFrame();
            foreach (var (view, mesh) in SymbolMeshes(f))
            {
                var columns = view.Columns;
                foreach (var v in mesh.Vertices)
                {
                    Assert.True(InsideBand(columns, v.Position), $"frame {frame}: symbol vertex {v.Position} outside the water of layer {view.GetWaterId()}");
                }
                // An uncut symbol fills its whole square. Less than 90 percent of that area counts
                // as clipped, which leaves room for small numeric differences.
                var full = view.SymbolSize * view.SymbolSize;
                sawClipped |= MeshArea(mesh) < full * 0.9f;
            }
        }
        Assert.True(sawClipped, "the draining layer's symbol was never cut by its thinning band");

        // The revealed layer shows its symbol once its colour has faded in.
        f.Host.StepSeconds(0.5);
        // The poured layer sat on top at index 1, so the hidden one below it is index 0.
        var revealed = f.View(1).WaterViews[0];
        Assert.Contains(SymbolMeshes(f), m => m.View == revealed);
    }

    [Fact]
    public void With_the_switch_off_no_symbol_is_drawn()
    {
        ColorSymbolsSetting.SetForRun(false);
        using var f = new BoardFixture("a2 b2 | b2 a2 | -");
        f.Host.StepFrame();
        Assert.Empty(SymbolMeshes(f));
    }

    [Fact]
    public void Clipping_a_square_against_a_slice_keeps_exactly_their_overlap()
    {
        Span<Vector2> result = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        // A slice from x 0 to 10 whose top slopes from 4 to 8; the square spans x 5..15, y 2..12.
        var n = WaterSymbolGraphic.ClipSlice(new WaterColumn(0, 0, 4), new WaterColumn(10, 0, 8), new Rect(5, 2, 10, 10), result, scratch);
        // Shoelace sum: the cross products add up to twice the signed area, hence the halving and
        // the absolute value, which makes winding order irrelevant.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = result[i];
            var b = result[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        // Over x 5..10 the top runs 6..8 above the square's bottom at 2: a trapezoid of mean height 5.
        Assert.Equal(25f, MathF.Abs(area) / 2f, 3);
        // This slice starts at x 20 while the square ends at x 15, so no overlap is left and the
        // vertex count is zero.
        Assert.Equal(0, WaterSymbolGraphic.ClipSlice(new WaterColumn(20, 0, 4), new WaterColumn(30, 0, 8), new Rect(5, 2, 10, 10), result, scratch));
    }

    /// <summary>
    /// True when the point lies in at least one slice between neighbouring columns. Fewer than two
    /// columns form no slice, so the answer is then false.
    /// </summary>
    private static bool InsideBand(ReadOnlySpan<WaterColumn> columns, Vector2 p)
    {
        const float Slack = 0.05f;
        for (var i = 0; i + 1 < columns.Length; i++)
        {
            var a = columns[i];
            var b = columns[i + 1];
            if (p.X < a.X - Slack || p.X > b.X + Slack)
            {
                continue;
            }
            // Low and high are interpolated at the point's x: between columns at 0 and 10 with
            // tops 4 and 8, x 5 gives t 0.5 and a top of 6. Columns that share an x would divide
            // by zero, so the left one is used, and the clamp stops points within the slack from
            // extrapolating.
            var t = b.X - a.X > 1e-5f ? Math.Clamp((p.X - a.X) / (b.X - a.X), 0f, 1f) : 0f;
            var low = a.Low + ((b.Low - a.Low) * t);
            var high = a.High + ((b.High - a.High) * t);
            if (p.Y >= low - Slack && p.Y <= high + Slack)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Sums half the cross product of each index triple. The absolute value is taken per triangle,
    /// so triangles of opposite winding do not cancel out.
    /// </summary>
    private static float MeshArea(MeshDraw mesh)
    {
        var area = 0f;
        for (var i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }
        return area;
    }
}

/// <summary>Tests that set the process-wide symbols switch for the run do not overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ColorSymbolsCollection
{
    /// <summary>
    /// Both attributes read this constant, because xUnit links a test class to its collection
    /// definition by matching the name.
    /// </summary>
    public const string Name = "Colour symbols switch";
}

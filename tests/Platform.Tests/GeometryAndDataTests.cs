/*
 * Tests the platform's plain building blocks: polygon clipping, mesh drawing, colours, seeded
 * random numbers, JSON, templates and animation curves. The clipping tests build a tilted
 * rectangle with Glass and judge the result with InsideConvex, a check independent of the clipper.
 * Tests that need a scene create an empty host first and dispose it at the end; the others call
 * the functions directly.
 */
using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Serialization;
using Tintvale.Platform.UI;

namespace Tintvale.Platform.Tests;

public class GeometryAndDataTests
{
    /// <summary>
    /// The corners run counter-clockwise and a rotation keeps that order, which InsideConvex relies
    /// on.
    /// </summary>
    private static Vector2[] Glass(float angleDegrees)
    {
        // A 100 x 300 glass interior, tilted about its centre.
        Vector2[] corners = [new(-50, -150), new(50, -150), new(50, 150), new(-50, 150)];
        var m = Matrix3x2.CreateRotation(angleDegrees * MathF.PI / 180f);
        return corners.Select(c => Vector2.Transform(c, m)).ToArray();
    }

    /// <summary>
    /// For each edge, the cross product divided by the edge length is the signed distance of the
    /// point, positive on the inner side. For the untilted glass and the point (0, -160), the
    /// bottom edge gives 100 * -10 / 100 = -10, so the point is outside.
    /// </summary>
    private static bool InsideConvex(Vector2 p, Vector2[] ccw)
    {
        for (var i = 0; i < ccw.Length; i++)
        {
            var a = ccw[i];
            // The modulo joins the last corner to the first, so the closing edge is tested too.
            var e = ccw[(i + 1) % ccw.Length] - a;
            // Points on an edge come from float intersections: allow a hair outside.
            if ((e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length() < -1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void Water_bands_clipped_to_a_tilted_glass_stay_inside_and_sum_to_its_area(float angle)
    {
        var glass = Glass(angle);
        var total = 0f;
        // Sixteen bands cover heights from -200 to 200. The glass reaches highest at 30 degrees,
        // about 155, so no part of it is missed, and bands beyond it add no area.
        for (var y = -200f; y < 200f; y += 25f)
        {
            var band = PolygonClipper.ClipBand(glass, y, y + 25f);
            total += PolygonClipper.Area(band);
            foreach (var p in band)
            {
                Assert.InRange(p.Y, y - 1e-3f, y + 25f + 1e-3f);
                Assert.True(InsideConvex(p, glass), $"{p} is outside the glass");
            }
        }
        // Neighbouring bands share just a border, so their areas must add up to the whole glass,
        // here rounded to the nearest unit.
        Assert.Equal(100f * 300f, total, 0);
    }

    [Fact]
    public void Clipping_handles_either_winding_and_disjoint_or_degenerate_input()
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Vector2[] clockwise = [new(5, 5), new(5, 15), new(15, 15), new(15, 5)];
        // The squares overlap from 5 to 10 on both axes, which is 25. They are wound in opposite
        // directions, and swapping their roles must not matter.
        Assert.Equal(25f, PolygonClipper.Area(PolygonClipper.Clip(square, clockwise)), 3);
        Assert.Equal(25f, PolygonClipper.Area(PolygonClipper.Clip(clockwise, square)), 3);
        Assert.Empty(PolygonClipper.Clip(square, [new(20, 20), new(30, 20), new(30, 30)]));
        // Three points on one line enclose nothing, so the result is empty, as it is for the band
        // of zero height below.
        Assert.Empty(PolygonClipper.Clip(square, [new(0, 0), new(1, 1), new(2, 2)]));
        Assert.Empty(PolygonClipper.ClipBand(square, 5, 5));
    }

    [Fact]
    public void Mesh_graphic_draws_world_vertices_with_tinted_colours()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject("water");
        obj.Node.AnchoredPosition = new Vector2(100, 0);
        var mesh = obj.AddComponent<MeshGraphic>(m => m.Color = new Color(1, 1, 1, 0.5f));
        // The lower half of the upright glass is one rectangle, 100 wide and 150 high, drawn as
        // two triangles, hence the six indices below.
        mesh.SetPolygon(PolygonClipper.ClipBand(Glass(0), -150, 0), Color.Blue);
        host.StepFrame();
        var draw = Assert.Single(host.LastFrame).Mesh;
        Assert.Equal(6, draw.Indices.Count);
        Assert.All(draw.Vertices, v =>
        {
            // Local x runs from -50 to 50 and the node sits at 100, so world x runs from 50 to
            // 150, with a little room for rounding.
            Assert.InRange(v.Position.X, 49.9f, 150.1f);
            Assert.Equal(0.5f, v.Color.A, 4);
        });
        // Index 2 points past an array of two vertices, so the mesh must be refused.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Tintvale.Platform.Rendering.MeshVertex[2], [0, 1, 2]));
    }

    /// <summary>
    /// The '#' may be left out, three digits are doubled, a fourth pair is alpha, and alpha is 1
    /// without it. The value 80 in hex is 128, and 128 / 255 = 0.50196.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("ff800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
        Assert.Throws<FormatException>(() => Color.FromHex("#12345"));
    }

    [Fact]
    public void Seeded_random_repeats_and_respects_ranges()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        // ToList draws the numbers once. Left lazy, the sequence would draw new ones from the
        // generator each time it was read, and the comparisons would not see the same values.
        var xs = Enumerable.Range(0, 50).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 50).Select(_ => b.Range(0, 3)));
        Assert.All(xs, x => Assert.InRange(x, 0, 2));
        // The upper bound of a whole-number range is exclusive, yet an empty range returns its
        // start and does not throw.
        Assert.Equal(5, a.Range(5, 5));
        Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
    }

    /// <summary>
    /// Mixes public fields, whose leading underscores must survive in the JSON, with a property, so
    /// both kinds of member are covered.
    /// </summary>
    private sealed class Record
    {
        public int _volume = 0;
        public bool _isHidden = false;
        public string Name { get; set; } = "";
    }

    [Fact]
    public void Json_reads_fields_by_their_own_names_and_round_trips()
    {
        var r = Json.Deserialize<Record>("{\"_volume\": 2, \"_isHidden\": true, \"Name\": \"x\"}");
        Assert.Equal((2, true, "x"), (r._volume, r._isHidden, r.Name));
        Assert.Contains("\"_volume\":2", Json.Serialize(r));
        // A JSON null and malformed text must end in the same exception type, so callers have one
        // failure to catch.
        Assert.Throws<InvalidDataException>(() => Json.Deserialize<Record>("null"));
        Assert.Throws<InvalidDataException>(() => Json.Deserialize<Record>("{\"_volume\": [}"));
    }

    [Fact]
    public void Templates_instantiate_under_a_parent_and_data_templates_awake_complete()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject("board");
        // Starts as null so that a build function that never ran differs from one that saw no
        // children.
        int? childrenSeenInAwake = null;
        var data = Template.FromData(new TemplateNode("Bottle")
        {
            SizeDelta = new Vector2(120, 400),
            Components = [o => o.AddComponent<Probe>(p => p.OnUpdate = null)],
            Children = [new TemplateNode("Glass"), new TemplateNode("Water") { Active = false }],
        });
        var code = new Template("Coin", p =>
        {
            var o = new SceneObject("Coin", p);
            childrenSeenInAwake = o.Children.Count;
            return o;
        });
        var bottle = Templates.Instantiate(data, parent);
        // Registering matters for lookup by path; the data template above is instantiated without
        // it.
        Templates.Register("Misc/Coins", code);
        var coin = Templates.Instantiate(Templates.Find("Misc/Coins")!, parent);
        Assert.Same(parent, bottle.Parent);
        Assert.Equal(new Vector2(120, 400), bottle.Node.Size);
        Assert.Equal(["Glass", "Water"], bottle.Children.Select(c => c.Name));
        Assert.False(bottle.Find("Water")!.ActiveSelf);
        Assert.True(bottle.ActiveInHierarchy);
        Assert.NotNull(bottle.GetComponent<Probe>());
        Assert.Same(parent, coin.Parent);
        Assert.Equal(0, childrenSeenInAwake);
        Assert.Null(Templates.Find("Misc/Nothing"));
    }

    [Fact]
    public void Process_wide_reset_runs_when_a_host_is_created()
    {
        var resets = 0;
        void OnReset() => resets++;
        // The event belongs to the process, so the handler is removed in the finally block;
        // otherwise hosts created by later tests would go on calling it.
        PlatformRuntime.Resetting += OnReset;
        try
        {
            // Registered before the host exists, so that its disappearance shows that creating a
            // host clears the templates.
            Templates.Register("x", new Template("x", p => new SceneObject("x", p)));
            using var host = Hosts.Empty();
            Assert.Equal(1, resets);
            Assert.Null(Templates.Find("x"));
        }
        finally
        {
            PlatformRuntime.Resetting -= OnReset;
        }
    }
}

public class AnimationCurveTests
{
    /// <summary>
    /// Between the keys the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Times
    /// before 0 or after 1 take the value of the nearest key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Ease_in_out_follows_the_flat_tangent_hermite_and_clamps_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Linear_and_multi_key_curves_pass_through_their_keys()
    {
        Assert.Equal(3f, AnimationCurve.Linear(0, 2, 2, 4).Evaluate(1), 4);
        // The keys are given out of order on purpose; the curve has to sort them by time.
        var overshoot = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0), new Keyframe(0.5f, 1.2f));
        Assert.Equal([0f, 0.5f, 1f], overshoot.Keys.Select(k => k.Time));
        Assert.Equal(1.2f, overshoot.Evaluate(0.5f), 4);
        // Keys at the same time (a step) keep the order they were given in.
        var step = new AnimationCurve(new Keyframe(1, 5), new Keyframe(0, 0), new Keyframe(1, 7), new Keyframe(float.NaN, 9));
        // The NaN key, with value 9, sorts before the others, and the two keys at time 1 stay in
        // the order 5, 7.
        Assert.Equal([9f, 0f, 5f, 7f], step.Keys.Select(k => k.Value));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
    }
}

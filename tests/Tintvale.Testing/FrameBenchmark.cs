using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Testing;

/// <summary>Frame cost of a busy headless scene (update + draw list) against the 60 fps budget.</summary>
public static class FrameBenchmark
{
    public const double BudgetMs = 1000.0 / 60.0;
    public const double AllowedShare = 0.10;

    public sealed record Result(int Frames, double MeanMs, double P50Ms, double P95Ms, double MaxMs, double AllocatedBytesPerFrame, int DrawCommands)
    {
        public double Share => MeanMs / BudgetMs;
    }

    private sealed class Drifter : Component
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Node.LocalRotation = Phase * 20f;
        }
    }

    private sealed class RoutineHost : Component
    {
    }

    private static IEnumerator Pulse(RectNode node, float period)
    {
        var wait = new WaitForSeconds(period);
        while (true)
        {
            for (var t = 0f; t < period; t += Time.DeltaTime)
            {
                var s = 1f + 0.1f * MathF.Sin(t / period * MathF.Tau);
                node.LocalScale = new Vector2(s, s);
                yield return null;
            }
            yield return wait;
        }
    }

    public static void BuildScene(Scene scene)
    {
        var texture = new Texture("bench", 64, 64, pixels: new byte[64 * 64 * 4]);
        var sprite = new Sprite(texture);
        var nine = new Sprite(texture, border: new SpriteBorder(8, 8, 8, 8));
        var random = new SeededRandom(1);

        var root = new SceneObject("BenchRoot");
        root.Node.Stretch();
        root.AddComponent<Canvas>();
        var group = new SceneObject("Group", root);
        group.Node.Stretch();
        group.AddComponent<CanvasGroup>().Alpha = 0.9f;

        // 1,000 sprites in 20 rows under moving parents (world matrices must be recomputed every frame).
        for (var row = 0; row < 20; row++)
        {
            var line = new SceneObject($"Row{row}", group);
            line.Node.AnchoredPosition = new Vector2(0, -900 + row * 90);
            line.AddComponent<Drifter>(d => d.Phase = row);
            for (var i = 0; i < 50; i++)
            {
                var obj = new SceneObject($"S{row}-{i}", line);
                obj.Node.SizeDelta = new Vector2(40, 40);
                obj.Node.AnchoredPosition = new Vector2(-500 + i * 20, 0);
                obj.AddComponent<Image>(img =>
                {
                    img.Sprite = i % 10 == 0 ? nine : sprite;
                    img.Color = new Color(random.Value, random.Value, random.Value);
                    img.Type = ImageType.Simple;
                });
            }
        }

        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject($"T{i}", group);
            obj.Node.SizeDelta = new Vector2(300, 60);
            obj.Node.AnchoredPosition = new Vector2(-400 + i % 5 * 200, 800 - i / 5 * 70);
            obj.AddComponent<Text>(t =>
            {
                t.Content = $"Level {i + 1}";
                t.FontSize = 36;
                t.OutlineColor = Color.Black;
            });
        }

        var glass = new Vector2[] { new(-40, -120), new(40, -120), new(40, 120), new(-40, 120) };
        for (var i = 0; i < 20; i++)
        {
            var obj = new SceneObject($"M{i}", group);
            obj.Node.AnchoredPosition = new Vector2(-450 + i * 47, 400);
            obj.Node.LocalRotation = i * 3;
            var mesh = obj.AddComponent<MeshGraphic>();
            var band = PolygonClipper.ClipBand(glass, -120, 40);
            mesh.SetPolygon(band, Color.FromHex("#3FA7FF"));
        }

        var host = new SceneObject("Routines", root).AddComponent<RoutineHost>();
        for (var i = 0; i < 200; i++)
        {
            var target = new SceneObject($"R{i}", root);
            host.StartRoutine(Pulse(target.Node, 0.5f + i % 7 * 0.1f));
        }
    }

    public static Result Measure(int frames, int warmup = 120)
    {
        using var host = new HeadlessHost(new SceneDefinition("Bench", BuildScene));
        host.StepFrames(warmup);
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.StepFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (host.Runtime.RunningRoutineCount != 200)
        {
            throw new InvalidOperationException($"Expected 200 running routines, found {host.Runtime.RunningRoutineCount}.");
        }
        var sorted = times.Order().ToArray();
        return new Result(frames, times.Average(), sorted[frames / 2], sorted[(int)(frames * 0.95)], sorted[^1],
            (double)allocated / frames, host.LastFrame.Count);
    }

    public static int Run(int frames)
    {
        frames = Math.Max(600, frames);
        var r = Measure(frames);
        Console.WriteLine($"Headless frame: 1,000 sprites, 50 texts, 20 meshes, 200 running routines; {r.Frames} frames measured");
        Console.WriteLine($"  draw commands per frame: {r.DrawCommands}");
        Console.WriteLine($"  update + draw list per frame: mean {r.MeanMs:0.000} ms, median {r.P50Ms:0.000} ms, p95 {r.P95Ms:0.000} ms, max {r.MaxMs:0.000} ms");
        Console.WriteLine($"  share of the 16.7 ms budget: {r.Share:P1} (limit {AllowedShare:P0}) -> {(r.Share < AllowedShare ? "PASS" : "FAIL")}");
        Console.WriteLine($"  allocated per frame: {r.AllocatedBytesPerFrame:0} bytes");
        return r.Share < AllowedShare ? 0 : 1;
    }
}

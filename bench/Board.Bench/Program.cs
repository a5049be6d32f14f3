using System.Diagnostics;
using System.Globalization;
using Tintvale.Board.Bench;
using Tintvale.Game.Board;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.MonoGame;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

// Modes: (none) | bench [frames] [rest]  headless frame cost of the busiest board against the 60 fps budget
//                                        (rest: the same board with nothing moving)
//        window [frames]                 window frame time of that board against a bare window (child processes)
//        shot FILE [options]             renders the board demo in the real window, writes the last frame as a PNG
//          --mode rest|pour|joined  --frames N  --level K  --style Bottle_XX  --background Background_XX
//          --add-bottle  --select  --confetti  --symbols  --window WxH  --pour-frame N
//        TINTVALE_SYMBOLS=on draws the colour symbols in every mode.
if (Environment.GetEnvironmentVariable("TINTVALE_SYMBOLS") == "on")
{
    Tintvale.Game.Settings.ColorSymbolsSetting.SetForRun(true);
}
var mode = args.Length > 0 ? args[0] : "bench";
return mode switch
{
    "bench" => BoardBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200, args.Length > 2 && args[2] == "rest"),
    "shot" when args.Length > 1 => Shot.Run(args[1], args.Skip(2).ToArray()),
    "window" => WindowBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600),
    "window-run" when args.Length > 2 => WindowBenchmark.RunOne(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: board-bench [bench [frames] [rest] | window [frames] | shot FILE [--mode rest|pour|joined] [--frames N] [--level K] " +
        "[--style ID] [--background ID] [--add-bottle] [--select] [--confetti] [--symbols] [--window WxH] [--pour-frame N]]");
    return 2;
}

internal static class Shot
{
    public static int Run(string file, string[] args)
    {
        var options = new BoardDemoOptions();
        var frames = 40;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => args[++i];
            switch (args[i])
            {
                case "--mode":
                    options = options with
                    {
                        Mode = Next() switch
                        {
                            "pour" => BoardDemoMode.Pour,
                            "joined" => BoardDemoMode.JoinedPours,
                            _ => BoardDemoMode.Rest,
                        },
                    };
                    break;
                case "--frames":
                    frames = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--level":
                    options = options with { LevelIndex = int.Parse(Next(), CultureInfo.InvariantCulture) };
                    break;
                case "--style":
                    options = options with { BottleStyle = Next() };
                    break;
                case "--background":
                    options = options with { Background = Next() };
                    break;
                case "--add-bottle":
                    options = options with { AddBottle = true };
                    break;
                case "--select":
                    options = options with { SelectBottle = true };
                    break;
                case "--confetti":
                    options = options with { Confetti = true };
                    break;
                case "--symbols":
                    Tintvale.Game.Settings.ColorSymbolsSetting.SetForRun(true);
                    break;
                case "--pour-frame":
                    options = options with { PourFrame = int.Parse(Next(), CultureInfo.InvariantCulture) };
                    break;
                case "--window":
                    var parts = Next().Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        }
        var path = Path.GetFullPath(file);
        using var host = new MonoGameHost(new MonoGameHostOptions
        {
            BuildList = [BoardDemoScene.Definition(options)],
            WindowWidth = width,
            WindowHeight = height,
            FrameLimit = frames,
            ScreenshotPath = path,
            Title = "Tint Vale board",
        });
        host.Run();
        Console.WriteLine(host.ScreenshotSaved ? $"Screenshot written to {path}" : "The screenshot was not written.");
        return host.ScreenshotSaved ? 0 : 1;
    }
}

/// <summary>
/// The largest shipped board plus the extra bottle, two sources pouring into one target over and over, confetti
/// playing: the headless cost of a frame (update and draw list) as a share of the 16.7 ms budget.
/// </summary>
internal static class BoardBenchmark
{
    public const double BudgetMs = 1000.0 / 60.0;

    public static int Run(int frames, bool atRest = false)
    {
        var options = atRest ? Options() with { Mode = BoardDemoMode.Rest, Confetti = false } : Options();
        var level = options.LevelIndex;
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildList = [BoardDemoScene.Definition(options)] });
        host.StepFrames(120);
        var driver = Scenes.FindObjectOfType<BoardDemoDriver>() ?? throw new InvalidOperationException("The demo did not start.");
        var samples = new double[frames];
        var stopwatch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var joinedFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            stopwatch.Restart();
            host.StepFrames(1);
            samples[i] = stopwatch.Elapsed.TotalMilliseconds;
            foreach (var animation in driver.Board.RunningAnimations)
            {
                if (animation.PouringOutCount >= 2)
                {
                    joinedFrames++;
                    break;
                }
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        var mean = samples.Average();
        var p50 = samples[frames / 2];
        var p95 = samples[(int)(frames * 0.95)];
        var max = samples[^1];
        var commands = host.Renderer.Commands.Count;
        Console.WriteLine($"Board: level index {level}, {driver.Board.BottlesViews.Count} bottles, {driver.PoursStarted} pours started, " +
            $"{joinedFrames} of {frames} frames with two sources in one animation, {commands} draw commands in the last frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Frame (headless update + draw list): mean {mean:F3} ms, p50 {p50:F3} ms, p95 {p95:F3} ms, max {max:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Share of the 16.7 ms budget: mean {mean / BudgetMs:P1}, p95 {p95 / BudgetMs:P1}; allocated {allocated / (double)frames:F0} bytes per frame"));
        return 0;
    }

    public static BoardDemoOptions Options() => new()
    {
        LevelIndex = LargestLevel(),
        AddBottle = true,
        Mode = BoardDemoMode.JoinedPours,
        PourFrame = 2,
        Confetti = true,
    };

    private static int LargestLevel()
    {
        var gateway = new Tintvale.Game.Puzzle.GameDataGateway();
        var best = 0;
        var bestCount = -1;
        for (var i = 0; i < 1000; i++)
        {
            var count = gateway.GetLevel(i).Bottles.Count;
            if (count > bestCount)
            {
                bestCount = count;
                best = i;
            }
        }
        return best;
    }
}

/// <summary>
/// Frame time in the real window: the busiest board (as in the headless benchmark) against a bare window with an empty
/// canvas, each in its own process, alternating three times; medians and their ratio.
/// </summary>
internal static class WindowBenchmark
{
    public static int Run(int frames)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "board-bench");
        var bare = new List<double>();
        var board = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            bare.Add(Child(self, "bare", frames));
            board.Add(Child(self, "board", frames));
        }
        bare.Sort();
        board.Sort();
        var (b, g) = (bare[1], board[1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Window frame time at 540 x 960 ({(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "SDL offscreen" : "display " + Environment.GetEnvironmentVariable("DISPLAY"))}): " +
            $"bare {b:F3} ms, board {g:F3} ms, ratio {g / b:F2}; board frame {g / BoardBenchmark.BudgetMs:P1} of the 16.7 ms budget"));
        return 0;
    }

    private static double Child(string self, string what, int frames)
    {
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("window-run");
        info.ArgumentList.Add(what);
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The child did not start.");
        _ = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("ms-per-frame ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"No measurement from the {what} run: {output}");
        return double.Parse(line["ms-per-frame ".Length..], CultureInfo.InvariantCulture);
    }

    public static int RunOne(string what, int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        }
        var scene = what == "board"
            ? BoardDemoScene.Definition(BoardBenchmark.Options())
            : new SceneDefinition("Bare", _ =>
            {
                var root = new SceneObject("Bare");
                root.Node.Stretch();
                root.AddComponent<Tintvale.Platform.UI.Canvas>();
            });
        using var host = new MonoGameHost(new MonoGameHostOptions
        {
            BuildList = [new SceneDefinition(scene.Name, s =>
            {
                scene.Build(s);
                new SceneObject("Probe").AddComponent<FrameProbe>();
            })],
            FrameLimit = frames + FrameProbe.Warmup,
        });
        host.Run();
        FrameProbe.Clock.Stop();
        var measured = Math.Max(1, FrameProbe.Count - FrameProbe.Warmup);
        var stopwatch = FrameProbe.Clock;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms-per-frame {stopwatch.Elapsed.TotalMilliseconds / measured:F4}"));
        return 0;
    }
}

/// <summary>Counts frames and starts the clock once the warm-up frames are over.</summary>
internal sealed class FrameProbe : Component
{
    public const int Warmup = 60;

    public static Stopwatch Clock { get; } = new();

    public static int Count { get; private set; }

    protected override void Update()
    {
        Count++;
        if (Count == Warmup)
        {
            Clock.Restart();
        }
    }
}

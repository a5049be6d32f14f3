using System.Diagnostics;
using System.Globalization;
using Tintvale.Game.Board;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.MonoGame;

// Modes: (none) | bench [frames]   headless frame cost of the busiest board against the 60 fps budget
//        shot FILE [options]       renders the board demo in the real window and writes the last frame as a PNG
//          --mode rest|pour|joined  --frames N  --level K  --style Bottle_XX  --background Background_XX
//          --add-bottle  --confetti  --window WxH  --pour-frame N
var mode = args.Length > 0 ? args[0] : "bench";
return mode switch
{
    "bench" => BoardBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200),
    "shot" when args.Length > 1 => Shot.Run(args[1], args.Skip(2).ToArray()),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: board-bench [bench [frames] | shot FILE [--mode rest|pour|joined] [--frames N] [--level K] " +
        "[--style ID] [--background ID] [--add-bottle] [--confetti] [--window WxH] [--pour-frame N]]");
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
                case "--confetti":
                    options = options with { Confetti = true };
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

    public static int Run(int frames)
    {
        var level = LargestLevel();
        var options = new BoardDemoOptions
        {
            LevelIndex = level,
            AddBottle = true,
            Mode = BoardDemoMode.JoinedPours,
            PourFrame = 2,
            Confetti = true,
        };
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
            if (driver.Board.RunningAnimations.Any(a => a.GetPouringOutBottlesIds().Count >= 2))
            {
                joinedFrames++;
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

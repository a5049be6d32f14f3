/*
 * Measures and photographs the demo board from the command line. The first argument picks the
 * mode: BoardBenchmark steps the scene in a headless host and times each frame, Shot renders it in
 * a real host and saves a picture, and WindowBenchmark compares window frame times. For that
 * comparison the program starts itself again as child processes in the window-run mode, where
 * RunOne measures either the board, with a FrameProbe in its scene, or PlainDrawListGame replaying
 * the recorded draw lists. Each child reports through one "ms-per-frame" line on standard output,
 * which the parent parses.
 */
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
//        window [frames]                 window frame time of that board against a plain MonoGame program drawing
//                                        the same draw lists (child processes)
//        shot FILE [options]             renders the board demo in the real window, writes the last frame as a PNG
//          --mode rest|pour|joined  --frames N  --level K  --style Bottle_XX  --background Background_XX
//          --add-bottle  --select  --confetti  --symbols  --window WxH  --pour-frame N
//        TINTVALE_SYMBOLS=on draws the colour symbols in every mode.
if (Environment.GetEnvironmentVariable("TINTVALE_SYMBOLS") == "on")
{
    // Applied before the mode is chosen, so it holds for each of them. Child processes inherit the
    // environment variable and come through here as well.
    Tintvale.Game.Settings.ColorSymbolsSetting.SetForRun(true);
}
var mode = args.Length > 0 ? args[0] : "bench";
// The window-run mode is meant for WindowBenchmark.Child and is therefore absent from the usage
// text. A shot without a file name falls through to Usage and exit code 2.
return mode switch
{
    "bench" => BoardBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200, args.Length > 2 && args[2] == "rest"),
    "shot" when args.Length > 1 => Shot.Run(args[1], args.Skip(2).ToArray()),
    "window" => WindowBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600),
    "window-run" when args.Length > 2 => WindowBenchmark.RunOne(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null),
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
            // Moves the loop's own index on to the value and returns it, so the loop does not read
            // that value as an option. For "--level 5", i ends on "5" and the next round starts
            // after it.
            string Next() => args[++i];
            switch (args[i])
            {
                case "--mode":
                    // The options are immutable, so each switch replaces them with a changed copy.
                    // Mode words other than pour and joined give the board at rest.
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
                    // Takes the form WIDTHxHEIGHT with a lower-case x: 540x960 gives a width of
                    // 540 and a height of 960.
                    var parts = Next().Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        // Without a display, SDL has to use its offscreen driver, and it reads this variable when
        // it initialises, so it is set before the host is created. On Unix,
        // Environment.SetEnvironmentVariable does not change the environment that native libraries
        // see, hence the separate helper.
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
        // The exit code follows the saved picture and not merely the end of the run, so scripts
        // can rely on it.
        return host.ScreenshotSaved ? 0 : 1;
    }
}

/// <summary>
/// The largest shipped board plus the extra bottle, two sources pouring into one target over and over, confetti
/// playing: the headless cost of a frame (update and draw list) as a share of the 16.7 ms budget.
/// </summary>
internal static class BoardBenchmark
{
    /// <summary>
    /// One frame at 60 frames a second, about 16.67 ms; the window benchmark uses it too.
    /// </summary>
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>
    /// Needs at least one frame, because the average and the percentiles are read from the samples.
    /// The resting variant keeps the same level and extra bottle, so its figures compare directly
    /// with the busy one.
    /// </summary>
    public static int Run(int frames, bool atRest = false)
    {
        var options = atRest ? Options() with { Mode = BoardDemoMode.Rest, Confetti = false } : Options();
        var level = options.LevelIndex;
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildList = [BoardDemoScene.Definition(options)] });
        // Warm: the JIT's tiers settle within a couple of seconds (the published game is compiled ahead of time), so
        // frames before that measure the compiler, not the frame.
        var warmup = Stopwatch.StartNew();
        // The time is checked only between batches of 60 frames, so the warm-up runs slightly past
        // two seconds. The board already plays during it, and PoursStarted therefore includes
        // pours from before the measurement.
        while (warmup.Elapsed < TimeSpan.FromSeconds(2))
        {
            host.StepFrames(60);
        }
        var driver = Scenes.FindObjectOfType<BoardDemoDriver>() ?? throw new InvalidOperationException("The demo did not start.");
        var samples = new double[frames];
        var stopwatch = new Stopwatch();
        // Counts allocations of this thread only. The span covers the whole sampling loop,
        // including the check for joined pours.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var joinedFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            stopwatch.Restart();
            host.StepFrames(1);
            samples[i] = stopwatch.Elapsed.TotalMilliseconds;
            // Runs after the sample is taken, so it does not add to the frame time. The break
            // counts a frame once even if several animations have two sources, and the total shows
            // whether the run really exercised joined pours.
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
        // The percentiles below are positions in the sorted array. With 1200 frames, p50 is
        // element 600, p95 is element 1140 and the maximum is element 1199.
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

    /// <summary>
    /// Shared by the headless and the window benchmark, so both measure the same board. Each call
    /// searches the levels again through LargestLevel.
    /// </summary>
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
        // Compares the bottle counts of level indexes 0 to 999. The strict comparison keeps the
        // lowest index among equals, and starting from -1 makes level 0 the first candidate
        // whatever its count.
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
/// Frame time in the real window: the busiest board (as in the headless benchmark) against a plain MonoGame program
/// drawing the draw lists the board sent to the device (recorded in a run of its own), each in its own process,
/// alternating five times; medians and their ratio: what the engine adds to a frame beyond the drawing itself.
/// </summary>
internal static class WindowBenchmark
{
    public static int Run(int frames)
    {
        // The children are started from the executable next to this program's assemblies, so it
        // must be present there under the name board-bench.
        var self = Path.Combine(AppContext.BaseDirectory, "board-bench");
        // The process id keeps simultaneous benchmark runs from sharing a file.
        var list = Path.Combine(Path.GetTempPath(), $"tintvale-board-list-{Environment.ProcessId}.bin");
        var board = new List<double>();
        var plain = new List<double>();
        try
        {
            // The board run leaves its last frame's draw list behind for the plain program.
            board.Add(Child(self, "board", frames, list));
            // Board and plain runs take turns, so that slow drift of the machine, such as heat or
            // background load, affects both lists alike.
            for (var i = 0; i < 5; i++)
            {
                board.Add(Child(self, "board", frames));
                plain.Add(Child(self, "plain", frames, list));
            }
        }
        finally
        {
            // Runs on failure too, so a child that breaks off leaves no recording in the temporary
            // folder.
            File.Delete(list);
        }
        // The first board run also recorded its draw lists and wrote them to disk within its timed
        // span, so its figure is dropped. Five values remain on each side.
        board.RemoveAt(0);
        var (g, p) = (Median(board), Median(plain));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Window frame time at 540 x 960 ({(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "SDL offscreen" : "display " + Environment.GetEnvironmentVariable("DISPLAY"))}), medians of 5: " +
            $"board {g:F3} ms, a plain MonoGame program drawing the board's recorded draw lists {p:F3} ms: {g / p:F2} x; " +
            $"board frame {g / BoardBenchmark.BudgetMs:P1} of the 16.7 ms budget"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place, which does no harm here as the order of the runs no
        // longer matters. With five values the result is element 2.
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Child(string self, string what, int frames, string? list = null)
    {
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("window-run");
        info.ArgumentList.Add(what);
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        if (list is not null)
        {
            info.ArgumentList.Add(list);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The child did not start.");
        // Standard error is drained in the background, because a child that fills an unread pipe
        // would block. Standard output is read to its end before waiting for the exit for the same
        // reason.
        _ = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Other output may surround the measurement, so the last line with the prefix is taken:
        // "ms-per-frame 4.1250" gives 4.125. If there is none, the exception carries the child's
        // output to help find the cause.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("ms-per-frame ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"No measurement from the {what} run: {output}");
        return double.Parse(line["ms-per-frame ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs inside a child process and measures one program once. For the plain run the list is the
    /// input and is required; for the board run it is optional and names the file to record to.
    /// </summary>
    public static int RunOne(string what, int frames, string? list)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        }
        if (what == "plain")
        {
            using var stream = File.OpenRead(list ?? throw new ArgumentException("plain needs the draw list file"));
            using var game = new PlainDrawListGame(DrawListRecording.Load(stream), frames);
            game.Run();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms-per-frame {game.MillisecondsPerFrame:F4}"));
            return 0;
        }
        var scene = BoardDemoScene.Definition(BoardBenchmark.Options());
        // Wraps the demo scene's build to add an object with a FrameProbe, leaving the board
        // itself as in the other modes. The frame limit is raised by the warm-up, so the requested
        // number of frames is left to measure.
        using var host = new MonoGameHost(new MonoGameHostOptions
        {
            BuildList = [new SceneDefinition(scene.Name, s =>
            {
                scene.Build(s);
                new SceneObject("Probe").AddComponent<FrameProbe>();
            })],
            FrameLimit = frames + FrameProbe.Warmup,
            RecordFrames = list is not null,
        });
        host.Run();
        if (list is not null && host.Recording is { } recording)
        {
            using var stream = File.Create(list);
            recording.Save(stream);
        }
        FrameProbe.Clock.Stop();
        // Only frames after the warm-up are on the clock, so a Count of 660 gives 600 measured
        // frames. The lower bound of 1 prevents a division by zero in a run that ended early.
        var measured = Math.Max(1, FrameProbe.Count - FrameProbe.Warmup);
        var stopwatch = FrameProbe.Clock;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms-per-frame {stopwatch.Elapsed.TotalMilliseconds / measured:F4}"));
        return 0;
    }
}

/// <summary>Counts frames and starts the clock once the warm-up frames are over.</summary>
internal sealed class FrameProbe : Component
{
    /// <summary>
    /// Also used by PlainDrawListGame, so both sides of the comparison leave out the same number of
    /// opening frames.
    /// </summary>
    public const int Warmup = 60;

    /// <summary>
    /// Static, so RunOne can read the clock and the count after the host has finished. Neither is
    /// set back between runs, which fits one measurement per process.
    /// </summary>
    public static Stopwatch Clock { get; } = new();

    public static int Count { get; private set; }

    protected override void Update()
    {
        Count++;
        // The equality starts the clock exactly once; from then on the measured frames are Count
        // minus Warmup.
        if (Count == Warmup)
        {
            Clock.Restart();
        }
    }
}

/// <summary>
/// A plain MonoGame program: one window set up as the game's is (no vertical sync, frames back to back), drawing the
/// board's recorded draw lists, frame after frame, with the same states and shader, and nothing else.
/// </summary>
internal sealed class PlainDrawListGame : Microsoft.Xna.Framework.Game
{
    private readonly DrawListRecording _list;
    private readonly int _frames;
    private readonly Stopwatch _clock = new();
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
    private Microsoft.Xna.Framework.Graphics.Texture2D[] _textures = [];
    private Microsoft.Xna.Framework.Graphics.SpriteEffect? _effect;
    /// <summary>
    /// Scissoring must be enabled for the per-batch rectangles set in Draw to clip anything.
    /// </summary>
    private readonly Microsoft.Xna.Framework.Graphics.RasterizerState _rasterizer = new()
    {
        CullMode = Microsoft.Xna.Framework.Graphics.CullMode.None,
        ScissorTestEnable = true,
    };
    private int _count;

    public PlainDrawListGame(DrawListRecording list, int frames)
    {
        _list = list;
        _frames = frames;
        // The window takes the size stored in the recording, so the recorded vertices and scissor
        // rectangles cover the same area.
        _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = list.Width,
            PreferredBackBufferHeight = list.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
        };
        // A fixed step would hold the loop at its target rate and hide the real cost of a frame.
        // MonoGame also sleeps while its window is inactive, so that pause is set to zero.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
    }

    /// <summary>
    /// Meaningful once Run has returned, when Draw has stopped the clock.
    /// </summary>
    public double MillisecondsPerFrame => _clock.Elapsed.TotalMilliseconds / Math.Max(1, _count - FrameProbe.Warmup);

    protected override void LoadContent()
    {
        _effect = new Microsoft.Xna.Framework.Graphics.SpriteEffect(GraphicsDevice);
        // Uploaded once, before drawing starts. The order of the recording must be kept, because
        // batches refer to textures by their index in this array.
        _textures = _list.Textures.Select(t =>
        {
            var texture = new Microsoft.Xna.Framework.Graphics.Texture2D(GraphicsDevice, t.Width, t.Height);
            texture.SetData(t.Pixels);
            return texture;
        }).ToArray();
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        _count++;
        // The clock starts within draw number 60 and stops at the end of the last one, so with 600
        // frames it spans draws 60 to 660.
        if (_count == FrameProbe.Warmup)
        {
            _clock.Restart();
        }
        var device = GraphicsDevice;
        // The previous frame left the rectangle of its last batch behind, so the full window is
        // restored first.
        device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, _list.Width, _list.Height);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        device.BlendState = Microsoft.Xna.Framework.Graphics.BlendState.AlphaBlend;
        device.DepthStencilState = Microsoft.Xna.Framework.Graphics.DepthStencilState.None;
        device.RasterizerState = _rasterizer;
        device.SamplerStates[0] = Microsoft.Xna.Framework.Graphics.SamplerState.LinearClamp;
        // Replays the recorded frames in a cycle, so the recording needs at least one. With three
        // frames, a count of 4 draws frame 1.
        var frame = _list.Frames[_count % _list.Frames.Count];
        foreach (var batch in frame.Batches)
        {
            // An empty clip rectangle lets no pixel through, so the batch is skipped without a
            // draw call.
            if (batch.Scissor.Width <= 0 || batch.Scissor.Height <= 0)
            {
                continue;
            }
            device.ScissorRectangle = batch.Scissor;
            // Applying the pass can rebind the texture slots from the effect's own parameters, so
            // the batch's texture has to be set after it.
            _effect!.CurrentTechnique.Passes[0].Apply();
            device.Textures[0] = _textures[batch.Texture];
            // The call expects a number of triangles and not of indices: 6 indices make 2
            // triangles.
            device.DrawUserIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, frame.Vertices, batch.VertexStart,
                batch.VertexCount, frame.Indices, batch.IndexStart, batch.IndexCount / 3);
        }
        base.Draw(gameTime);
        if (_count >= _frames + FrameProbe.Warmup)
        {
            // The clock is stopped before Exit, so closing the window is not part of the
            // measurement.
            _clock.Stop();
            Exit();
        }
    }
}

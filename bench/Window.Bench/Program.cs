/*
 * Launches the bare window (this same program with `baseline`) and the game as child processes,
 * timing each until it prints its first-frame line on standard output. Main either becomes the
 * bare window or parses the options for Compare, which gets start settings from Start, has Measure
 * run one child at a time and reduces the samples with Median. Parent and children agree only on
 * that line of text, so the marker here must stay identical to the one the game prints. A
 * comparison exits with 0 within the limit and 1 above it; a child that shows no frame ends it
 * with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tintvale.Window.Bench;

/// <summary>
/// Start-up of the game against a bare MonoGame window: process start to first presented frame, measured side by side
/// in one run (alternating, after one warm-up each), medians and their ratio.
/// <c>window-bench [--runs N] [--limit R] [--scene NAME]</c> (<c>--scene title</c> measures the window layer with the
/// title stand-in instead of the game); <c>window-bench baseline</c> is the bare window itself.
/// </summary>
public static class Program
{
    private const string Marker = "first-frame";
    /// <summary>
    /// Applied twice per child: to the search for the marker, then afresh to the wait for its exit.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args is ["baseline"])
        {
            using var bare = new BareWindow();
            bare.Run();
            return 0;
        }
        var runs = 7;
        var limit = 1.3;
        string? scene = null;
        // Options come in name and value pairs. A value that fails its `when` test, such as
        // `--runs 0`, falls through to the default case and ends with the usage text and code 2.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs" when int.TryParse(args[i + 1], out var n) && n >= 1:
                    runs = n;
                    break;
                // Parsed with the invariant culture, so 1.3 means the same whatever the machine's
                // locale.
                case "--limit" when double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r > 0:
                    limit = r;
                    break;
                case "--scene":
                    scene = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine("Usage: window-bench [--runs N] [--limit RATIO] [--scene NAME] | window-bench baseline");
                    return 2;
            }
        }
        return Compare(runs, limit, scene);
    }

    private static int Compare(int runs, double limit, string? scene)
    {
        var dir = AppContext.BaseDirectory;
        var self = Path.Combine(dir, "window-bench");
        var game = Path.Combine(dir, "tintvale");
        // The process id gives each bench its own data folder, apart from a player's save and its
        // lock. All game runs of one bench share it, so the warm-up fills it for the timed ones.
        var data = Path.Combine(Path.GetTempPath(), "tintvale-bench-" + Environment.ProcessId);
        using var display = XvfbDisplay.Acquire();
        Console.WriteLine($"Display: {(display.HasX ? display.Display + (display.OwnsServer ? " (own Xvfb)" : "") : "none, SDL offscreen driver")}");
        ProcessStartInfo Baseline() => Start(display, self, "baseline");
        string[] gameArgs = scene is null ? ["--frames", "1", "--data-dir", data] : ["--frames", "1", "--data-dir", data, "--scene", scene];
        ProcessStartInfo Game() => Start(display, game, gameArgs);
        try
        {
            // Warm the file cache and the GL driver once for each.
            Measure(Baseline());
            Measure(Game());
            var baseline = new List<double>();
            var tintvale = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                // Swapping the order spreads any advantage of going second over both sides: with 7
                // runs the bare window goes first in 4 and the game in 3.
                if (i % 2 == 0)
                {
                    baseline.Add(Measure(Baseline()));
                    tintvale.Add(Measure(Game()));
                }
                else
                {
                    tintvale.Add(Measure(Game()));
                    baseline.Add(Measure(Baseline()));
                }
                Console.WriteLine($"run {i + 1}: bare window {baseline[^1],7:0.0} ms   tintvale {tintvale[^1],7:0.0} ms");
            }
            var b = Median(baseline);
            var t = Median(tintvale);
            var ratio = t / b;
            Console.WriteLine($"median of {runs}: bare window {b:0.0} ms, tintvale{(scene is null ? "" : " --scene " + scene)} {t:0.0} ms");
            Console.WriteLine($"start-up ratio tintvale / bare window = {ratio:0.00} (limit {limit:0.00}): {(ratio <= limit ? "ok" : "TOO SLOW")}");
            // The unrounded ratio is compared, so with a limit of 1.3 a ratio of 1.304 prints as
            // 1.30 and still fails.
            return ratio <= limit ? 0 : 1;
        }
        finally
        {
            try
            {
                // A missing folder raises DirectoryNotFoundException, which is an IOException, so
                // a game that failed before creating it does not hide the real error here.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static ProcessStartInfo Start(XvfbDisplay display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        display.Apply(start);
        // The game prints its marker only when this variable is set. The bare window prints its
        // own regardless.
        start.Environment["TINTVALE_FIRST_FRAME_MARK"] = "1";
        return start;
    }

    /// <summary>Milliseconds from starting the process to its "first-frame" line.</summary>
    private static double Measure(ProcessStartInfo start)
    {
        // Started before the process, so the cost of creating it counts as start-up time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        // Standard error is redirected, so it has to be drained: a child that filled the pipe
        // would block and never reach its first frame.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? elapsed = null;
        while (clock.Elapsed < s_timeout)
        {
            var line = process.StandardOutput.ReadLine();
            // End of output before the marker: the child has closed its side, and `elapsed` stays
            // null.
            if (line is null)
            {
                break;
            }
            if (line == Marker)
            {
                elapsed = clock.Elapsed.TotalMilliseconds;
                break;
            }
        }
        // The time is already taken, so shutdown is not measured. Reading the rest keeps the child
        // from blocking on a full pipe while it exits, and the next game run needs this one gone
        // to lock the shared data folder.
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
        }
        return elapsed ?? throw new InvalidOperationException($"{Path.GetFileName(start.FileName)} presented no frame (exit code {(process.HasExited ? process.ExitCode : -1)}).");
    }

    /// <summary>
    /// Needs at least one value, which the `--runs` check ensures. Seven values give index 3 of the
    /// sorted array; four give the mean of indexes 1 and 2.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The bare MonoGame window: same size, title and settings as the game's scripted runs; one frame.</summary>
    private sealed class BareWindow : Microsoft.Xna.Framework.Game
    {
        private readonly GraphicsDeviceManager _graphics;
        private bool _presented;

        public BareWindow()
        {
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 540,
                PreferredBackBufferHeight = 960,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            Window.Title = "Tint Vale";
            Window.AllowUserResizing = true;
            IsMouseVisible = true;
            IsFixedTimeStep = false;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // The base call presents the frame, so the marker must come after it to mean that a
            // frame was shown.
            base.EndDraw();
            // Guards against a further frame being drawn before the exit takes effect, which would
            // print the marker again.
            if (!_presented)
            {
                _presented = true;
                Console.WriteLine(Marker);
                Console.Out.Flush();
                Exit();
            }
        }
    }
}

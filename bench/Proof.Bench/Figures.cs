/*
 * Builds two helper benches, then runs four measurements one after another on a shared display and
 * prints them to the console. Figures come either from child processes, watched through their
 * output lines or through /proc, or from a game host stepped inside this process. Run sets the
 * order, and the headless game has to come before the memory step, because that step also reports
 * what this process used for it. A child that does not start, or a bench that fails or overruns,
 * surfaces as an exception, so Run returns 0 only when all steps finished. The repository lookup
 * and the run-to-end helper are shared with the release bench.
 */
using System.Diagnostics;
using System.Globalization;
using Tintvale.Desktop;
using Tintvale.Game.App;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Proof.Bench;

/// <summary>
/// The figures of the finished game, each beside what it is compared with, measured in one run: start-up to the first
/// frame and to the first frame that takes taps against a bare MonoGame window (the start-up bench's baseline
/// program); window frame time on the largest board during joined pours with confetti against a bare window (the board
/// bench's measurement); the whole game's headless frame cost during play as a share of 16.7 ms; peak memory.
/// </summary>
internal static class Figures
{
    /// <summary>
    /// One frame at 60 Hz, about 16.67 ms. A mean of 1.667 ms is therefore printed as 10 % of the
    /// budget.
    /// </summary>
    private const double BudgetMs = 1000.0 / 60.0;
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The number of runs must be at least 1, since the medians are taken over that many samples.
    /// It governs the start-up part alone; the frame counts of the other parts are fixed here.
    /// </summary>
    public static int Run(int runs)
    {
        var repo = FindRepository();
        Console.WriteLine("Building the start-up and board benches ...");
        foreach (var project in new[] { "bench/Window.Bench", "bench/Board.Bench" })
        {
            // Built before the first measurement, so compiling does not compete with a timed
            // process. The two paths below must match the configuration and target framework used
            // here.
            RunToEnd(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", Path.Combine(repo, project)]), TimeSpan.FromMinutes(5));
        }
        var windowBench = Path.Combine(repo, "bench/Window.Bench/bin/Release/net10.0/window-bench");
        var boardBench = Path.Combine(repo, "bench/Board.Bench/bin/Release/net10.0/board-bench");

        // Held until Run returns, so all the windowed children use the same display.
        using var display = XvfbDisplay.Acquire();
        Console.WriteLine($"Display: {(display.HasX ? display.Display + (display.OwnsServer ? " (own Xvfb)" : "") : "none, SDL offscreen driver")}; " +
            $"{Environment.ProcessorCount} cores");
        Console.WriteLine();
        StartUp(display, windowBench, runs);
        Console.WriteLine();
        Console.WriteLine("Window frame time, largest board, joined pours, confetti (board bench):");
        Echo(display, boardBench, "window", "600");
        Console.WriteLine();
        Console.WriteLine("Headless frame cost:");
        Echo(display, boardBench, "bench", "1200");
        HeadlessGame(3600);
        Console.WriteLine();
        PeakMemory(display, 3600);
        return 0;
    }

    /// <summary>Process start to "first-frame" and to "interactive-frame", alternating with the bare window.</summary>
    private static void StartUp(XvfbDisplay display, string windowBench, int runs)
    {
        // The process id keeps two benches running at once out of each other's folder.
        var data = Path.Combine(Path.GetTempPath(), "tintvale-proof-start-" + Environment.ProcessId);
        try
        {
            // Made anew for each launch, because Marks changes the start info it is given.
            ProcessStartInfo Bare()
            {
                var start = new ProcessStartInfo(windowBench, ["baseline"]);
                display.Apply(start);
                return start;
            }
            ProcessStartInfo Game()
            {
                var start = GameProcess.StartInfo(display, ["--data-dir", data]);
                start.Environment[DesktopApp.FirstFrameMarkVariable] = "1";
                return start;
            }
            // One untimed launch of each program, results dropped, so the cost of a first load
            // from disk does not land in the samples. The game's launch also goes through the data
            // folder once before the timed ones.
            Marks(Bare());
            Marks(Game());
            var bare = new List<double>();
            var first = new List<double>();
            var interactive = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                // Bare window and game take turns within a round, so a slow drift of the machine's
                // speed touches both lists alike instead of favouring one.
                bare.Add(Marks(Bare())["first-frame"]);
                var game = Marks(Game());
                first.Add(game["first-frame"]);
                interactive.Add(game[InteractiveMark.Line]);
            }
            // Three independent medians: the two game figures need not come from the same launch.
            // With a bare median of 200 ms and a game median of 300 ms, the ratio printed is 1.50
            // x.
            var (b, f, t) = (Median(bare), Median(first), Median(interactive));
            Console.WriteLine($"Start-up, median of {runs} (process start to the frame on screen):");
            Console.WriteLine(Invariant($"  bare MonoGame window, first frame     {b,7:0} ms"));
            Console.WriteLine(Invariant($"  tintvale, first frame                 {f,7:0} ms   {f / b,5:0.00} x the bare window"));
            Console.WriteLine(Invariant($"  tintvale, first frame that takes taps {t,7:0} ms   {t / b,5:0.00} x the bare window"));
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>Milliseconds from process start to each marker line; the process is stopped after the last one.</summary>
    private static Dictionary<string, double> Marks(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // Started before the process, so the cost of launching it is part of each mark.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        // The handler discards the text, but the stream must still be drained: a child that fills
        // the error pipe would block and never reach its marker.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var marks = new Dictionary<string, double>();
        // Chosen by the executable's file name: the game has to print both markers, any other
        // program just "first-frame". Renaming the game's executable would make this stop after
        // one marker, and the lookup of the interactive mark in StartUp would then fail.
        var wanted = Path.GetFileName(start.FileName) == "tintvale" ? 2 : 1;
        // Ends when enough different markers are in, when the time limit has passed as a line is
        // about to be read, or when the output closes. A repeated marker overwrites its time
        // without raising the count.
        while (marks.Count < wanted && clock.Elapsed < s_timeout && process.StandardOutput.ReadLine() is { } line)
        {
            if (line is "first-frame" or InteractiveMark.Line)
            {
                marks[line] = clock.Elapsed.TotalMilliseconds;
            }
        }
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
        // A partial result is refused, so a median is never built from launches with a missing
        // mark.
        return marks.Count == wanted ? marks : throw new InvalidOperationException($"{Path.GetFileName(start.FileName)} printed {string.Join(", ", marks.Keys)} only.");
    }

    /// <summary>The whole game headless, the solver playing, each frame timed.</summary>
    private static void HeadlessGame(int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintvale-proof-headless-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        // The game's log would only interleave with the figures.
        var previousSink = PlatformLog.Sink;
        // Put back in the finally block, because the sink is static and outlives this method.
        PlatformLog.Sink = new TextWriterLogSink(TextWriter.Null);
        try
        {
            // Scoped to the try block, so the host is disposed before the finally block restores
            // the sink and deletes its data folder.
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                BuildList = GameBuild.Scenes,
                DataFolder = folder,
                ConfigureRuntime = Tintvale.Testing.HeadlessGame.Services(),
            });
            Autoplay.Start(host.Runtime);
            // Untimed frames first, which keeps start-up and much of the just-in-time compilation
            // out of the samples.
            host.StepFrames(300);
            // Allocated before the byte counter is read, so the array itself is not charged to the
            // frames.
            var samples = new double[frames];
            var clock = new Stopwatch();
            // Counts this thread alone; what the game allocates on worker threads is not in the
            // per-frame figure.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                clock.Restart();
                host.StepFrame();
                samples[i] = clock.Elapsed.TotalMilliseconds;
            }
            var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
            var level = Scenes.FindObjectOfType<GameScene>()?.LevelText?.Content ?? "?";
            // Sorted after the last frame, since the percentile and the maximum are read by
            // position.
            Array.Sort(samples);
            var mean = samples.Average();
            // For 3600 frames this is index 3420, so 3420 samples sort before it and 179 after it.
            var p95 = samples[(int)(frames * 0.95)];
            Console.WriteLine(Invariant($"  whole game, solver playing ({frames} frames, reached \"{level}\"): mean {mean:0.000} ms ({mean / BudgetMs:P1} of 16.7 ms), ")
                + Invariant($"p95 {p95:0.000} ms ({p95 / BudgetMs:P1}), max {samples[^1]:0.000} ms; {allocated:0} bytes allocated per frame"));
        }
        finally
        {
            PlatformLog.Sink = previousSink;
            TryDelete(folder);
        }
    }

    /// <summary>Peak resident memory of the game in the window while the solver plays.</summary>
    private static void PeakMemory(XvfbDisplay display, int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "tintvale-proof-memory-" + Environment.ProcessId);
        var shot = Path.Combine(data, "last.png");
        try
        {
            // The frame limit is what ends the game; the polling loop below has no time limit of
            // its own and waits for that exit.
            var start = GameProcess.StartInfo(display, ["--data-dir", data, "--autoplay", "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("tintvale did not start.");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            long peak = 0;
            var status = $"/proc/{process.Id}/status";
            while (!process.WaitForExit(100))
            {
                try
                {
                    // VmHWM is the kernel's own high-water mark, so a peak between two polls still
                    // shows in the next one. Growth in the last moments before exit, after the
                    // final poll, is not seen.
                    var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                    // A line such as "VmHWM: 204800 kB" splits on spaces with the number at index
                    // 1, printed below as 200 MB. An exiting process may have no such line, and
                    // the earlier peak then stands.
                    peak = line is null ? peak : Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
                }
                catch (IOException)
                {
                    // Gone between the check and the read.
                }
            }
            Console.WriteLine(Invariant($"Peak memory: tintvale in the window, solver playing {frames} frames: {peak / 1024.0:0} MB resident at most"));
            // These two values are bytes divided by a million, while the game's peak is kB divided
            // by 1024, so the megabytes differ by about 5 %. Passing true asks for a collection
            // first, so the heap figure is close to what is still referenced.
            Console.WriteLine(Invariant($"             this process after the headless game: {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB working set at most, ")
                + Invariant($"{GC.GetTotalMemory(true) / 1e6:0.0} MB managed heap now"));
        }
        finally
        {
            TryDelete(data);
        }
    }

    /// <summary>
    /// Runs a bench on the shared display and prints its output indented, all at once after it has
    /// ended, since RunToEnd returns the text as a whole.
    /// </summary>
    private static void Echo(XvfbDisplay display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args);
        display.Apply(start);
        foreach (var line in RunToEnd(start, TimeSpan.FromMinutes(10)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Console.WriteLine("  " + line.TrimEnd());
        }
    }

    /// <summary>
    /// Returns the standard output of a program that exits with 0, and throws on a timeout or any
    /// other exit code. Error messages quote ArgumentList, so callers should pass arguments as a
    /// list rather than as one string.
    /// </summary>
    internal static string RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        // Both streams are read in the background before waiting; reading one to its end first
        // could deadlock with a child blocked on the other's full pipe.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree, because dotnet and scripts start children of their own that would
            // otherwise keep running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed: {output.Result}{error.Result}");
        }
        return output.Result;
    }

    /// <summary>
    /// Walks up from the folder of the running program until one holds the solution file. From
    /// bench/Proof.Bench/bin/Release/net10.0 that takes five steps up.
    /// </summary>
    internal static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintvale.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository (Tintvale.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The middle value, or the mean of the two middle ones for an even count: 100, 110, 130, 150
    /// gives 120. Sorts a copy, and needs at least one value.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Takes a FormattableString so the numbers are formatted here, with a decimal point whatever
    /// the machine's culture. Two interpolated strings joined with + are already a plain string,
    /// which is why long lines wrap each half separately.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Called from finally blocks, where a thrown IOException would replace the error that ended
    /// the measurement.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A temporary folder left behind does no harm.
        }
    }
}

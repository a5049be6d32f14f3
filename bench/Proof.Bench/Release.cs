/*
 * Prepares three executables (the published game and a bare window in two builds), then prints
 * four comparisons made by launching them as child processes on one display. Run finds or builds
 * the programs, creates one scratch folder and hands both to the measuring steps, which use
 * separate data folders inside it so saved progress does not pass from one step to the next.
 * Start-up is timed by LaunchToExit, memory is sampled by Watch from /proc, and CPU use is read
 * from /proc directly, so the bench needs Linux. Children get redirected output that must be
 * drained, and those that do not end by themselves are killed by the step that started them.
 */
using System.Diagnostics;
using System.Globalization;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;

namespace Tintvale.Proof.Bench;

/// <summary>
/// The published game (build/publish.sh: NativeAOT for this machine) against a bare MonoGame window, plain and compiled
/// ahead of time: launch to exit of one saved frame (alternating, medians), peak resident memory during 20 s of
/// autoplay against the bare window presenting for 20 s, the CPU of a still board, and resident memory of autoplay from
/// minute 1 to minute 1 + <c>growthMinutes</c>.
/// </summary>
internal static class Release
{
    /// <summary>
    /// Limit for one launch in LaunchToExit; the memory and CPU steps set their own durations.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Expects at least one run, because medians are taken over the runs. With growthMinutes at
    /// zero or below, the growth step is skipped and the others still run.
    /// </summary>
    public static int Run(int runs, double growthMinutes)
    {
        var repo = Figures.FindRepository();
        // Anything that is not Arm64 is taken as x64. The value names the game's folder under dist
        // and is the target of the ahead-of-time publish, so both compared programs are built for
        // the same platform.
        var rid = $"linux-{(System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "arm64" : "x64")}";
        var game = Path.Combine(repo, "dist", $"tintvale-{rid}", "tintvale");
        // A game already in dist is measured as it stands; publishing happens only when the
        // executable is absent. After a change to the game, publish again or remove that folder to
        // have the change measured.
        if (!File.Exists(game))
        {
            Console.WriteLine("Publishing the game (build/publish.sh) ...");
            Figures.RunToEnd(new ProcessStartInfo(Path.Combine(repo, "build", "publish.sh")), TimeSpan.FromMinutes(10));
        }
        Console.WriteLine("Building the bare window, plain and ahead of time ...");
        var project = Path.Combine(repo, "bench", "BareWindow");
        Figures.RunToEnd(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "--nologo", "-v", "q", project]), TimeSpan.FromMinutes(5));
        var aotDir = Path.Combine(repo, "dist", ".bench", "bare-window-aot");
        // Separate artifacts and output folders keep this publish away from the project's own bin
        // folder, where the plain build made just before is expected below.
        Figures.RunToEnd(new ProcessStartInfo("dotnet", ["publish", "-c", "Release", "-r", rid, "--self-contained", "-o", aotDir,
            "--artifacts-path", Path.Combine(repo, "dist", ".bench", "build"), "-p:PublishAot=true", "-p:TrimMode=full",
            "-p:ReadyToRunOnBuild=false", "--nologo", "-v", "q", project]), TimeSpan.FromMinutes(10));
        var bare = Path.Combine(project, "bin", "Release", "net10.0", "bare-window");
        var bareAot = Path.Combine(aotDir, "bare-window");

        // Acquired after the builds and released when Run returns, so the measuring steps share
        // one display.
        using var display = XvfbDisplay.Acquire();
        Console.WriteLine($"Display: {(display.HasX ? display.Display + (display.OwnsServer ? " (own Xvfb)" : "") : "none, SDL offscreen driver")}; " +
            $"{Environment.ProcessorCount} cores; game {game}");
        var scratch = Path.Combine(Path.GetTempPath(), "tintvale-proof-release-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        try
        {
            StartUp(display, game, bare, bareAot, scratch, runs);
            PeakMemory(display, game, bare, scratch);
            IdleCpu(display, game, scratch);
            Growth(display, game, scratch, growthMinutes);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Redirects both output streams, so whoever starts the process has to read them; otherwise a
    /// talkative child would stall on a full pipe.
    /// </summary>
    private static ProcessStartInfo Start(XvfbDisplay display, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        display.Apply(start);
        return start;
    }

    private static void StartUp(XvfbDisplay display, string game, string bare, string bareAot, string scratch, int runs)
    {
        var shot = Path.Combine(scratch, "shot.png");
        var data = Path.Combine(scratch, "start-data");
        // The order matters: the ratios at the end pick medians by index, with 0 the plain bare
        // window, 1 the ahead-of-time one and 2 the game. Each entry is a factory, giving every
        // launch a fresh start info. All three write the same picture file, which works because
        // launches never overlap.
        var programs = new (string Name, Func<ProcessStartInfo> Start)[]
        {
            ("bare MonoGame window", () => Start(display, bare, "shot", shot)),
            ("bare window, ahead of time", () => Start(display, bareAot, "shot", shot)),
            ("tintvale (published)", () => Start(display, game, "--data-dir", data, "--screenshot", shot, "--frames", "1")),
        };
        // One list per program, at the same index as in programs.
        var times = programs.Select(_ => new List<double>()).ToArray();
        foreach (var p in programs)
        {
            LaunchToExit(p.Start()); // warms the file cache and the GL driver
        }
        for (var round = 0; round < runs; round++)
        {
            // Each round in another order, so no program always runs right after the same other.
            for (var k = 0; k < programs.Length; k++)
            {
                // Rotates the starting program: round 0 runs 0, 1, 2, round 1 runs 1, 2, 0 and
                // round 2 runs 2, 0, 1. Over three rounds each program has thus been first, second
                // and last once.
                var i = (k + round) % programs.Length;
                times[i].Add(LaunchToExit(programs[i].Start()));
            }
        }
        var medians = times.Select(Median).ToArray();
        Console.WriteLine($"Launch to exit with one saved frame, median of {runs} (alternating):");
        for (var i = 0; i < programs.Length; i++)
        {
            Console.WriteLine(Invariant($"  {programs[i].Name,-28} {medians[i],6:0} ms"));
        }
        Console.WriteLine(Invariant($"  tintvale / bare window {medians[2] / medians[0]:0.00} x; tintvale / bare window ahead of time {medians[2] / medians[1]:0.00} x"));
    }

    /// <summary>
    /// Wall-clock milliseconds from just before the launch until the exit is noticed, so process
    /// creation and shutdown count too. Works only for programs that end by themselves, and throws
    /// on a timeout or a non-zero exit code rather than return a misleading time.
    /// </summary>
    private static double LaunchToExit(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} did not exit.");
        }
        // Read before the exit code is looked at, so nothing after the exit is added.
        var elapsed = clock.Elapsed.TotalMilliseconds;
        return process.ExitCode == 0 ? elapsed : throw new InvalidOperationException($"{start.FileName} exited with {process.ExitCode}.");
    }

    private static void PeakMemory(XvfbDisplay display, string game, string bare, string scratch)
    {
        // Autoplay has no end here, so Watch stops the game after 20 s.
        var gamePeak = Watch(Start(display, game, "--data-dir", Path.Combine(scratch, "peak-data"), "--autoplay"), TimeSpan.FromSeconds(20), null).Peak;
        // The bare window is told to present for 20 s; the limit of 25 s leaves it room to start
        // and to exit by itself, which ends Watch early.
        var barePeak = Watch(Start(display, bare, "present", "20"), TimeSpan.FromSeconds(25), null).Peak;
        // Peaks are in kB, so dividing by 1024 gives MB. The cast keeps the ratio from being an
        // integer division, which would print 1.00 for 150 against 100 instead of 1.50.
        Console.WriteLine(Invariant($"Peak resident memory: tintvale, 20 s of autoplay {gamePeak / 1024.0:0} MB; bare window presenting 20 s ")
            + Invariant($"{barePeak / 1024.0:0} MB; {(double)gamePeak / barePeak:0.00} x"));
    }

    private static void IdleCpu(XvfbDisplay display, string game, string scratch)
    {
        var data = Path.Combine(scratch, "idle-data");
        Directory.CreateDirectory(data);
        // The store is disposed before the game is launched, so the game opens the folder with the
        // saved index in it and nobody else holding it.
        using (var store = FileKeyValueStore.InFolder(data))
        {
            // Past the tutorial, whose finger moves for as long as it is shown.
            store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, 5);
        }
        using var process = Process.Start(Start(display, game, "--data-dir", data)) ?? throw new InvalidOperationException("tintvale did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Lets start-up work and opening animations pass before the first CPU reading.
            Thread.Sleep(TimeSpan.FromSeconds(8));
            var before = CpuSeconds(process.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(10));
            // CPU seconds used divided by wall seconds elapsed: 0.5 s over 10 s prints as 5 %. The
            // clock gives the real interval, as Sleep may last longer than asked. Work on several
            // threads adds up, so the share can exceed 100 %.
            var share = (CpuSeconds(process.Id) - before) / clock.Elapsed.TotalSeconds;
            Console.WriteLine(Invariant($"Still board, no input, 10 s: {share:P1} of one core"));
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    private static void Growth(XvfbDisplay display, string game, string scratch, double minutes)
    {
        if (minutes <= 0)
        {
            return;
        }
        // The baseline is taken at minute 1 rather than at launch, so loading is not counted as
        // growth. With 5 minutes the marks are 1 and 6, and the run lasts 6 minutes in all.
        var marks = new[] { TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1 + minutes) };
        var (_, resident) = Watch(Start(display, game, "--data-dir", Path.Combine(scratch, "growth-data"), "--autoplay"), marks[1], marks);
        Console.WriteLine(Invariant($"Resident memory of autoplay: minute 1 {resident[0] / 1024.0:0.0} MB, minute {1 + minutes:0.#} ")
            + Invariant($"{resident[1] / 1024.0:0.0} MB; {(resident[1] - resident[0]) / 1024.0:+0.0;-0.0} MB"));
    }

    /// <summary>Runs for <paramref name="duration"/> (then stops it): its peak resident memory, and its resident memory at
    /// each of <paramref name="marks"/>, in kB.</summary>
    private static (long Peak, long[] Resident) Watch(ProcessStartInfo start, TimeSpan duration, TimeSpan[]? marks)
    {
        // The marks must be in ascending order, because they are passed one at a time. Null means
        // that just the peak is wanted, and the second array is then empty.
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        long peak = 0;
        var resident = new long[marks?.Length ?? 0];
        var next = 0;
        // WaitForExit doubles as the 100 ms pause between samples and ends the loop early when the
        // program exits by itself.
        while (clock.Elapsed < duration && !process.WaitForExit(100))
        {
            var status = Status(process.Id);
            // A status that could not be read yields 0 here, which leaves the peak as it was.
            peak = Math.Max(peak, status.GetValueOrDefault("VmHWM"));
            if (marks is not null && next < marks.Length && clock.Elapsed >= marks[next])
            {
                resident[next++] = status.GetValueOrDefault("VmRSS");
            }
        }
        // Growth's last mark equals the duration, so the loop can run out just before that mark is
        // sampled. This takes the sample while the process has not yet been stopped.
        if (marks is not null && next < marks.Length)
        {
            resident[next] = Status(process.Id).GetValueOrDefault("VmRSS");
        }
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit();
        return (peak, resident);
    }

    /// <summary>
    /// Reads the lines of /proc status whose value starts with a whole number: "VmRSS:   52340 kB"
    /// becomes VmRSS = 52340, while text such as the program's name is skipped. A process that is
    /// gone gives an empty or partial result instead of an exception.
    /// </summary>
    private static Dictionary<string, long> Status(int pid)
    {
        var values = new Dictionary<string, long>();
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                var parts = line.Split(':', 2);
                if (parts.Length == 2 && parts[1].Trim().Split(' ')[0] is var number && long.TryParse(number, CultureInfo.InvariantCulture, out var kb))
                {
                    values[parts[0]] = kb;
                }
            }
        }
        catch (IOException)
        {
            // Gone between the check and the read.
        }
        return values;
    }

    /// <summary>
    /// Total processor time of the process so far, user plus system, over all its threads.
    /// </summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The program name stands in parentheses and may itself hold spaces or parentheses, so
        // splitting starts two characters after the last closing one. Index 0 is then the state,
        // the third field of the line, which puts user time (field 14) at 11 and system time
        // (field 15) at 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // The counters are in clock ticks, taken as 100 a second: 250 ticks are 2.5 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// Must not be given an empty list. An even count averages the two middle values, so 300 and
    /// 320 give 310; the list passed in keeps its order.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Formats with a decimal point in any culture; each interpolated piece has to be passed on its
    /// own, because joining them first would format them with the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

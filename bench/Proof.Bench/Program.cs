using System.Globalization;
using Tintvale.Proof.Bench;

// Modes: (none) | figures [runs]   start-up, window frame time, headless frame cost and peak memory, side by side
//        kill [kills] [lanes]      SIGKILL during autoplay, every start checked against the save journal (default 200)
//        soak [actions]            the headless random-player soak (default 100,000 actions, at least 300 levels)
//        release [runs] [minutes]  the published game against a bare window, plain and ahead of time: start-up, peak
//                                  memory, a still board's CPU, memory growth of autoplay (default 9 runs, 5 minutes)
var mode = args.Length > 0 ? args[0] : "figures";
int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
return mode switch
{
    "figures" => Figures.Run(Arg(1, 7)),
    "kill" => Kill(Arg(1, 200), Arg(2, Math.Clamp(Environment.ProcessorCount / 3, 1, 4))),
    "soak" => Soak(Arg(1, 100_000)),
    "release" => Release.Run(Arg(1, 9), Arg(2, 5)),
    _ => Usage(),
};

static int Kill(int kills, int lanes)
{
    var folder = Path.Combine(Path.GetTempPath(), "tintvale-proof-kill-" + Environment.ProcessId);
    try
    {
        var report = KillDuringPlay.RunLanes(folder, kills, lanes, seed: 7, TimeSpan.FromSeconds(4), Console.WriteLine);
        Console.WriteLine(report);
        return 0;
    }
    catch (KillCheckException e)
    {
        Console.WriteLine($"FAILED: {e.Message}");
        return 1;
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

static int Soak(int actions)
{
    int[] checkpoints = [10, 20, 50, 100, 150, 200, 250, 300];
    try
    {
        var report = GameSoak.Run(actions, seed: 424242, checkpoints, Console.WriteLine, minLevels: checkpoints[^1]);
        Console.WriteLine(report);
        var growth = report.Memory.Count >= 2 ? report.Memory[^1].Bytes - report.Memory[0].Bytes : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap from level {report.Memory[0].Level} to level {report.Memory[^1].Level}: {growth / 1e6:+0.0;-0.0} MB"));
        return 0;
    }
    catch (SoakFailure e)
    {
        Console.WriteLine($"FAILED: {e.Message}");
        return 1;
    }
}

static int Usage()
{
    Console.Error.WriteLine("usage: proof-bench [figures [runs] | kill [kills] [lanes] | soak [actions] | release [runs] [minutes]]");
    return 2;
}

using System.Globalization;
using Xunit.Abstractions;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// SIGKILL during play, many times over one data folder: every start afterwards loads what the game had saved by the
/// frame before the kill. CI runs a short series; TINTVALE_KILL_RUNS=200 (or <c>proof-bench kill 200</c>) runs the
/// full one.
/// </summary>
public sealed class KillDuringPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly ITestOutputHelper _output = output;
    private readonly string _dir = GameProcess.TempFolder("kill");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_KILL_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 20;

    // Series side by side; each game renders on two cores.
    private static int Lanes => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    [Fact]
    public void Every_start_after_a_kill_loads_the_progress_saved_before_it()
    {
        var report = KillDuringPlay.RunLanes(Path.Combine(_dir, "data"), Kills, Lanes, seed: 7, maxPlay: TimeSpan.FromSeconds(4), _output.WriteLine);
        _output.WriteLine(report.ToString());

        // The series only proves something if the kills met a game that was saving.
        Assert.True(report.RunsWithSaves >= Kills / 3, report.ToString());
        Assert.True(report.KillsJustAfterSave >= Kills / 4, report.ToString());
        Assert.True(report.LastCompletedLevel >= 1, report.ToString());
    }

    [Fact]
    public void A_preference_file_rolled_back_by_one_save_is_caught()
    {
        var error = Assert.Throws<KillCheckException>(() =>
            KillDuringPlay.Run(Path.Combine(_dir, "rolled-back"), 6, seed: 3, maxPlay: TimeSpan.FromSeconds(4), _output.WriteLine, rollBackOnce: true));
        Assert.Contains("only these were possible", error.Message, StringComparison.Ordinal);
    }
}

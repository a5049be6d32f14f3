using System.Globalization;
using Tintvale.Game.Tests.Puzzle;
using Xunit.Abstractions;

namespace Tintvale.Game.Tests.Soak;

/// <summary>
/// A random player through the headless host and the real game scene. CI plays a short soak; TINTVALE_SOAK_ACTIONS=100000
/// (or <c>proof-bench soak</c>) plays the full one, which also checks that memory stays flat over 300 levels.
/// </summary>
[Collection(LogCaptureCollection.Name)] // swaps the process-wide log sinks
public sealed class GameSoakTests(ITestOutputHelper output)
{
    /// <summary>Growth of the managed heap allowed between the first checkpoint and the last.</summary>
    public const long MemoryGrowthLimit = 8_000_000;

    private static int Actions => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_SOAK_ACTIONS"), CultureInfo.InvariantCulture, out var n) ? n : 15_000;

    [Fact]
    public void Random_play_never_errs_conserves_every_colour_and_keeps_memory_flat()
    {
        var checkpoints = new[] { 10, 20, 50, 100, 150, 200, 250, 300 };
        // The full soak plays on until the last checkpoint is reached.
        var report = GameSoak.Run(Actions, seed: 424242, checkpoints, output.WriteLine, minLevels: Actions >= 100_000 ? checkpoints[^1] : 0);
        output.WriteLine(report.ToString());

        // The player closes dialogs before pouring (the back key opens settings), so more actions find a pour under way.
        Assert.True(report.BoardChecks > Actions / 5, report.ToString());
        Assert.True(report.BoardsCompleted >= Actions / 400, report.ToString());
        Assert.True(report.AdsOpened > 0 && report.DialogsOpened > 0, report.ToString());
        if (report.Memory.Count >= 2)
        {
            var growth = report.Memory[^1].Bytes - report.Memory[0].Bytes;
            Assert.True(growth < MemoryGrowthLimit, $"managed memory grew by {growth / 1e6:0.0} MB: {report}");
        }
    }
}

/*
 * Starts the game as a separate process on an empty data folder, lets it play by itself for a
 * fixed number of frames, and judges the run by the files left behind. The stored progress gives
 * the expected number of levels, and the analytics lines must agree with it.
 */
using System.Text.Json;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop.Tests;

/// <summary><c>--autoplay</c> in the real window: the solver's taps go through the window's input and finish levels,
/// which the data folder then shows (progress, coins, analytics).</summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayTests : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly string _dir = GameProcess.TempFolder("autoplay");

    public AutoplayTests(DisplayFixture fixture) => _display = fixture.Display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Autoplay_finishes_the_tutorial_levels_and_more_on_a_fresh_data_folder()
    {
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "autoplay.png");
        // The frame count ends the run by itself; the two minutes only bound a run that hangs.
        var (code, stdout, stderr) = GameProcess.Run(_display, ["--data-dir", data, "--autoplay", "--screenshot", shot, "--frames", "2400"],
            TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");

        using var store = FileKeyValueStore.InFolder(data);
        // The stored index counts from zero and -1 stands for no level finished, so at least 2
        // means three levels.
        var last = store.GetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, -1);
        Assert.True(last >= 2, $"only {last + 1} levels finished");
        Assert.True(store.GetInt(UserDataGateway.PrefsKeys.Balance) > 0, "no coins were paid");

        var completed = File.ReadLines(Path.Combine(data, "analytics", "analytics-crash.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "level_complete")
            .Select(e => e.GetProperty("params").GetProperty("level_id").GetString())
            .ToList();
        // Analytics ids count from one: a last index of 2 expects exactly "1", "2", "3", in that
        // order and without repeats.
        Assert.Equal(Enumerable.Range(1, last + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), completed);
        var log = File.ReadAllText(Path.Combine(data, DesktopLog.FileName));
        Assert.DoesNotContain("no solution found", log, StringComparison.Ordinal);
    }
}

using System.Globalization;
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop.Tests;

/// <summary>A still board in the real window: frames go on (the game keeps time) but are presented only once a second,
/// the process stays nearly idle, and a key press shows on the next frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleTests : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly string _dir = GameProcess.TempFolder("idle");

    public IdleTests(DisplayFixture fixture) => _display = fixture.Display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_still_board_is_not_presented_again_and_costs_little_until_a_key_is_pressed()
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var store = FileKeyValueStore.InFolder(data))
        {
            // Past the tutorial, whose finger moves for as long as it is shown.
            store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, 5);
        }
        using var game = WindowDriver.Start(_display, data, new Dictionary<string, string> { [DesktopApp.FrameStatsVariable] = "1" });

        // The board settles (ads start, the ripple calms) within a few seconds.
        var settled = Stats(game, seconds: 7);
        var cpuBefore = game.CpuTime();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var still = Stats(game, seconds: 3);
        var cpu = (game.CpuTime() - cpuBefore) / clock.Elapsed;
        Assert.True(still.Run - settled.Run >= 60, $"the game stopped running frames: {settled} then {still}");
        // Once a second a still picture is drawn again, in case the window system lost it.
        Assert.True(still.Presented - settled.Presented <= 4, $"a still board was presented again and again: {settled} then {still}");
        Assert.True(cpu < 0.3, $"a still board cost {cpu:P0} of a core");

        // Key 1 lifts the first bottle: that shows at once.
        game.Key("1");
        var pressed = Stats(game, seconds: 1);
        Assert.True(pressed.Presented > still.Presented, $"the key press was not presented: {still} then {pressed}");
    }

    /// <summary>The frame counts the game prints after <paramref name="seconds"/> more of its once-a-second lines.</summary>
    private static (int Run, int Presented) Stats(WindowDriver game, int seconds)
    {
        (int, int) last = default;
        for (var i = 0; i < seconds;)
        {
            var line = game.ReadLine(TimeSpan.FromSeconds(10)) ?? throw new TimeoutException("the game printed no frame counts");
            if (!line.StartsWith(FrameStatsMark.Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            var parts = line[FrameStatsMark.Prefix.Length..].Split(' ');
            last = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            i++;
        }
        return last;
    }
}

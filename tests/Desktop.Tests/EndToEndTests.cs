using System.Globalization;
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Platform.Storage;
using Xunit.Abstractions;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// A player's first minute in the real window: a fresh data folder, the tutorial level and the next two, played with
/// real pointer presses. Where to click comes from the same levels played headless on a window of the same size
/// (the layout is the same); before every pour the window's pixels must show each bottle's colours where that run
/// had them, and at the end the data folder must hold the progress, the coins and the analytics lines.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndToEndTests : IDisposable
{
    private const int Levels = 3;
    private const int Width = 540;
    private const int Height = 960;

    private readonly XvfbDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.TempFolder("e2e");

    public EndToEndTests(DisplayFixture fixture, ITestOutputHelper output)
    {
        _display = fixture.Display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_tutorial_and_the_next_two_levels_played_with_real_clicks()
    {
        // Real pointer events need an X server, xdotool and ImageMagick (setup.sh installs them).
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var steps = Scout.Record(Levels, Width, Height);
        var palette = WaterColorPalette.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Water Color Palette.json")));
        var data = Path.Combine(_dir, "data");
        var checkedBoards = 0;
        using (var game = WindowDriver.Start(_display, data, "--window", $"{Width}x{Height}"))
        {
            ScoutStep? previous = null;
            foreach (var (step, index) in steps.Select((s, i) => (s, i)))
            {
                if (previous is null || step.Level != previous.Level)
                {
                    Assert.True(game.WaitForEvent("level_start", step.Level + 1, TimeSpan.FromSeconds(20)), $"level {step.Level + 1} did not start{Tail(data)}");
                    Thread.Sleep(1200); // the board fades in
                }
                else if (step.Dialog && !previous.Dialog)
                {
                    Assert.True(game.WaitForEvent("level_complete", step.Level + 1, TimeSpan.FromSeconds(20)), $"level {step.Level + 1} was not completed{Tail(data)}");
                    Thread.Sleep(TimeSpan.FromSeconds(step.Time - previous.Time + 1.0));
                }
                else
                {
                    // The game's own pace (animations, the bottle rising) with room to spare.
                    Thread.Sleep(TimeSpan.FromSeconds((step.Time - previous.Time) * 1.3 + 0.25));
                }

                if (step.BoardSettled)
                {
                    var picture = game.Screenshot(Path.Combine(_dir, $"step-{index:00}.png"));
                    CheckBoard(picture, step, palette);
                    checkedBoards++;
                }
                if (step.Point is { } point)
                {
                    game.Click(point);
                }
                else if (step.Key is { } key)
                {
                    game.Key(key.ToString());
                }
                if (step.Dialog && step.Point is { } again)
                {
                    // A click on a button still opening is lost; the next level starting says it landed.
                    for (var retry = 0; retry < 3 && !game.WaitForEvent("level_start", step.Level + 2, TimeSpan.FromSeconds(3)); retry++)
                    {
                        game.Click(again);
                    }
                }
                previous = step;
            }
            Assert.True(game.WaitForEvent("level_start", Levels + 1, TimeSpan.FromSeconds(20)), $"level {Levels + 1} did not start{Tail(data)}");
        }

        Assert.True(checkedBoards >= 2 * Levels, $"only {checkedBoards} boards were checked");
        var levels = new GameDataGateway(new FileResourceText(), null);
        using var store = FileKeyValueStore.InFolder(data);
        Assert.Equal(Levels - 1, store.GetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, -1));
        Assert.Equal(Enumerable.Range(0, Levels).Sum(levels.GetLevelBalanceReward), store.GetInt(UserDataGateway.PrefsKeys.Balance));
        Assert.Equal(Enumerable.Range(0, Levels).Sum(levels.GetLevelGiftFillPercentReward) % 100, store.GetInt(UserDataGateway.PrefsKeys.GiftFillPercent));

        var expected = Enumerable.Range(1, Levels).SelectMany(n => new[] { ("level_start", n), ("level_complete", n) }).Append(("level_start", Levels + 1));
        foreach (var file in new[] { "analytics-crash.jsonl", "social-events.jsonl", "attribution.jsonl" })
        {
            Assert.Equal(expected, WindowDriver.LevelEvents(Path.Combine(data, "analytics", file)));
        }
    }

    /// <summary>The end of the game's log, for a failure message.</summary>
    private static string Tail(string data)
    {
        var log = Path.Combine(data, DesktopLog.FileName);
        return File.Exists(log) ? "; the log ends:\n" + string.Join("\n", File.ReadLines(log).TakeLast(15)) : "";
    }

    /// <summary>Each bottle's pixels, matched to the nearest palette colour: every visible layer's colour shows in its
    /// bottle in proportion to its volume, and the level's other colours do not.</summary>
    private static void CheckBoard(Picture picture, ScoutStep step, WaterColorPalette palette)
    {
        const double MaxDistance = 40;
        var used = step.Board.SelectMany(b => b.Layers).Select(l => l.ColorId).ToHashSet();
        var colours = palette.Colors.Where(c => used.Contains(c.Id)).ToList();
        foreach (var bottle in step.Board)
        {
            var counts = new Dictionary<int, int>();
            for (var y = Math.Max(0, (int)bottle.Screen.Y); y < Math.Min(picture.Height, (int)bottle.Screen.YMax); y++)
            {
                for (var x = Math.Max(0, (int)bottle.Screen.X); x < Math.Min(picture.Width, (int)bottle.Screen.XMax); x++)
                {
                    var p = picture[x, y];
                    foreach (var c in colours)
                    {
                        var d = Math.Sqrt(Math.Pow(p.R - c.Color.R * 255, 2) + Math.Pow(p.G - c.Color.G * 255, 2) + Math.Pow(p.B - c.Color.B * 255, 2));
                        if (d < MaxDistance)
                        {
                            counts[c.Id] = counts.GetValueOrDefault(c.Id) + 1;
                            break;
                        }
                    }
                }
            }
            // One unit of water is a band across the glass: about a quarter of a four-unit bottle's height.
            var unit = bottle.Screen.Width * bottle.Screen.Height / 4 / 8;
            var where = $"level {step.Level + 1}, bottle {bottle.Id} at ({bottle.Screen.X:0}, {bottle.Screen.Y:0}) {bottle.Screen.Width:0} x {bottle.Screen.Height:0}: expected [{string.Join(", ", bottle.Layers)}], " +
                $"found {string.Join(", ", counts.Select(p => $"{p.Key}: {p.Value} px"))}";
            foreach (var c in colours)
            {
                var volume = bottle.Layers.Where(l => l.ColorId == c.Id && !l.Hidden).Sum(l => l.Volume);
                var found = counts.GetValueOrDefault(c.Id);
                Assert.True(volume > 0 ? found >= volume * unit : found < unit / 2, where);
            }
        }
    }
}

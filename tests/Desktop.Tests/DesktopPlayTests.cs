using System.Globalization;
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;
using Xunit.Abstractions;

namespace Tintvale.Desktop.Tests;

/// <summary>The game as a desktop program in the real window under Xvfb: wide windows, keys, the mouse and the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopPlayTests : IDisposable
{
    /// <summary>The first level with 14 bottles (0-based).</summary>
    public const int FourteenBottleLevel = 302;

    /// <summary>When set, the pictures of the landscape test are also copied into this folder (the README's pictures).</summary>
    public const string PicturesVariable = "TINTVALE_DOCS_PICTURES";

    private readonly XvfbDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.TempFolder("desktop");

    public DesktopPlayTests(DisplayFixture fixture, ITestOutputHelper output)
    {
        _display = fixture.Display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A data folder whose next level is <paramref name="levelIndex"/>.</summary>
    public static string Seed(string data, int levelIndex)
    {
        Directory.CreateDirectory(data);
        using var store = FileKeyValueStore.InFolder(data);
        store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, levelIndex - 1);
        store.SetInt(UserDataGateway.PrefsKeys.Balance, 1234);
        return data;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_wide_window_shows_the_landscape_board_and_a_dialog_with_little_empty_space(int width, int height)
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Seed(Path.Combine(_dir, $"wide-{width}"), FourteenBottleLevel);
        using var game = WindowDriver.Start(_display, data, "--window", $"{width}x{height}");
        Assert.True(game.WaitForEvent("level_start", FourteenBottleLevel + 1, TimeSpan.FromSeconds(20)), "the level did not start");
        Thread.Sleep(1500);
        var board = game.Screenshot(Path.Combine(_dir, $"board-{width}.png"));
        Assert.Equal((width, height), (board.Width, board.Height));
        Keep(board, $"landscape-board-{width}x{height}.png");
        var black = board.Count("#000000", 8);
        Assert.True(black <= width * height / 10, $"{black} of {width * height} pixels are bars");

        // A digit key picks a bottle, and every bottle then shows its key.
        game.Key("3");
        var labelled = board;
        Assert.True(WaitFor(() => (labelled = game.Screenshot(Path.Combine(_dir, $"labels-{width}.png"))).Count("#FFFFFF", 10)
            > board.Count("#FFFFFF", 10) + 60), "no key labels");
        Thread.Sleep(500);
        labelled = game.Screenshot(Path.Combine(_dir, $"labels-{width}.png"));
        Keep(labelled, $"key-labels-{width}x{height}.png");

        // Escape with no dialog open opens settings, centred over the landscape board.
        game.Key("Escape");
        Assert.True(WaitFor(() => Differs(board, game.Screenshot(Path.Combine(_dir, $"settings-{width}.png")), width / 2, height / 2)),
            "no dialog in the middle of the window");
        Thread.Sleep(1000);
        var dialog = game.Screenshot(Path.Combine(_dir, $"settings-{width}.png"));
        Assert.True(dialog.Count("#000000", 8) <= width * height / 10, "bars around the dialog");
        Keep(dialog, $"landscape-{width}x{height}.png");
    }

    [SkippableFact]
    public void F11_and_alt_enter_switch_the_window_to_the_screen_and_back_and_the_window_is_remembered()
    {
        Skip.IfNot(WindowDriver.CanRun(_display) && _display.OwnsServer && XvfbDisplay.FindOnPath("openbox") is not null,
            "fullscreen needs a private Xvfb and a window manager (openbox)");
        var data = Seed(Path.Combine(_dir, "fullscreen"), 3);
        using var wm = StartWindowManager();
        using (var game = WindowDriver.Start(_display, data))
        {
            var windowed = game.Geometry();
            Assert.Equal((540, 960), (windowed.Width, windowed.Height));

            game.Key("F11");
            Assert.True(WaitFor(() => game.Geometry() is { Width: 1920, Height: 1200 }), $"not fullscreen: {game.Geometry()}");
            game.Key("alt+Return");
            Assert.True(WaitFor(() => game.Geometry() is { Width: 540, Height: 960 }), $"not back: {game.Geometry()}");

            // The window manager keeps the window above the minimum for its shape.
            game.Resize(200, 200);
            Assert.True(WaitFor(() => game.Geometry() is { Width: >= 360, Height: >= 640 } or { Width: >= 640, Height: >= 360 }),
                $"below the minimum: {game.Geometry()}");
            Thread.Sleep(500);

            // A resize is remembered once it has settled (after the window manager has finished with the last change).
            Thread.Sleep(1000);
            game.Resize(1100, 700);
            Assert.True(WaitFor(() => File.Exists(Path.Combine(data, WindowMemory.FileName))
                && File.ReadAllText(Path.Combine(data, WindowMemory.FileName)).Contains("1100", StringComparison.Ordinal)),
                $"not remembered: {game.Geometry()} {File.ReadAllText(Path.Combine(data, WindowMemory.FileName))}");
        }
        using (var again = WindowDriver.Start(_display, data))
        {
            Assert.Equal((1100, 700), (again.Geometry().Width, again.Geometry().Height));
        }

        // A remembered window larger than the screen and off its edge opens on it; --window overrides the memory.
        File.WriteAllText(Path.Combine(data, WindowMemory.FileName), """{"width": 5000, "height": 3000, "x": -400, "y": 2500}""");
        using (var clamped = WindowDriver.Start(_display, data))
        {
            var g = clamped.Geometry();
            // The window manager places it, with room for its frame.
            Assert.True(g.Width <= 1920 - 40 && g.Height <= 1200 - 100 && g.X >= 0 && g.Y >= 0 && g.X < 1920 && g.Y < 1200,
                $"off the screen: {g}");
        }
        using (var given = WindowDriver.Start(_display, data, "--window", "600x800"))
        {
            Assert.Equal((600, 800), (given.Geometry().Width, given.Geometry().Height));
        }
    }

    [SkippableFact]
    public void Drag_pours_a_turn_to_wide_mid_pour_keeps_the_board_keys_reach_their_buttons_and_a_lost_focus_shows_the_veil()
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Seed(Path.Combine(_dir, "keys"), 5);
        // Where the bottles are: the same level laid out headless on a canvas of the window's shape (half of 1080 x 1920).
        var scaler = new Tintvale.Platform.UI.CanvasScaler(540, 960);
        System.Numerics.Vector2 from, to;
        using (var scout = new Tintvale.Testing.GameRig(Seed(Path.Combine(_dir, "scout"), 5)))
        {
            scout.WaitIdle();
            var move = Tintvale.Game.Puzzle.PuzzleSolver.Solve(scout.Scene.GameModel!.GetBottles()).Moves[0];
            from = scaler.WorldToScreen(scout.View(move.FromBottleId).Node.WorldBounds.Center);
            to = scaler.WorldToScreen(scout.View(move.ToBottleId).Node.WorldBounds.Center);
        }
        using var game = WindowDriver.Start(_display, data, new Dictionary<string, string> { ["TINTVALE_ADS"] = "off" }, "--window", "540x960");
        Assert.True(game.WaitForEvent("level_start", 6, TimeSpan.FromSeconds(20)), "the level did not start");
        Thread.Sleep(1500);

        game.Drag(from, to);
        Assert.True(WaitFor(() => SavedHistory(data) == 1, 5), "the drag did not pour");
        // Turned wide while the pour animates (the model saved it as it began): the board goes on in landscape. (Moved to
        // the corner first, so the whole window is on the screen for its pictures.)
        game.Move(0, 0);
        game.Resize(1280, 720);
        WaitFor(() => game.Geometry() is { Width: 1280, Height: 720 });
        Thread.Sleep(1500);
        var wide = game.Screenshot(Path.Combine(_dir, "keys-wide.png"));
        Assert.Equal((1280, 720), (wide.Width, wide.Height));
        Assert.True(wide.Count("#000000", 8) <= 1280 * 720 / 10, "bars in the wide window");
        Assert.Equal(1, SavedHistory(data));

        // E: with ads off the extra bottle is a question, not a video; Escape declines it.
        game.Key("e");
        Assert.True(WaitFor(() => Analytics(game).Any(l => l.Contains("reward_add_bottle_use", StringComparison.Ordinal)
            && l.Contains("\"ad\":\"False\"", StringComparison.Ordinal))), "E asked for no extra bottle");
        Thread.Sleep(600);
        game.Key("Escape");
        Thread.Sleep(800);
        var board = game.Screenshot(Path.Combine(_dir, "keys-board.png"));
        foreach (var key in new[] { "s", "p" })
        {
            game.Key(key);
            Thread.Sleep(1000);
            var open = game.Screenshot(Path.Combine(_dir, $"keys-{key}.png"));
            Assert.True(Differs(board, open, 640, 360), $"{key} opened nothing");
            game.Key("Escape");
            Thread.Sleep(1000);
            Assert.False(Differs(board, game.Screenshot(Path.Combine(_dir, $"keys-{key}-closed.png")), 640, 360), $"Escape did not close {key}");
        }

        // Another window takes the focus: the veil dims the game, and a click on the game's window goes on.
        var bright = board.Brightness(0, 0, 1280, 720);
        using (var other = StartOtherWindow())
        {
            Assert.True(WaitFor(() => game.Screenshot(Path.Combine(_dir, "veil.png")).Brightness(0, 0, 1280, 720) < bright * 0.75),
                "no pause veil");
            game.Focus();
            Thread.Sleep(500);
            game.Click(new System.Numerics.Vector2(640, 360));
            Assert.True(WaitFor(() => game.Screenshot(Path.Combine(_dir, "veil-gone.png")).Brightness(0, 0, 1280, 720) > bright * 0.9),
                "the veil stayed");
        }
    }

    private static int SavedHistory(string data)
    {
        try
        {
            using var store = FileKeyValueStore.InFolder(data);
            var json = store.GetString(Tintvale.Game.Progress.BoardSaveStore.PrefsKeys.SavedBoard, "");
            return json.Length == 0 ? 0 : Tintvale.Game.Puzzle.SavedBoard.FromJson(json, out _)?.History.Count ?? 0;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    private static List<string> Analytics(WindowDriver game)
    {
        if (!File.Exists(game.AnalyticsFile))
        {
            return [];
        }
        using var reader = new StreamReader(new FileStream(game.AnalyticsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line.Replace(" ", "", StringComparison.Ordinal));
        }
        return lines;
    }

    /// <summary>A small X client mapped over the display, given the focus (there is no window manager to do it).</summary>
    private Stopper StartOtherWindow()
    {
        var start = new System.Diagnostics.ProcessStartInfo("xmessage") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-name", "tintvale-other", "-geometry", "200x80+0+0", "another window" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = _display.Display;
        var process = System.Diagnostics.Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var focus = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        focus.ArgumentList.Add("-c");
        focus.ArgumentList.Add("for i in $(seq 50); do w=$(xdotool search --classname tintvale-other 2>/dev/null | head -1); [ -n \"$w\" ] && xdotool windowfocus $w && exit 0; sleep 0.1; done; exit 1");
        focus.Environment["DISPLAY"] = _display.Display;
        using (var f = System.Diagnostics.Process.Start(focus)!)
        {
            f.WaitForExit(10_000);
        }
        return new Stopper(process);
    }

    /// <summary>Openbox on the private display for one test; stopping it leaves the display without one again.</summary>
    private Stopper StartWindowManager()
    {
        var start = new System.Diagnostics.ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _display.Display;
        var wm = System.Diagnostics.Process.Start(start)!;
        wm.OutputDataReceived += (_, _) => { };
        wm.ErrorDataReceived += (_, _) => { };
        wm.BeginOutputReadLine();
        wm.BeginErrorReadLine();
        Thread.Sleep(800);
        return new Stopper(wm);
    }

    private sealed class Stopper(System.Diagnostics.Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
            process.Dispose();
        }
    }

    private static bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return condition();
    }

    private static bool Differs(Picture a, Picture b, int x, int y)
    {
        var (r1, g1, b1) = a[x, y];
        var (r2, g2, b2) = b[x, y];
        return Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30;
    }

    private void Keep(Picture picture, string name)
    {
        if (Environment.GetEnvironmentVariable(PicturesVariable) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(picture.Path, Path.Combine(folder, name), overwrite: true);
            _output.WriteLine($"kept {name}");
        }
    }
}

/*
 * Runs the built game as a separate process and judges it from outside, by its screenshots, log
 * file, standard streams and exit code. Two styles of test share one temporary folder per test
 * instance. Some let the game draw a fixed number of frames, save a picture and exit by itself.
 * Others keep it open, wait for its first-frame line on standard output, then drive the window
 * with X tools and poll until the expected log text or pixels appear. Those interactive tests are
 * skipped where the display or tools are missing, and they kill a game still running when an
 * assertion fails.
 */
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Features.Title;
using Tintvale.Platform.UI;

namespace Tintvale.Desktop.Tests;

/// <summary>The real executable in a real window (Xvfb, or SDL's offscreen driver without one), checked by its pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Taken from the collection's fixture, so this class uses the display but does not dispose it.
    /// </summary>
    private readonly XvfbDisplay _display;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, and that instance's Dispose
    /// deletes this folder with the logs, pictures and game copies in it.
    /// </summary>
    private readonly string _dir = GameProcess.TempFolder("window");

    public WindowTests(DisplayFixture fixture) => _display = fixture.Display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A screenshot of the title stand-in scene (a fixed picture), or of the game with <paramref name="scene"/> null.</summary>
    private Picture Screenshot(string window, out string log, string? scene = "title")
    {
        // Window size and scene are part of both names, so calls with different arguments within
        // one test do not share a picture or a data folder. A null scene only leaves the last part
        // empty, as in "shot-540x960-.png".
        var shot = Path.Combine(_dir, $"shot-{window}-{scene}.png");
        var data = Path.Combine(_dir, $"data-{window}-{scene}");
        string[] args = ["--data-dir", data, "--window", window, "--screenshot", shot, "--frames", "12"];
        var (code, stdout, stderr) = GameProcess.Run(_display, scene is null ? args : [.. args, "--scene", scene]);
        // Read before the exit code is checked, so that a failed run can show its log in the
        // assertion message. A game that stopped before creating the log gives an empty string
        // instead of an exception here.
        log = File.Exists(Path.Combine(data, DesktopLog.FileName)) ? File.ReadAllText(Path.Combine(data, DesktopLog.FileName)) : "";
        Assert.True(code == 0, $"exit {code}: {stdout}{stderr}{log}");
        return Picture.Load(shot);
    }

    [Fact]
    public void Title_screenshot_shows_the_title_in_its_colour_and_a_varied_picture()
    {
        var picture = Screenshot("540x960", out var log);

        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The title sits in the top third; its fill colour is not used anywhere else in the scene.
        Assert.True(picture.Count(TitleScene.TitleColorHex, 6, 0, 0, 540, 320) > 800, "title fill colour not found");
        // The counterpart of the check above: a scene flooded with the title colour would pass the
        // first count but fail this one. A few stray matches, up to 19, are tolerated.
        Assert.True(picture.Count(TitleScene.TitleColorHex, 6, 0, 400, 540, 960) < 20, "title colour outside the title");
        Assert.True(picture.DistinctColours() > 500, "the picture is nearly one colour");
        Assert.DoesNotContain("error:", log.Replace("No sound device", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_itself_renders_in_the_window_without_errors()
    {
        var picture = Screenshot("540x960", out var log, scene: null);

        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 500, "the picture is nearly one colour");
        Assert.DoesNotContain("error:", log.Replace("No sound device", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// One window is wider and one is taller than the 9:16 canvas, so each case exercises one pair
    /// of bars. Both sizes differ from the canvas shape enough for bars of more than 100 pixels.
    /// </summary>
    [Theory]
    [InlineData(1000, 500)]
    [InlineData(400, 1000)]
    public void Reference_canvas_is_letterboxed_into_the_window(int width, int height)
    {
        var picture = Screenshot($"{width}x{height}", out _);

        Assert.Equal((width, height), (picture.Width, picture.Height));
        // The expected edges come from the game's own scaler. At 1000 x 500 a 1080 x 1920 canvas
        // shrinks to 281.25 x 500, so it spans x 359.375 to 640.625, giving left 359 and right
        // 641. At 400 x 1000 it becomes 400 x 711.1, giving top 144 and bottom 856.
        var scaler = new CanvasScaler(width, height);
        var v = scaler.Viewport;
        // Rounding outwards keeps a partly covered edge pixel inside the canvas range. The checks
        // below also stay a pixel or two away from each edge, so blending there cannot fail them.
        int left = (int)MathF.Floor(v.X), right = (int)MathF.Ceiling(v.XMax);
        int top = (int)MathF.Floor(v.Y), bottom = (int)MathF.Ceiling(v.YMax);
        if (width > height)
        {
            Assert.True(left > 100, "a wide window has bars left and right");
            Assert.True(picture.IsBlack(0, 0, left - 1, height), "left bar");
            Assert.True(picture.IsBlack(right + 1, 0, width, height), "right bar");
            // Black bars alone would also pass on an entirely black picture; this strip shows that
            // the canvas is drawn right up to its top edge between them.
            Assert.True(picture.HasNoBlack(left + 2, 0, right - 2, 4), "canvas top row");
        }
        else
        {
            Assert.True(top > 100, "a tall window has bars above and below");
            Assert.True(picture.IsBlack(0, 0, width, top - 1), "top bar");
            Assert.True(picture.IsBlack(0, bottom + 1, width, height), "bottom bar");
            Assert.True(picture.HasNoBlack(0, top + 2, 4, bottom - 2), "canvas left column");
        }
    }

    [Fact]
    public async Task Missing_font_texture_and_sound_device_are_logged_and_the_game_still_renders()
    {
        // The damage is done to a private copy, because the other tests start the built game from
        // its shared output folder.
        var game = CopyOfGame();
        var resources = Path.Combine(game, "Resources");
        foreach (var font in Directory.GetFiles(Path.Combine(resources, "Fonts"), "*.ttf"))
        {
            File.Delete(font);
        }
        File.Delete(Path.Combine(resources, "Backgrounds", "Background_05.png"));
        // A file that looks like a PNG but is cut short: it fails only when decoded for drawing.
        var glass = Path.Combine(resources, "Bottles", "Bottle_01_back.png");
        // Forty bytes keep the 8-byte PNG signature and the whole 25-byte IHDR chunk, so the size
        // can still be read, but no complete image data follows.
        File.WriteAllBytes(glass, File.ReadAllBytes(glass)[..40]);
        var alsa = Path.Combine(_dir, "no-card.conf");
        // Makes the default ALSA device point at a card number that is not expected to exist, so
        // opening it fails even on a machine with sound.
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");

        var data = Path.Combine(_dir, "data-broken");
        var shot = Path.Combine(_dir, "broken.png");
        var start = GameProcess.StartInfo(_display, ["--data-dir", data, "--screenshot", shot, "--frames", "6", "--scene", "title"], game);
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        // Limits OpenAL Soft to its ALSA backend; otherwise it could pick another one, find a
        // working device and never report the missing one.
        start.Environment["ALSOFT_DRIVERS"] = "alsa";
        using (var process = System.Diagnostics.Process.Start(start)!)
        {
            // Both streams are drained while the game runs. A redirected pipe that nobody reads
            // can fill up and block the child, which would then look like a hang.
            _ = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(30_000));
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        }

        var log = File.ReadAllText(Path.Combine(data, DesktopLog.FileName));
        Assert.Contains("Font \"Fonts/Quicksand-Bold\" could not be loaded", log);
        Assert.Contains("Sprite \"Backgrounds/Background_05\" is missing", log);
        Assert.Contains("Texture \"Bottles/Bottle_01_back\" could not be loaded", log);
        Assert.Contains("No sound device", log);
        // The limit is lower than the 500 colours asked of an intact scene, since the background
        // picture and the font are gone.
        Assert.True(Picture.Load(shot).DistinctColours() > 100, "the scene still draws");
    }

    [SkippableFact]
    public async Task A_real_click_reaches_the_button_a_resize_letterboxes_anew_and_escape_quits()
    {
        // Pointer events need an X server, xdotool and ImageMagick (setup.sh installs them).
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Path.Combine(_dir, "data-click");
        var start = GameProcess.StartInfo(_display, ["--data-dir", data, "--scene", "title"]);
        // With this variable set the game is expected to print "first-frame" as its first output
        // line, which tells the test when the window is worth searching for.
        start.Environment["TINTVALE_FIRST_FRAME_MARK"] = "1";
        using var process = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The error text is not needed, but reading it keeps the pipe from filling and
            // blocking the game.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("first-frame", first);
            // By process: a window of an earlier run may still be closing on the same display.
            var window = XDoTool("search", "--sync", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--limit", "1", "--name", "^Tint Vale$").Trim();
            Assert.NotEmpty(window);
            if (XvfbDisplay.FindOnPath("xprop") is not null)
            {
                // The window carries the game's icon: 256 x 256 ARGB, clear in the corner, opaque in the middle.
                var icon = XTool("xprop", "-id", window, "-len", "1000000", "-notype", "32c", "_NET_WM_ICON").Split('=')[1]
                    .Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
                Assert.Equal([256u, 256u], icon[..2]);
                Assert.Equal(2 + (256 * 256), icon.Length);
                Assert.Equal(0u, icon[2] >> 24);
                // Index 2 + 128 * 256 + 128 = 32,898 is the pixel in row 128, column 128; shifting
                // right by 24 leaves its alpha.
                Assert.Equal(255u, icon[2 + (128 * 256) + 128] >> 24);
            }

            // The default window is 540 x 960: half the reference canvas, centred.
            var scaler = new CanvasScaler(540, 960);
            var target = scaler.WorldToScreen(TitleScene.ButtonCentre);
            XDoTool("windowfocus", "--sync", window);
            XDoTool("mousemove", "--window", window, ((int)target.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)target.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Press and release are 50 ms apart, so they do not reach the game as one instant.
            XDoTool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
            var logFile = Path.Combine(data, DesktopLog.FileName);
            // The game handles the click in its own process and time, so the log is polled instead
            // of being read once.
            Assert.True(WaitFor(() => File.ReadAllText(logFile).Contains($"{TitleScene.ClickLogMessage} (1)", StringComparison.Ordinal),
                TimeSpan.FromSeconds(10)), "the click did not reach the button");

            // A resized window letterboxes the canvas anew.
            XDoTool("windowsize", "--sync", window, "900", "500");
            var resized = Path.Combine(_dir, "resized.png");
            // At 900 x 500 the canvas is 281.25 wide and spans x 309.4 to 590.6, so 0 to 300 must
            // be bar and 330 to 570 must be picture. A failed capture, or one still at the old
            // width, does not match the pattern and is tried again.
            Assert.True(WaitFor(() => Capture(window, resized) is { Width: 900 } p && p.IsBlack(0, 0, 300, 500) && p.HasNoBlack(330, 0, 570, 500),
                TimeSpan.FromSeconds(10)), "the resized window is not letterboxed");

            PressKeyThatCloses(window, process, "Escape");
            Assert.True(process.WaitForExit(10_000), "Escape did not quit");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Disposing a Process object does not end the process, so after a failed assertion the
            // game would stay open on the shared display.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    [SkippableFact]
    public async Task A_missing_game_file_shows_an_error_screen_naming_it_and_the_game_exits_1_when_it_is_left()
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var app = Path.Combine(_dir, "app-damaged");
        // The level data is replaced by JSON that breaks off inside an array, so the file is
        // present but cannot be parsed.
        DamagedResourceTests.DamagedCopy(app, "Levels Data.json", "{\"data\": [");
        var start = GameProcess.StartInfo(_display, ["--data-dir", Path.Combine(_dir, "data-damaged")], app);
        start.Environment["TINTVALE_FIRST_FRAME_MARK"] = "1";
        using var process = System.Diagnostics.Process.Start(start)!;
        try
        {
            // Started now to keep the pipe drained, but awaited only after the exit, because the
            // task completes when the stream closes.
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.Equal("first-frame", await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            var window = XDoTool("search", "--sync", "--limit", "1", "--name", "^Tint Vale$").Trim();

            // The error screen's dark ground with its text, not the game's light background with an empty board.
            var shot = Path.Combine(_dir, "error-screen.png");
            // The dark ground must cover more than half the window; at 540 x 960 that is more than
            // 259,200 of 518,400 pixels. The white count then shows that text is drawn on it.
            Assert.True(WaitFor(() => Capture(window, shot) is { } p && p.Count("#1A1C29", 6) > p.Width * p.Height / 2
                && p.Count("#FFFFFF", 40) > 200, TimeSpan.FromSeconds(10)), "no error screen");

            XDoTool("windowfocus", "--sync", window);
            PressKeyThatCloses(window, process, "Escape");
            Assert.True(process.WaitForExit(10_000), "Escape did not close the error screen");
            // Leaving through the error screen must be distinguishable from a normal quit, which
            // the click test expects to return 0.
            Assert.Equal(1, process.ExitCode);
            Assert.Contains("the game cannot go on: \"Levels Data\" is missing or damaged", await stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>The window's current pixels, read from the X server (ImageMagick), or null.</summary>
    private Picture? Capture(string window, string path)
    {
        var start = new System.Diagnostics.ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The PNG24 prefix makes ImageMagick write plain 24-bit RGB, whatever colours the window
        // holds, instead of choosing a palette or grey format.
        foreach (var a in new[] { "-window", window, "PNG24:" + path })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = _display.Display;
        using var p = System.Diagnostics.Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        // Null covers both a timeout and a failed import, for instance while the window is
        // changing; callers poll, so they treat it as not ready yet.
        return p.WaitForExit(15_000) && p.ExitCode == 0 ? Picture.Load(path) : null;
    }

    private string XDoTool(params string[] args) => XTool("xdotool", args);

    /// <summary>
    /// Presses a key that makes the game quit. The game may be gone on the press, before xdotool sends the release to
    /// its window; a key pressed into the focused window goes through the server's own keyboard, so it is released there
    /// too, or it stays held and its repeats reach the next test's window (an Escape that quits it).
    /// </summary>
    private void PressKeyThatCloses(string window, System.Diagnostics.Process process, string key)
    {
        try
        {
            XDoTool("key", "--window", window, key);
        }
        catch (Xunit.Sdk.TrueException) when (process.WaitForExit(2_000))
        {
            // Quit on the press.
        }
        finally
        {
            try
            {
                XDoTool("keyup", key);
            }
            catch (Xunit.Sdk.TrueException)
            {
                // Nothing held.
            }
        }
    }

    /// <summary>
    /// Runs a tool on the test display and returns its standard output. A hang of over 15 seconds
    /// or a non-zero exit code throws TrueException, which PressKeyThatCloses relies on.
    /// </summary>
    private string XTool(string tool, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = _display.Display;
        using var p = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait: xprop prints a whole icon, and a tool blocked on a
        // full pipe would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(15_000), $"{tool} {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>
    /// Polls about every 50 ms until the condition holds or the time is up. The deadline is checked
    /// only between attempts, so a slow condition such as Capture can overrun it. Only IOException,
    /// which includes a file or folder that does not exist yet, counts as a reason to retry; other
    /// exceptions end the test.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (condition())
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The log is being written; look again.
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The built game copied to a folder of its own (so its resources can be broken without harm).</summary>
    private string CopyOfGame()
    {
        var source = Path.GetDirectoryName(GameProcess.Executable())!;
        var target = Path.Combine(_dir, "game");
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
        // The game can be started on Unix only with its execute bit, so the copy is given the mode
        // of the built file. The mode calls are not supported on Windows.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(GameProcess.Executable(target), File.GetUnixFileMode(GameProcess.Executable(source)));
        }
        // Of the native libraries only those for the running platform are copied. CopyTree skips a
        // folder that does not exist, so a build without a runtimes folder works too.
        foreach (var dir in new[] { "Resources", Path.Combine("runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier) })
        {
            CopyTree(Path.Combine(source, dir), Path.Combine(target, dir));
        }
        return target;
    }

    /// <summary>
    /// Copies files first, then recurses into each subfolder. File.Copy does not overwrite here, so
    /// the target must not already contain files of the same names.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}

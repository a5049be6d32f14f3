
/*
 * Checks the command line at two levels. The theories call DesktopOptions.Parse directly, which
 * returns either options or an error text, with the other one null. The remaining tests start the
 * real executable and look at its exit code, its output and the files it writes: 0 for help, 2 for
 * a command line it refuses, 1 for a run that was understood but cannot be carried out. Those
 * processes get their own environment, so the display variables of the machine do not decide the
 * result.
 */
namespace Tintvale.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Values may follow a space or an equals sign, and the size takes a small or capital X.
    /// Without --frames the count is 0, unless a screenshot is asked for, which brings its own
    /// default. The 64 and 16384 row pins sizes that must still be accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false, 540, 960, null, 0)]
    [InlineData(new[] { "--data-dir", "/tmp/d", "--dev" }, "/tmp/d", true, 540, 960, null, 0)]
    [InlineData(new[] { "--window=1000x500", "--data-dir=/x" }, "/x", false, 1000, 500, null, 0)]
    [InlineData(new[] { "--screenshot", "s.png" }, null, false, 540, 960, "s.png", DesktopOptions.DefaultScreenshotFrames)]
    [InlineData(new[] { "--frames", "3", "--screenshot", "s.png", "--window", "64X16384" }, null, false, 64, 16384, "s.png", 3)]
    [InlineData(new[] { "--frames", "1", "--scene", "title" }, null, false, 540, 960, null, 1)]
    public void Accepted_command_lines(string[] args, string? dataDir, bool dev, int width, int height, string? shot, int frames)
    {
        var (options, error) = DesktopOptions.Parse(args);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions
        {
            Scene = args.Contains("--scene") ? "title" : null,
            DataDir = dataDir,
            Dev = dev,
            WindowWidth = width,
            WindowHeight = height,
            WindowGiven = args.Any(a => a.StartsWith("--window", StringComparison.Ordinal)),
            ScreenshotPath = shot,
            Frames = frames,
        }, options);
    }

    /// <summary>
    /// Symbols has three states: on, off, and null when the option is absent.
    /// </summary>
    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void Symbols_on_or_off_for_the_run(string value, bool expected)
    {
        var (options, error) = DesktopOptions.Parse(["--symbols", value]);
        Assert.Null(error);
        Assert.Equal(expected, options!.Symbols);
        Assert.Null(DesktopOptions.Parse([]).Options!.Symbols);
    }

    /// <summary>
    /// The window rows mark the limits from outside: 63 is refused where 64 is accepted above, and
    /// 99999 is too large.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "Unknown option --fullscreen")]
    [InlineData("extra", "Unexpected argument \"extra\"")]
    [InlineData("--window", "needs a size")]
    [InlineData("--window 540", "is not WxH")]
    [InlineData("--window 0x960", "is not WxH")]
    [InlineData("--window 63x960", "is not WxH")]
    [InlineData("--window 540x99999", "is not WxH")]
    [InlineData("--window -540x960", "is not WxH")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "at least 1")]
    [InlineData("--frames", "needs a number")]
    [InlineData("--screenshot", "needs a file")]
    [InlineData("--data-dir", "needs a folder")]
    [InlineData("--dev=yes", "takes no value")]
    [InlineData("--dev --dev", "more than once")]
    [InlineData("--scene menu", "needs one of: title")]
    [InlineData("--lang", "needs a language code")]
    [InlineData("--lang klingon", "is not a language code")]
    [InlineData("--symbols", "needs on or off")]
    [InlineData("--symbols yes", "needs on or off")]
    public void Refused_command_lines_name_the_problem(string commandLine, string expected)
    {
        // Splitting at spaces makes "--window -540x960" two arguments, so the row shows that a
        // value with a leading dash is read as a bad size and not as another option. No row can
        // hold an argument that contains a space.
        var (options, error) = DesktopOptions.Parse(commandLine.Split(' '));

        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Only the language part decides: a region ("pt-BR") or a region with an encoding
    /// ("ru_RU.UTF-8") is accepted and ignored.
    /// </summary>
    [Theory]
    [InlineData("de", Engine.Localizations.SystemLanguage.German)]
    [InlineData("pt-BR", Engine.Localizations.SystemLanguage.Portuguese)]
    [InlineData("ru_RU.UTF-8", Engine.Localizations.SystemLanguage.Russian)]
    public void The_run_language_is_a_language_code(string code, Engine.Localizations.SystemLanguage expected) =>
        Assert.Equal(expected, DesktopOptions.Parse(["--lang", code]).Options!.Language);

    [Fact]
    public void The_executable_exits_2_on_a_bad_option_and_0_on_help_without_opening_a_window()
    {
        // No display is passed, so both answers must come before a window is needed.
        var bad = GameProcess.Run(null, ["--window", "huge"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("Window size \"huge\"", bad.Stderr);
        Assert.Contains("--help", bad.Stderr);

        var help = GameProcess.Run(null, ["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot FILE", help.Stdout);
    }

    [Fact]
    public void Runs_that_cannot_do_what_was_asked_exit_1_with_the_reason()
    {
        var data = GameProcess.TempFolder("fail");
        try
        {
            // A window without any display to show it on.
            var start = GameProcess.StartInfo(null, ["--data-dir", data]);
            // The child inherits the test's environment; any of these three left in place could
            // give it somewhere to draw and hide the failure.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment.Remove("SDL_VIDEODRIVER");
            var noDisplay = Run(start);
            Assert.Equal(1, noDisplay.ExitCode);
            Assert.Contains("no display", noDisplay.Stderr);

            // A screenshot into a place that cannot hold files.
            var blocker = Path.Combine(data, "file");
            // A regular file used as the parent folder makes the screenshot path impossible to
            // create, whatever the user's rights.
            File.WriteAllText(blocker, "");
            var offscreen = GameProcess.StartInfo(null, ["--data-dir", data, "--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "1"]);
            offscreen.Environment.Remove("DISPLAY");
            // The offscreen driver gets the run past the display check, so the screenshot path is
            // the only reason left to fail.
            offscreen.Environment["SDL_VIDEODRIVER"] = "offscreen";
            var badShot = Run(offscreen);
            Assert.Equal(1, badShot.ExitCode);
            // Refused before anything runs: its folder is a file.
            Assert.Contains("the screenshot cannot be written", badShot.Stderr);
            Assert.Contains("is a regular file, not a folder", badShot.Stderr);
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder stays behind.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Runs a prepared start to its end, for tests that must change the environment first. It
    /// returns the exit code and the error text and drops standard output.
    /// </summary>
    private static (int ExitCode, string Stderr) Run(System.Diagnostics.ProcessStartInfo start)
    {
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained while the process runs; a full pipe would otherwise block it
        // until the wait times out.
        process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000));
        process.WaitForExit();
        // The exit code can be read only after the process has ended, and GetResult waits for the
        // rest of the error text.
        return (process.ExitCode, stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void The_data_folder_follows_xdg_data_home()
    {
        var xdg = GameProcess.TempFolder("xdg");
        try
        {
            // No --data-dir here, because that option would name the folder and leave the variable
            // untested.
            var start = GameProcess.StartInfo(null, ["--frames", "1"]);
            start.Environment["XDG_DATA_HOME"] = xdg;
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            // Lets the single frame run on a machine without a display.
            start.Environment["SDL_VIDEODRIVER"] = "offscreen";
            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(30_000));
            // The log file shows where the data folder ended up: a "tintvale" folder below the one
            // the variable names.
            Assert.True(File.Exists(Path.Combine(xdg, "tintvale", DesktopLog.FileName)), "log file in $XDG_DATA_HOME/tintvale");
        }
        finally
        {
            Directory.Delete(xdg, recursive: true);
        }
    }
}

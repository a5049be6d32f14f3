using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tintvale.Desktop.Tests.Support;

namespace Tintvale.Desktop.Tests.Proof;

/// <summary>
/// The real executable in an X window, driven from outside like a player: xdotool pointer presses held 50 ms (a game
/// that polls once a frame must see them), window screenshots with ImageMagick, and the analytics lines the game
/// writes to its data folder as the clock of what has happened.
/// </summary>
public sealed class WindowDriver : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly Process _process;
    private readonly string _window;
    private Task<string?>? _pendingLine;

    private WindowDriver(XvfbDisplay display, Process process, string window, string dataFolder)
    {
        _display = display;
        _process = process;
        _window = window;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    public int ProcessId => _process.Id;

    /// <summary>The game's next line on standard output, or null when none comes within <paramref name="timeout"/>.</summary>
    public string? ReadLine(TimeSpan timeout)
    {
        // A read that timed out is still pending: the next call waits for that one.
        var line = _pendingLine ??= _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout))
        {
            return null;
        }
        _pendingLine = null;
        return line.Result;
    }

    /// <summary>CPU time the game's process has used so far (user and system), from /proc.</summary>
    public TimeSpan CpuTime()
    {
        // Fields after the command name, which is in parentheses and may hold spaces: utime and stime are the 12th and
        // 13th of them, in clock ticks (100 a second on Linux).
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    public string AnalyticsFile => Path.Combine(DataFolder, "analytics", "analytics-crash.jsonl");

    public static bool CanRun(XvfbDisplay display) =>
        display.HasX && XvfbDisplay.FindOnPath("xdotool") is not null && XvfbDisplay.FindOnPath("import") is not null;

    public static WindowDriver Start(XvfbDisplay display, string dataFolder, params string[] extraArgs) =>
        Start(display, dataFolder, new Dictionary<string, string>(), extraArgs);

    /// <param name="environment">Variables for the game's process besides its test marks.</param>
    public static WindowDriver Start(XvfbDisplay display, string dataFolder, IReadOnlyDictionary<string, string> environment,
        params string[] extraArgs)
    {
        var start = GameProcess.StartInfo(display, ["--data-dir", dataFolder, .. extraArgs]);
        start.Environment["TINTVALE_FIRST_FRAME_MARK"] = "1";
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("tintvale did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // A window of another size than the one prepared runs its own first frame, which may take taps before it is
        // presented: "interactive-frame" can come first.
        var first = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line == "first-frame")
                {
                    return true;
                }
            }
            return false;
        });
        if (!first.Wait(TimeSpan.FromSeconds(30)) || !first.Result)
        {
            process.Kill();
            throw new InvalidOperationException("the game presented no frame within 30 s");
        }
        // By process: a window of an earlier run may still be closing on the same display.
        var window = Run(display, "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--limit", "1", "--name", "^Tint Vale$").Trim();
        Run(display, "windowfocus", "--sync", window);
        var driver = new WindowDriver(display, process, window, dataFolder);
        // Without a window manager the window may have been unfocused for a moment as it opened: a click on the empty
        // top-left corner takes away the pause veil that brings, and does nothing else.
        Thread.Sleep(200);
        driver.Click(new Vector2(3, 3));
        return driver;
    }

    /// <summary>A press held for 50 ms at a window pixel.</summary>
    public void Click(Vector2 point)
    {
        Run(_display, "mousemove", "--window", _window, Px(point.X), Px(point.Y));
        Run(_display, "mousedown", "1", "sleep", "0.05", "mouseup", "1");
    }

    public void Key(string name) => Run(_display, "key", "--window", _window, name);

    public void Focus() => Run(_display, "windowfocus", "--sync", _window);

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Run(_display, "mousemove", "--window", _window, Px(from.X), Px(from.Y));
        Run(_display, "mousedown", "1", "sleep", "0.05");
        for (var i = 1; i <= 5; i++)
        {
            var p = Vector2.Lerp(from, to, i / 5f);
            Run(_display, "mousemove", "--window", _window, Px(p.X), Px(p.Y), "sleep", "0.03");
        }
        Run(_display, "mouseup", "1");
    }

    public void MoveMouse(Vector2 point) => Run(_display, "mousemove", "--window", _window, Px(point.X), Px(point.Y));

    public void Move(int x, int y) => Run(_display, "windowmove", "--sync", _window, Px(x), Px(y));

    /// <summary>Asks for a size without waiting for it: xdotool's wait never ends when the window manager keeps the
    /// window at a size it already had (below its minimum, say). Callers wait for the geometry they expect.</summary>
    public void Resize(int width, int height) => Run(_display, "windowsize", _window, Px(width), Px(height));

    /// <summary>The window's position and size on the screen, as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Run(_display, "getwindowgeometry", "--shell", _window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var v))
            {
                values[parts[0]] = v;
            }
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    public bool HasExited => _process.HasExited;

    public int Pid => _process.Id;

    public Picture Screenshot(string path)
    {
        RunTool("import", ["-window", _window, "PNG24:" + path], _display);
        return Picture.Load(path);
    }

    /// <summary>Level events ("level_start", "level_complete") with their 1-based level numbers, in order.</summary>
    public List<(string Event, int Level)> LevelEvents() => LevelEvents(AnalyticsFile);

    public static List<(string Event, int Level)> LevelEvents(string file)
    {
        var events = new List<(string, int)>();
        if (!File.Exists(file))
        {
            return events;
        }
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            try
            {
                var e = JsonDocument.Parse(line).RootElement;
                var name = e.GetProperty("event").GetString()!;
                if (name.StartsWith("level_", StringComparison.Ordinal) && e.GetProperty("params").TryGetProperty("level_id", out var id))
                {
                    events.Add((name, int.Parse(id.ToString(), CultureInfo.InvariantCulture)));
                }
            }
            catch (JsonException)
            {
                break; // a line still being written
            }
        }
        return events;
    }

    public bool WaitForEvent(string name, int level, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (LevelEvents().Contains((name, level)))
            {
                return true;
            }
            Thread.Sleep(25);
        }
        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Every save is durable by the end of its frame, so nothing is lost by not asking politely.
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private static string Px(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Run(XvfbDisplay display, params string[] args) => RunTool("xdotool", args, display);

    private static string RunTool(string tool, string[] args, XvfbDisplay? display = null)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (display?.Display is { } d)
        {
            start.Environment["DISPLAY"] = d;
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} hung");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error.Result}");
        }
        return output.Result;
    }
}

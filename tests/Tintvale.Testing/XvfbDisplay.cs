using System.Diagnostics;

namespace Tintvale.Testing;

/// <summary>
/// A display for window processes: the session's own when DISPLAY is set, else a private Xvfb (it picks a free display
/// number itself) when Xvfb is installed, else none, and windows use SDL's offscreen driver. Also a silent sound
/// device (<see cref="SilentSound"/>).
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private XvfbDisplay(string? display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    /// <summary>":N" of the X display in use, or null when windows render offscreen.</summary>
    public string? Display { get; }

    public bool HasX => Display is not null;

    /// <summary>True when this object started (and will stop) the Xvfb server.</summary>
    public bool OwnsServer => _xvfb is not null;

    public static XvfbDisplay Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XvfbDisplay(existing, null);
        }
        var xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            return new XvfbDisplay(null, null);
        }
        var start = new ProcessStartInfo(xvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }
        var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(xvfb);
            throw new InvalidOperationException("Xvfb did not report its display number within 15 s.");
        }
        return new XvfbDisplay(":" + line.Result.Trim(), xvfb);
    }

    /// <summary>Environment for a window process: the display (or the offscreen driver) and the silent sound device.</summary>
    public void Apply(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (Display is not null)
        {
            start.Environment["DISPLAY"] = Display;
            start.Environment.Remove("SDL_VIDEODRIVER");
        }
        else
        {
            start.Environment.Remove("DISPLAY");
            start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        }
        SilentSound.Apply(start);
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}

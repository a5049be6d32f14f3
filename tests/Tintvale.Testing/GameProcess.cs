using System.Diagnostics;
using System.Text;

namespace Tintvale.Testing;

/// <summary>The real executable, as built next to the tests by the project reference, or the one in
/// <c>TINTVALE_GAME_DIR</c> (a published build) when that is set.</summary>
public static class GameProcess
{
    public const string GameDirVariable = "TINTVALE_GAME_DIR";

    public static string Executable(string? folder = null) =>
        Path.Combine(folder ?? (Environment.GetEnvironmentVariable(GameDirVariable) is { Length: > 0 } published ? published : AppContext.BaseDirectory),
            OperatingSystem.IsWindows() ? "tintvale.exe" : "tintvale");

    public static ProcessStartInfo StartInfo(XvfbDisplay? display, IEnumerable<string> args, string? folder = null)
    {
        var start = new ProcessStartInfo(Executable(folder))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("TINTVALE_FIRST_FRAME_MARK");
        if (display is not null)
        {
            display.Apply(start);
        }
        return start;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(XvfbDisplay? display, IEnumerable<string> args,
        TimeSpan? timeout = null, string? folder = null)
    {
        using var process = Process.Start(StartInfo(display, args, folder)) ?? throw new InvalidOperationException("tintvale did not start.");
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tintvale {string.Join(' ', args)} did not finish in time. Output: {stdout}{stderr}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public static string TempFolder(string purpose)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tintvale-test-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}

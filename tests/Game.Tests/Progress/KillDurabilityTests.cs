/*
 * Proves that a balance survives a sudden death of the process by using real processes, not fakes.
 * Run starts the probe program once to write the value and be killed, then again to read it from
 * the same folder. The two runs share nothing but that folder, so a correct answer can only come
 * from disk.
 */
using System.Diagnostics;

namespace Tintvale.Game.Tests.Progress;

/// <summary>The game writes a balance, the process is SIGKILLed one frame later, and the next start reads it.</summary>
public sealed class KillDurabilityTests
{
    private static readonly string s_probe = Path.Combine(AppContext.BaseDirectory, "tintvale-probe.dll");

    [Theory]
    [InlineData(-1234567)]
    [InlineData(int.MaxValue)]
    public void A_balance_written_one_frame_before_a_kill_is_read_by_the_next_start(int balance)
    {
        // The expected exit code is the Unix one for a killed process, so on other systems the
        // test ends here and passes.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "tintvale-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (killCode, killOut) = Run("prefs-kill", folder, balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Shows the probe got as far as writing, so the exit code below is not that of an
            // earlier death.
            Assert.Contains("written", killOut);
            Assert.Equal(137, killCode); // 128 + SIGKILL: no exit handlers ran

            var (readCode, readOut) = Run("prefs-read", folder);
            Assert.Equal(0, readCode);
            Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), readOut.Trim());
        }
        finally
        {
            // The folder is missing if the probe failed before creating it, and deleting it then
            // would hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static (int ExitCode, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(s_probe);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the probe until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The probe did not finish: {errors.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result);
    }
}

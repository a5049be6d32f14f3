/*
 * Runs setup.sh in bash with PATH cut down to a scratch folder, which is either empty or holds a
 * fake dotnet listing older SDKs. The script must then exit with an error, name on standard error
 * what it found and what to install, and leave standard output empty. xUnit builds a new instance
 * for each data row, so the constructor and Dispose give each case its own folder.
 */
using System.Diagnostics;

namespace Tintvale.Desktop.Tests;

/// <summary>setup.sh on a machine without a usable SDK: it stops before apt or restore and says what to install.</summary>
public sealed class SetupScriptTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "tv-setup-" + Guid.NewGuid().ToString("N"));

    public SetupScriptTests() => Directory.CreateDirectory(_bin);

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    [Theory]
    [InlineData(null, "no .NET SDK was found")]
    [InlineData("8.0.404 [/opt/dotnet/sdk]\n9.0.100 [/opt/dotnet/sdk]", "the newest .NET SDK found is 9")]
    public async Task Without_the_net_10_sdk_it_stops_with_what_to_install(string? sdks, string found)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/bash"))
        {
            return;
        }
        if (sdks is not null)
        {
            // A dotnet on PATH that only knows older SDKs.
            var fake = Path.Combine(_bin, "dotnet");
            // Each newline becomes a closing and an opening quote, so printf gets one argument per
            // SDK and repeats its format: two SDKs print two lines.
            File.WriteAllText(fake, $"#!/bin/sh\n[ \"$1\" = --list-sdks ] && printf '%s\\n' '{sdks.Replace("\n", "' '", StringComparison.Ordinal)}'\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(RepoRoot(), "setup.sh"));
        // Nothing but the scratch folder: the real dotnet (and apt, sudo) are out of reach.
        start.Environment["PATH"] = _bin;
        using var process = Process.Start(start)!;
        // Both pipes are read at once, since a script blocked on a full one would never exit.
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        var stderr = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        var stdout = await stdoutRead;
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains($"needs the .NET 10 SDK, and {found}.", stderr);
        Assert.Contains("https://dotnet.microsoft.com/download/dotnet/10.0", stderr);
        Assert.Contains("release archive", stderr);
        Assert.Equal("", stdout);
    }

    private static string RepoRoot()
    {
        // Walks up from the test binaries to the first folder that holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tintvale.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository (Tintvale.slnx) is not above the test folder.");
    }
}

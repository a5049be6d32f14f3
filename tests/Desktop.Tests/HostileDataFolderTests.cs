using System.Diagnostics;
using System.Text;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Platform.Content;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The real executable on a data folder with something hostile in it, as an adversary would leave it: every start
/// draws its frames and exits 0 within the time limit, what the folder held is set aside or left as it was, nothing
/// outside the folder is touched, and no control character from the files reaches the log.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder("hostile");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Cases =>
    [
        "prefs fifo", "prefs link to a device", "prefs null number", "settings fifo", "settings surrogate and newline keys",
        "notifications fifo", "variable with control characters",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_starts_and_exits_0_in_time_whatever_the_folder_holds(string hostile)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var start = GameProcess.StartInfo(null, ["--data-dir", data, "--screenshot", Path.Combine(_dir, "shot.png"), "--frames", "20"]);
        switch (hostile)
        {
            case "prefs fifo":
                MakeFifo(Path.Combine(data, "prefs.tvkv"));
                break;
            case "prefs link to a device":
                File.CreateSymbolicLink(Path.Combine(data, "prefs.tvkv"), "/dev/zero");
                break;
            case "prefs null number":
                var body = Encoding.UTF8.GetBytes("""{"vl-tv-f-g-balance":["i",5],"volume":["f",null]}""");
                File.WriteAllBytes(Path.Combine(data, "prefs.tvkv"),
                    [.. Encoding.ASCII.GetBytes($"TVKV1\n{body.Length}\n{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(body))}\n"), .. body]);
                break;
            case "settings fifo":
                MakeFifo(Path.Combine(data, "settings.json"));
                break;
            case "settings surrogate and newline keys":
                File.WriteAllText(Path.Combine(data, "settings.json"), """{ "\ud800": 1, "x\n2026-01-01 00:00:00.000 error: forged": 2, "analytics": "\udc00" }""");
                break;
            case "notifications fifo":
                MakeFifo(Path.Combine(data, "notifications.json"));
                break;
            default:
                start.Environment["TINTVALE_ADS_FILL"] = "lots\n2026-01-01 00:00:00.000 error: forged\u001b[2J";
                break;
        }
        var outside = Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal).ToArray();
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game hung on: {hostile}");
        }

        Assert.True(process.ExitCode == 0, await stderr);
        Assert.True(Picture.Load(Path.Combine(_dir, "shot.png")).DistinctColours() > 100, "the game did not draw");
        Assert.Equal([.. outside, Path.Combine(_dir, "shot.png")], Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal));
        var log = File.ReadAllLines(Path.Combine(data, DesktopLog.FileName));
        Assert.All(log, line => Assert.DoesNotContain(line, c => char.IsControl(c) && c != '\t'));
        Assert.DoesNotContain(log, line => line.StartsWith("2026-01-01", StringComparison.Ordinal));
        // What the game writes and was not a usable file is set aside or replaced by a regular one; settings.json is
        // the player's and only ever read, so it stays as it was.
        Assert.All(Directory.GetFileSystemEntries(data).Where(f => !f.Contains(".corrupt-", StringComparison.Ordinal) && !f.EndsWith("settings.json", StringComparison.Ordinal)),
            f => Assert.True(GuardedFile.KindOf(f) is FileKind.Regular or FileKind.Directory, f));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

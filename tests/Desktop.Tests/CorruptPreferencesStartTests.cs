using Tintvale.Desktop.Tests.Support;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The whole start-up path of the real executable (command line, log, store, window, game) on a data folder whose
/// preference file is damaged: the game renders its frames and exits normally, the bad file is kept aside byte for byte,
/// the log says where it went, and the next start finds nothing wrong.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CorruptPreferencesStartTests : IDisposable
{
    private const string StoreFile = "prefs.tvkv";
    private readonly XvfbDisplay _display;
    private readonly string _dir = GameProcess.TempFolder("prefs");

    public CorruptPreferencesStartTests(DisplayFixture fixture) => _display = fixture.Display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Damage => ["empty", "cut", "flipped", "zeros", "junk"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_executable_starts_on_a_damaged_preference_file_and_keeps_it_aside(string damage)
    {
        var data = Path.Combine(_dir, damage);
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, StoreFile);
        using (var store = new FileKeyValueStore(file))
        {
            store.SetInt("vl-tv-f-g-balance", 987);
            store.SetInt("vl-tv-f-g-last-completed-level-index", 4);
            store.SetString("vl-tv-f-g-collected-bottles-styles-ids", "Bottle_03|");
        }
        var good = File.ReadAllBytes(file);
        var bad = damage switch
        {
            "empty" => [],
            "cut" => good[..(good.Length * 2 / 3)],
            "flipped" => Flip(good, good.Length - 5),
            "zeros" => new byte[good.Length],
            _ => [.. System.Text.Encoding.ASCII.GetBytes("\u0089PNG\r\n"), .. good[10..]],
        };
        File.WriteAllBytes(file, bad);

        var shot = Path.Combine(_dir, damage + ".png");
        var (code, stdout, stderr) = GameProcess.Run(_display, ["--data-dir", data, "--screenshot", shot, "--frames", "8"], TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");
        Assert.True(Picture.Load(shot).DistinctColours() > 100, "the game did not draw");
        var aside = Assert.Single(Directory.GetFiles(data, StoreFile + ".corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var log = File.ReadAllText(Path.Combine(data, DesktopLog.FileName));
        Assert.Contains($"Preferences file {file} is unreadable", log, StringComparison.Ordinal);
        Assert.Contains(aside, log, StringComparison.Ordinal);

        // The folder is sound again: a second start sets nothing aside and logs no store error.
        var (again, _, againErr) = GameProcess.Run(_display, ["--data-dir", data, "--screenshot", shot, "--frames", "4"], TimeSpan.FromSeconds(60));
        Assert.True(again == 0, againErr);
        Assert.Single(Directory.GetFiles(data, StoreFile + ".corrupt-*"));
        Assert.Equal(1, CountOccurrences(File.ReadAllText(Path.Combine(data, DesktopLog.FileName)), "Preferences file"));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    private static int CountOccurrences(string text, string fragment)
    {
        var count = 0;
        for (var i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}

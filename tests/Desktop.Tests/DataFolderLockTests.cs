/*
 * Starts the real game as child processes on temporary data folders and checks how a second start,
 * a start after a kill and a repeated in-process acquire behave. StartPlaying launches a game that
 * plays by itself and journals its saves; WaitFor polls until Saved, which rereads that journal
 * from the top, shows enough progress. The games' folders lie under _dir, which Dispose deletes,
 * so a game must have exited before its test ends.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// One game per data folder, through the real executable: a second start on a folder in use exits 1 and touches
/// nothing, the first one goes on saving and its progress is what stays; a killed game leaves no lock behind.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const string LevelKey = "vl-tv-f-g-last-completed-level-index";
    /// <summary>
    /// Applies to each wait and each GameProcess.Run separately, not to a whole test.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);
    private readonly string _dir = GameProcess.TempFolder("lock");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_game_on_the_folder_exits_1_and_the_first_keeps_its_progress()
    {
        var data = Path.Combine(_dir, "data");
        var journal = Path.Combine(_dir, "journal.jsonl");
        using var first = StartPlaying(data, journal);
        // A first save proves that this game is running on the folder; without the wait the second
        // start could get there first.
        WaitFor(() => Saved(journal).Any(), "the first game saved nothing");

        var shot = Path.Combine(_dir, "second.png");
        var (code, _, stderr) = GameProcess.Run(null, ["--data-dir", data, "--dev", "--screenshot", shot, "--frames", "3"], s_limit);

        Assert.Equal(1, code);
        Assert.Contains($"Tint Vale is already running with data folder {data}", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
        // The second start opened no log: only the first one's start-up line is there.
        Assert.Single(File.ReadAllLines(Path.Combine(data, DesktopLog.FileName)), l => l.Contains(" starting; data folder ", StringComparison.Ordinal));

        // The first one goes on: a level completed after the refusal is saved, and it is what the file holds.
        var levelAtRefusal = Saved(journal).Max(s => s.Level);
        // Strictly greater, so saves made before the refusal do not count: if the highest level
        // was 4, only a saved 5 or more ends the wait.
        WaitFor(() => Saved(journal).Max(s => s.Level) > levelAtRefusal, "the first game saved no later level");
        first.Kill();
        // Kill only requests the end. Waiting for the exit stops the journal growing, so its last
        // line and the prefs file describe the same final state.
        first.WaitForExit();
        var last = Saved(journal)[^1];
        using var store = new FileKeyValueStore(Path.Combine(data, "prefs.tvkv"));
        // Both sides use -1 for a missing level, so the journal and the store stay comparable even
        // then.
        Assert.Equal(last.Level, store.GetInt(LevelKey, -1));
    }

    [Fact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        var data = Path.Combine(_dir, "killed");
        using (var game = StartPlaying(data, Path.Combine(_dir, "killed.jsonl")))
        {
            // The kill must hit a game that has already created its lock file and saved, or the
            // restart below would prove nothing.
            WaitFor(() => File.Exists(Path.Combine(data, DataFolderLock.FileName)) && Saved(Path.Combine(_dir, "killed.jsonl")).Any(),
                "the game did not start");
            game.Kill();
            game.WaitForExit();
        }

        var shot = Path.Combine(_dir, "after-kill.png");
        var (code, _, stderr) = GameProcess.Run(null, ["--data-dir", data, "--screenshot", shot, "--frames", "3"], s_limit);

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void The_lock_is_exclusive_within_one_process_too_and_free_again_once_released()
    {
        var data = GameProcess.TempFolder("lock-in-process");
        try
        {
            using (var held = DataFolderLock.TryAcquire(data))
            {
                Assert.NotNull(held);
                // While the first handle is held, a second attempt reports failure by returning
                // null instead of throwing.
                Assert.Null(DataFolderLock.TryAcquire(data));
            }
            using var again = DataFolderLock.TryAcquire(data);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Process StartPlaying(string data, string journal)
    {
        Directory.CreateDirectory(data);
        var start = GameProcess.StartInfo(null, ["--data-dir", data, "--dev", "--autoplay", "--window", "270x480"]);
        // With both display variables gone and SDL's offscreen driver chosen, the game opens no
        // window on the developer's desktop.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["LP_NUM_THREADS"] = "2";
        start.Environment["TINTVALE_SAVE_JOURNAL"] = journal;
        var process = Process.Start(start) ?? throw new InvalidOperationException("tintvale did not start.");
        // Output is read and thrown away because a full pipe would block the game in the middle of
        // play.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitFor(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Reached only after the condition was false, so a condition that holds at once passes
            // without sleeping.
            Assert.True(clock.Elapsed < s_limit, failure);
            Thread.Sleep(20);
        }
    }

    /// <summary>The "saved" lines of the journal: what the store had made durable, with the last completed level.</summary>
    private static List<(int Level, string Line)> Saved(string journal)
    {
        var saved = new List<(int, string)>();
        if (!File.Exists(journal))
        {
            return saved;
        }
        // Sharing for read and write lets the game keep the journal open and append while it is
        // read here.
        using var reader = new StreamReader(new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            JsonElement root;
            try
            {
                root = JsonDocument.Parse(line).RootElement;
            }
            catch (JsonException)
            {
                continue; // a line still being written
            }
            if (root.GetProperty("kind").GetString() != "saved")
            {
                continue;
            }
            // Integers are stored as text with a type prefix: "i:7" gives 7, while a missing key
            // or another prefix gives -1.
            var level = root.GetProperty("values").TryGetProperty(LevelKey, out var v) && v.GetString() is { } text && text.StartsWith("i:", StringComparison.Ordinal)
                ? int.Parse(text[2..], System.Globalization.CultureInfo.InvariantCulture)
                : -1;
            saved.Add((level, line));
        }
        return saved;
    }
}

/*
 * Drives FileKeyValueStore against real files in a temporary folder: round trips, damaged or
 * leftover files, blocked folders and writes from several threads. Both classes follow one
 * pattern: the constructor makes a folder and puts a recording sink in the static
 * PlatformLog.Sink, and Dispose restores the old sink and deletes the folder. Between the two, a
 * test saves through one store and opens another on the same path, because a fresh store shows
 * what reached the disk while the first could answer from memory. StoreTests mostly spoils files
 * that the store wrote, and HostileStoreFileTests plants content and file kinds made by hand.
 */
using System.Text;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Storage;

namespace Tintvale.Platform.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no saved file carries over to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tv-store-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _sink = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the sink that was
    /// active before the constructor replaces it.
    /// </summary>
    private readonly IPlatformLogSink _previous = PlatformLog.Sink;

    public StoreTests()
    {
        Directory.CreateDirectory(_dir);
        PlatformLog.Sink = _sink;
    }

    public void Dispose()
    {
        // The sink goes back before the delete, so a folder that cannot be removed does not leave
        // the recording sink installed for later tests.
        PlatformLog.Sink = _previous;
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "prefs.tvkv");

    [Fact]
    public void A_second_store_on_the_same_file_sees_saved_values_of_every_type()
    {
        var first = new FileKeyValueStore(FilePath);
        first.SetInt("coins", 1250);
        first.SetString("owned", "a|b|");
        first.SetFloat("volume", 0.75f);
        first.SetString("empty", "");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        first.Save();

        var second = new FileKeyValueStore(FilePath);
        Assert.Equal(1250, second.GetInt("coins"));
        Assert.Equal("a|b|", second.GetString("owned"));
        Assert.Equal(0.75f, second.GetFloat("volume"));
        Assert.True(second.HasKey("empty"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(7, second.GetInt("missing", 7));
        // "coins" holds an int and "volume" a float; asking for either as another type gives the
        // caller's fallback, not a conversion or an exception.
        Assert.Equal("x", second.GetString("coins", "x"));
        Assert.Equal(-1, second.GetInt("volume", -1));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Each function must leave its input alone, because the test calls it twice on the same array:
    /// once to write the file and once to compute what the moved file should hold. That is why the
    /// flip works on a clone: flipping in place would undo itself on the second call (x ^ 0x20 ^
    /// 0x20 = x) and the comparison would fail.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length - 3)] },
        { "one flipped byte", b => { var c = (byte[])b.Clone(); c[^2] ^= 0x20; return c; } },
        { "empty", _ => Array.Empty<byte>() },
        { "not ours", _ => Encoding.UTF8.GetBytes("{\"coins\": 5}") },
        { "extra bytes", b => [.. b, (byte)' '] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_with_an_error_and_play_starts_fresh(string name, Func<byte[], byte[]> damage)
    {
        var store = new FileKeyValueStore(FilePath);
        store.SetInt("coins", 99);
        store.Flush();
        var original = File.ReadAllBytes(FilePath);
        File.WriteAllBytes(FilePath, damage(original));

        var fresh = new FileKeyValueStore(FilePath);
        Assert.False(fresh.HasKey("coins"), name);
        Assert.NotNull(fresh.CorruptFileMovedTo);
        Assert.StartsWith(FilePath + ".corrupt-", fresh.CorruptFileMovedTo);
        Assert.Equal(damage(original), File.ReadAllBytes(fresh.CorruptFileMovedTo!));
        Assert.True(_sink.Contains(LogLevel.Error, "unreadable"));

        // The move has freed the original path, so the same store instance can write a new file
        // there and a later one reads it normally.
        fresh.SetInt("coins", 1);
        fresh.Flush();
        Assert.Equal(1, new FileKeyValueStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void Writes_inside_frames_coalesce_into_one_durable_write_per_frame_and_quit_flushes()
    {
        var store = new FileKeyValueStore(FilePath);
        using (var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, Store = store }))
        {
            var writer = new SceneObject("writer").AddComponent<Probe>(p => p.Log = new List<string>());
            var n = 0;
            writer.OnUpdate = _ =>
            {
                // Twenty Save calls in one update cost one write. Over three frames n reaches 3 *
                // 20 = 60 while WriteCount reaches 3, and the file holds the last value, not the
                // first of the frame.
                for (var i = 0; i < 20; i++)
                {
                    store.SetInt("n", ++n);
                    store.Save();
                }
            };
            host.StepFrames(3);
            Assert.Equal(3, store.WriteCount);
            Assert.Equal(60, new FileKeyValueStore(FilePath).GetInt("n"));

            // With nothing changed, three more frames must add no write, so the count stays at 3.
            writer.OnUpdate = null;
            host.StepFrames(3);
            Assert.Equal(3, store.WriteCount);

            // Written between frames (e.g. by a quit handler): flushed on quit.
            store.SetString("last", "bye");
            host.Quit();
        }
        Assert.Equal("bye", new FileKeyValueStore(FilePath).GetString("last"));
    }

    [Fact]
    public void Disk_failures_are_logged_not_thrown_and_retried()
    {
        // A regular file sits where the store needs a folder, so its writes fail whatever the
        // user's permissions are.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var store = new FileKeyValueStore(Path.Combine(blocked, "prefs.tvkv"));
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        Assert.True(store.HasPendingWrites);
        // Two failed saves leave one error entry, so a lasting fault does not fill the log. The
        // newest value, 2, stays readable in memory and pending for a later write.
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(2, store.GetInt("a"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_cut_write_is_ignored()
    {
        var store = new FileKeyValueStore(FilePath);
        store.SetInt("level", 4);
        store.Flush();
        // The header announces 9999 bytes and almost none follow, like a write cut short. Opening
        // the store removes this file, and the null CorruptFileMovedTo below shows that it does
        // not count as damage to the real one.
        File.WriteAllText(FilePath + ".tmp", "TVKV1\n9999\nhalf");
        var reopened = new FileKeyValueStore(FilePath);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Null(reopened.CorruptFileMovedTo);
    }

    [Fact]
    public void Stores_are_safe_to_write_from_several_threads()
    {
        var store = new FileKeyValueStore(FilePath);
        // Flushes run at i = 0, 10, ... 190, so twenty of them overlap with writes from other
        // threads.
        Parallel.For(0, 200, i =>
        {
            store.SetInt($"k{i}", i);
            if (i % 10 == 0)
            {
                store.Flush();
            }
        });
        store.Flush();
        var reopened = new FileKeyValueStore(FilePath);
        // The fallback of -1 matches no stored value, so a lost key cannot pass unnoticed, not
        // even k0, whose value is 0.
        Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(i, reopened.GetInt($"k{i}", -1)));
    }
}

/// <summary>What the store does with a file it did not write, or a folder that takes no writes.</summary>
public sealed class HostileStoreFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tv-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _sink = new();
    private readonly IPlatformLogSink _previous = PlatformLog.Sink;

    public HostileStoreFileTests()
    {
        Directory.CreateDirectory(_dir);
        PlatformLog.Sink = _sink;
    }

    public void Dispose()
    {
        PlatformLog.Sink = _previous;
        // A recursive delete removes a symbolic link itself and does not follow it, so link
        // targets survive this.
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "prefs.tvkv");

    /// <summary>A file whose length and checksum are right, around a body of any content.</summary>
    private static byte[] Sealed(string body)
    {
        // The header counts UTF-8 bytes, not characters. For {"coins":["i",7]} it reads TVKV1,
        // then 17, then 64 hex digits, each ended by a newline, and the body follows. The hash
        // comes from the platform's SHA-256, independent of the store's own.
        var bytes = Encoding.UTF8.GetBytes(body);
        var header = $"TVKV1\n{bytes.Length}\n{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))}\n";
        return [.. Encoding.ASCII.GetBytes(header), .. bytes];
    }

    public static TheoryData<string, string> SealedButBad => new()
    {
        { "null number", """{"volume":["f",null]}""" },
        { "null int", """{"coins":["i",null]}""" },
        { "int out of range", """{"coins":["i",99999999999]}""" },
        { "fraction in an int", """{"coins":["i",1.5]}""" },
        { "text in an int", """{"coins":["i","5"]}""" },
        { "number in a text", """{"name":["s",5]}""" },
        { "lone surrogate in a value", """{"name":["s","\ud800"]}""" },
        { "lone surrogate in a key", """{"\udc00":["i",1]}""" },
        { "slot not a pair", """{"coins":5}""" },
        { "slot of three", """{"coins":["i",5,6]}""" },
        { "unknown type", """{"coins":["x",5]}""" },
        { "type not text", """{"coins":[null,5]}""" },
        { "root not an object", """[1,2]""" },
        { "float text not a number", """{"volume":["f","loud"]}""" },
    };

    [Theory(Timeout = 10_000)]
    [MemberData(nameof(SealedButBad))]
    public async Task Bad_content_under_a_valid_checksum_is_set_aside_byte_for_byte(string name, string body)
    {
        // The timeout can take effect only once the method has handed back its task. Without this
        // yield the whole body would run synchronously first, and a hang would stall the run.
        await Task.Yield();
        var bad = Sealed(body);
        File.WriteAllBytes(FilePath, bad);

        var store = new FileKeyValueStore(FilePath);

        Assert.False(store.HasKey("coins"), name);
        Assert.NotNull(store.CorruptFileMovedTo);
        Assert.Equal(bad, File.ReadAllBytes(store.CorruptFileMovedTo!));
        Assert.True(_sink.Contains(LogLevel.Error, "unreadable"), name);
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, new FileKeyValueStore(FilePath).GetInt("coins"));
    }

    public static TheoryData<string> NotAFile => ["fifo", "folder", "link to a device", "link out of the folder", "too large"];

    /// <summary>
    /// A plain read would hang on two of these: opening a pipe waits for a writer, and /dev/zero
    /// has no end. The timeout turns such a hang into a failure.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [MemberData(nameof(NotAFile))]
    public async Task Something_other_than_a_regular_file_is_set_aside_without_blocking_or_reading_it(string kind)
    {
        await Task.Yield();
        var outside = Path.Combine(Path.GetTempPath(), "tv-outside-" + Guid.NewGuid().ToString("N"));
        // This is a valid save with coins in it, so if the store followed the link,
        // HasKey("coins") would be true and the test would fail.
        File.WriteAllBytes(outside, Sealed("""{"coins":["i",7]}"""));
        try
        {
            switch (kind)
            {
                case "fifo":
                    MakeFifo(FilePath);
                    break;
                case "folder":
                    Directory.CreateDirectory(FilePath);
                    break;
                case "link to a device":
                    File.CreateSymbolicLink(FilePath, "/dev/zero");
                    break;
                case "link out of the folder":
                    File.CreateSymbolicLink(FilePath, outside);
                    break;
                default:
                    using (var big = File.Create(FilePath))
                    {
                        // Setting the length puts the file one byte over the cap without writing
                        // any content.
                        big.SetLength(GuardedFile.Caps.Preferences + 1);
                    }
                    break;
            }

            var store = new FileKeyValueStore(FilePath);

            Assert.False(store.HasKey("coins"), kind);
            Assert.NotNull(store.CorruptFileMovedTo);
            store.SetInt("coins", 1);
            store.Flush();
            Assert.Equal(1, new FileKeyValueStore(FilePath).GetInt("coins"));
            // What a link pointed at is never changed.
            Assert.Equal(Sealed("""{"coins":["i",7]}"""), File.ReadAllBytes(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact(Timeout = 10_000)]
    public async Task A_folder_that_takes_no_writes_keeps_the_save_untouched_and_saving_resumes_when_it_does()
    {
        await Task.Yield();
        var first = new FileKeyValueStore(FilePath);
        first.SetInt("coins", 40);
        first.Flush();
        var saved = File.ReadAllBytes(FilePath);
        // Stands in for a read-only or full folder (root ignores permissions): the temporary file cannot be made.
        Directory.CreateDirectory(FilePath + ".tmp");

        // A blocked temporary path stops saving but not loading: the store still opens and reads
        // 40.
        var store = new FileKeyValueStore(FilePath);
        Assert.Equal(40, store.GetInt("coins"));
        store.SetInt("coins", 41);
        store.Flush();
        store.SetInt("coins", 42);
        store.Flush();

        Assert.True(store.SavesFailing);
        Assert.Equal(saved, File.ReadAllBytes(FilePath));
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);

        Directory.Delete(FilePath + ".tmp");
        // No value is set again before this flush, so the 42 that reaches the disk is the one kept
        // pending through the failures.
        store.Flush();
        Assert.False(store.SavesFailing);
        Assert.Equal(42, new FileKeyValueStore(FilePath).GetInt("coins"));
    }

    internal static void MakeFifo(string path)
    {
        // Needs the mkfifo command on the machine. The exit code is checked so that a failed setup
        // shows here and not as a puzzling result in the caller.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}

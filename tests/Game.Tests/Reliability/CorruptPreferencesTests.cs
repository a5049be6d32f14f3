using System.Diagnostics;
using System.Globalization;
using Tintvale.Game.App;
using Tintvale.Game.Progress;
using Tintvale.Game.Tests.Puzzle;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Storage;
using Xunit.Abstractions;

namespace Tintvale.Game.Tests.Reliability;

/// <summary>
/// The game started, through its own build list, on 200 damaged preference files (made from one the game wrote):
/// it always reaches the game scene without an error, a damaged file is moved aside byte for byte with an error
/// naming it, the player starts fresh, and what the player does next is saved and read back by the next start.
/// TINTVALE_PREFS_CASES and TINTVALE_FUZZ_SEED change the count and the seed.
/// </summary>
[Collection(LogCaptureCollection.Name)]
public sealed class CorruptPreferencesTests(ITestOutputHelper output)
{
    private const string StoreFileName = "prefs.tvkv";

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_PREFS_CASES"), CultureInfo.InvariantCulture, out var n) ? n : 200;

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 20261223;

    [Fact]
    public void The_game_starts_on_every_damaged_preference_file_and_sets_the_bad_ones_aside()
    {
        var good = WriteRealPreferences();
        var failures = new List<string>();
        var setAside = 0;
        var clock = Stopwatch.StartNew();
        for (var caseNo = 0; caseNo < Cases; caseNo++)
        {
            var damaged = PreferenceFiles.Make(good, new Random(HashCode.Combine(Seed, caseNo)));
            try
            {
                StartOn(damaged);
                setAside += damaged.ExpectSetAside ? 1 : 0;
            }
            catch (Exception e)
            {
                failures.Add($"case {caseNo} ({damaged.How}): {e.GetType().Name}: {e.Message}");
            }
        }

        output.WriteLine($"{Cases} damaged preference files (seed {Seed}), {setAside} set aside, in {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(failures.Count == 0, $"{failures.Count} of {Cases} failed:\n" + string.Join("\n", failures.Take(25)));
        Assert.InRange(setAside, Cases / 2, Cases - Cases / 10); // both outcomes are exercised
    }

    [Fact]
    public void A_text_slot_holding_null_is_a_bad_file()
    {
        var body = PreferenceFiles.Body(WriteRealPreferences()).Replace(
            "\"" + UserDataGateway.PrefsKeys.Balance + "\":[\"i\",12345]", "\"" + UserDataGateway.PrefsKeys.Balance + "\":[\"s\",null]", StringComparison.Ordinal);
        Assert.Contains("[\"s\",null]", body, StringComparison.Ordinal);
        StartOn(new DamagedFile("balance slot holds null", PreferenceFiles.Envelope(body), ExpectSetAside: true));
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_last_completed_level_out_of_range_still_starts_the_game(int level) =>
        StartOn(PreferenceFiles.WithSlot(WriteRealPreferences(), PreferenceFiles.LastCompletedLevelKey, $"[\"i\", {level}]"));

    /// <summary>A preference file as the game leaves it: a start (sessions, days, analytics storage) and some progress.</summary>
    private static byte[] WriteRealPreferences()
    {
        var folder = TempFolder();
        try
        {
            using (Start(folder, out var host, out var store))
            {
                var user = new UserDataGateway
                {
                    Balance = 12345,
                    LastCompletedLevelIndex = 6,
                    GiftFillPercent = 40,
                    ActiveBottleStyleId = "Bottle_02",
                };
                user.CollectBottleStyleId("Bottle_02");
                user.CollectBackgroundStyleId("Background_03");
                host.StepFrame();
            }
            return File.ReadAllBytes(Path.Combine(folder, StoreFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void StartOn(DamagedFile damaged)
    {
        var folder = TempFolder();
        try
        {
            var file = Path.Combine(folder, StoreFileName);
            File.WriteAllBytes(file, damaged.Bytes);
            var log = new Capture();
            using (Start(folder, out var host, out var store, log))
            {
                var aside = Directory.GetFiles(folder, StoreFileName + ".corrupt-*");
                if (damaged.ExpectSetAside)
                {
                    var moved = Assert.Single(aside);
                    Assert.Equal(damaged.Bytes, File.ReadAllBytes(moved));
                    Assert.Contains(log.Errors, e => e.Contains(file, StringComparison.Ordinal) && e.Contains(moved, StringComparison.Ordinal));
                    var user = new UserDataGateway();
                    Assert.Equal((0, -1, 0), (user.Balance, user.LastCompletedLevelIndex, user.GiftFillPercent));
                    Assert.Equal([UserDataGateway.DefaultBottleStyleId], user.CollectedBottlesStylesIds);
                    Assert.Equal(UserDataGateway.DefaultBackgroundStyleId, user.ActiveBackgroundStyleId);
                }
                else
                {
                    Assert.Empty(aside);
                    ReadEverything(new UserDataGateway());
                }
                var unexpected = log.Errors.Where(e => !e.Contains("moved it to", StringComparison.Ordinal)).ToList();
                Assert.True(unexpected.Count == 0, "errors logged: " + string.Join(" | ", unexpected));

                // Play goes on and is kept: the next start reads it.
                // Every value the player data holds is written once, whatever the file left in its slot.
                var player = new UserDataGateway
                {
                    Balance = 4321,
                    LastCompletedLevelIndex = 3,
                    GiftFillPercent = 60,
                    OpenedChestsCounter = 1,
                    TakenGiftsCounter = 2,
                    ActiveBottleStyleId = "Bottle_05",
                    ActiveBackgroundStyleId = "Background_02",
                };
                player.CollectBottleStyleId("Bottle_05");
                player.CollectBackgroundStyleId("Background_02");
                host.StepFrame();
            }

            using var again = FileKeyValueStore.InFolder(folder);
            Assert.Null(again.CorruptFileMovedTo);
            Assert.Equal(4321, again.GetInt(UserDataGateway.PrefsKeys.Balance));
            Assert.Equal(3, again.GetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex));
            Assert.EndsWith("Bottle_05|", again.GetString(UserDataGateway.PrefsKeys.CollectedBottlesStylesIds), StringComparison.Ordinal);
            Assert.EndsWith("Background_02|", again.GetString(UserDataGateway.PrefsKeys.CollectedBackgroundsStylesIds), StringComparison.Ordinal);
            Assert.Equal("Bottle_05", again.GetString(UserDataGateway.PrefsKeys.ActiveBottleStyleId));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Every read the game makes of player data: none may throw, whatever the file held.
    private static void ReadEverything(UserDataGateway user) =>
        _ = (user.Balance, user.LastCompletedLevelIndex, user.GiftFillPercent, user.OpenedChestsCounter, user.TakenGiftsCounter,
            user.ActiveBottleStyleId, user.ActiveBackgroundStyleId, user.CollectedBottlesStylesIds.Count, user.CollectedBackgroundsStylesIds.Count);

    /// <summary>The game as the executable starts it: the build list from the launcher on, over a file store in the folder.</summary>
    private static IDisposable Start(string folder, out HeadlessHost host, out FileKeyValueStore store, Capture? log = null)
    {
        log ??= new Capture();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = log;
        // The store reads its file here, before the first frame, as in the executable.
        store = FileKeyValueStore.InFolder(folder);
        host = new HeadlessHost(new HeadlessHostOptions
        {
            BuildList = GameBuild.Scenes,
            Store = store,
            DataFolder = folder,
            ConfigureRuntime = HeadlessGame.Services(),
        });
        var started = host;
        started.RunUntil(() => Scenes.GetSceneByName(GameBuild.GameSceneName)?.IsLoaded == true, TimeSpan.FromSeconds(5));
        started.StepFrames(30);
        var opened = store;
        return new Scope(() =>
        {
            started.Dispose();
            opened.Dispose();
            PlatformLog.Sink = previous;
        });
    }

    private static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintvale-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private sealed class Scope(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>The errors of the log (the platform's and the game's, which writes through it).</summary>
    private sealed class Capture : IPlatformLogSink
    {
        private readonly List<string> _errors = [];

        public IReadOnlyList<string> Errors
        {
            get
            {
                lock (_errors)
                {
                    return [.. _errors];
                }
            }
        }

        public void Write(Platform.Diagnostics.LogLevel level, string message, Exception? exception)
        {
            if (level == Platform.Diagnostics.LogLevel.Error)
            {
                Add(exception is null ? message : $"{message} {exception}");
            }
        }

        private void Add(string text)
        {
            lock (_errors)
            {
                _errors.Add(text);
            }
        }
    }
}

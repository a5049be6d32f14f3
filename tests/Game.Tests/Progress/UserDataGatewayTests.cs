/*
 * Checks how the player's progress is stored and announced: defaults, key names, the range of the
 * level index, lists of collected ids, events and the write to disk at the end of a frame. Each
 * test gets its own MemoryKeyValueStore, which the constructor puts behind the static
 * PlayerPrefsPlus that the gateway reads and writes. The gateway's events are static too, so the
 * constructor subscribes handlers that log to _events and Dispose takes them off again.
 */
using Tintvale.Engine;
using Tintvale.Game.Progress;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Storage;
using static Tintvale.Game.Progress.UserDataGateway;

namespace Tintvale.Game.Tests.Progress;

public sealed class UserDataGatewayTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly IDisposable _scope;
    private readonly List<string> _events = new();
    /// <summary>
    /// Created before the constructor body swaps the store in. That works because the gateway goes
    /// to PlayerPrefsPlus at each read and write and holds no store of its own.
    /// </summary>
    private readonly UserDataGateway _gateway = new();

    public UserDataGatewayTests()
    {
        // Must come before any use of the gateway, or the test would touch whichever store was
        // active before.
        _scope = PlayerPrefsPlus.UseStore(_store);
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged += OnBottle;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged += OnBackground;
        IUserDataGateway.EventsChannel.OnBalanceChanged += OnBalance;
    }

    public void Dispose()
    {
        // The channel outlives the test, so handlers left on it would keep this object alive and
        // go on logging events raised by later tests.
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged -= OnBottle;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged -= OnBackground;
        IUserDataGateway.EventsChannel.OnBalanceChanged -= OnBalance;
        // Puts the earlier store back. In the test that ends the scope itself this is the second
        // call, so the scope has to accept being disposed twice.
        _scope.Dispose();
    }

    private void OnBottle(string id) => _events.Add("bottle " + id);

    private void OnBackground(string id) => _events.Add("background " + id);

    private void OnBalance(int balance) => _events.Add("balance " + balance);

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        // The -1 stands for no completed level: the next level is one higher, so a new player
        // starts at index 0.
        Assert.Equal(
            (0, 0, 0, 0, -1, "Bottle_01", "Background_01"),
            (_gateway.Balance, _gateway.GiftFillPercent, _gateway.OpenedChestsCounter, _gateway.TakenGiftsCounter,
                _gateway.LastCompletedLevelIndex, _gateway.ActiveBottleStyleId, _gateway.ActiveBackgroundStyleId));
        Assert.Equal(["Bottle_01"], _gateway.CollectedBottlesStylesIds);
        Assert.Equal(["Background_01"], _gateway.CollectedBackgroundsStylesIds);
        // Reading values, defaults included, announces nothing.
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(int.MaxValue, MaxLastCompletedLevelIndex)]
    [InlineData(int.MaxValue - 1, MaxLastCompletedLevelIndex)]
    [InlineData(MaxLastCompletedLevelIndex + 1, MaxLastCompletedLevelIndex)]
    [InlineData(int.MinValue, -1)]
    [InlineData(-7, -1)]
    [InlineData(41, 41)]
    public void A_stored_level_index_out_of_range_is_read_as_one_the_game_can_show_and_play_on_from(int stored, int expected)
    {
        // Written straight to the store, past the gateway, so it is the read that must bring the
        // value into range: -7 becomes -1, 41 stays 41, and int.MaxValue becomes the maximum.
        _store.SetInt(PrefsKeys.LastCompletedLevelIndex, stored);
        Assert.Equal(expected, _gateway.LastCompletedLevelIndex);

        var model = new Game.Puzzle.GameModel(new Tests.Puzzle.FakeGameData("r1 | -"), _gateway);
        model.StartGame();
        // With 41 stored the model starts level 42; with -7 stored it starts level 0.
        Assert.Equal(expected + 1, model.GetLevel().Index);
        // The sum must still fit an int. Near int.MaxValue it would wrap round to a negative
        // number, which is why the stored index has a maximum well inside the range.
        Assert.True(model.SkipLevel().Level.Index + 2 > 0, "the level after it would be numbered negative");
    }

    [Fact]
    public void Values_live_under_their_keys_and_any_instance_sees_them_at_once()
    {
        // Made before the writes, so it shows that an instance keeps no copy of what it might have
        // read earlier.
        var other = new UserDataGateway();
        _gateway.Balance = 1500;
        _gateway.GiftFillPercent = 40;
        _gateway.OpenedChestsCounter = 2;
        _gateway.TakenGiftsCounter = 3;
        _gateway.LastCompletedLevelIndex = 7;
        _gateway.ActiveBottleStyleId = "Bottle_04";
        _gateway.ActiveBackgroundStyleId = "Background_02";

        Assert.Equal(
            (1500, 40, 2, 3, 7, "Bottle_04", "Background_02"),
            (other.Balance, other.GiftFillPercent, other.OpenedChestsCounter, other.TakenGiftsCounter,
                other.LastCompletedLevelIndex, other.ActiveBottleStyleId, other.ActiveBackgroundStyleId));
        // The keys are spelled out here and not taken from PrefsKeys on purpose of the check:
        // renaming a constant's value would leave existing saves unread, and this is where it
        // shows.
        Assert.Equal(1500, _store.GetInt("vl-tv-f-g-balance"));
        Assert.Equal(40, _store.GetInt("vl-tv-f-g-gift-fill-percent"));
        Assert.Equal(2, _store.GetInt("vl-tv-f-g-opened-chests-counter"));
        Assert.Equal(3, _store.GetInt("vl-tv-f-g-taken-gifts-counter"));
        Assert.Equal(7, _store.GetInt("vl-tv-f-g-last-completed-level-index"));
        Assert.Equal("Bottle_04", _store.GetString("vl-tv-f-g-active-bottle-style-id"));
        Assert.Equal("Background_02", _store.GetString("vl-tv-f-g-active-background-style-id"));
    }

    [Fact]
    public void Collected_ids_are_appended_before_the_default_and_every_read_is_a_fresh_list()
    {
        _gateway.CollectBottleStyleId("Bottle_03");
        _gateway.CollectBottleStyleId("Bottle_07");
        _gateway.CollectBackgroundStyleId("Background_05");

        // Each id is stored with a "|" after it, in the order collected. The default id is not
        // stored; the getter adds it at the end, so two collected ids are read as three.
        Assert.Equal("Bottle_03|Bottle_07|", _store.GetString(PrefsKeys.CollectedBottlesStylesIds));
        Assert.Equal(["Bottle_03", "Bottle_07", "Bottle_01"], _gateway.CollectedBottlesStylesIds);
        Assert.Equal(["Background_05", "Background_01"], new UserDataGateway().CollectedBackgroundsStylesIds);

        var first = _gateway.CollectedBottlesStylesIds;
        // Adding to the returned list changes neither the next read nor the stored text, so
        // callers may alter their copy freely.
        first.Add(_gateway.ActiveBottleStyleId);
        Assert.Equal(3, _gateway.CollectedBottlesStylesIds.Count);
        Assert.Equal("Bottle_03|Bottle_07|", _store.GetString(PrefsKeys.CollectedBottlesStylesIds));
        // At least one save for each of the three collect calls; the bound leaves room for more.
        Assert.True(_store.SaveCount >= 3);
    }

    [Fact]
    public void Active_ids_announce_every_write_and_an_empty_id_reads_as_the_default()
    {
        _gateway.ActiveBottleStyleId = "Bottle_02";
        _gateway.ActiveBottleStyleId = "Bottle_02";
        _gateway.ActiveBottleStyleId = "";
        _gateway.ActiveBackgroundStyleId = "Background_09";

        // Writing the same id twice is announced twice, so listeners cannot take an event as proof
        // of a change. The event carries the id as written, before the default is put in its
        // place.
        Assert.Equal(["bottle Bottle_02", "bottle Bottle_02", "bottle ", "background Background_09"], _events);
        Assert.Equal("Bottle_01", _gateway.ActiveBottleStyleId);
        // The fallback "missing" would come back if the key were absent, so this tells a stored
        // empty id from one that was never written.
        Assert.Equal("", _store.GetString(PrefsKeys.ActiveBottleStyleId, "missing"));
    }

    [Fact]
    public void The_balance_is_announced_only_on_request_with_the_stored_value()
    {
        _gateway.Balance = 120;
        Assert.Empty(_events);

        // Written through another instance, so the announced 50120 must have been read from the
        // store at the time of the call; the 120 set above would show a remembered value.
        new UserDataGateway().Balance = 50120;
        _gateway.NotifyBalanceChanged();

        Assert.Equal(["balance 50120"], _events);
    }

    [Fact]
    public void A_subscriber_that_leaves_during_a_raise_still_hears_that_raise()
    {
        var heard = new List<string>();
        // Removes itself and Later during the first raise. Delegates are immutable, so that raise
        // goes on with the list it started with and Later is still called; the second raise
        // reaches neither.
        void Leaving(int b)
        {
            heard.Add("leaving");
            IUserDataGateway.EventsChannel.OnBalanceChanged -= Leaving;
            IUserDataGateway.EventsChannel.OnBalanceChanged -= Later;
        }
        void Later(int b) => heard.Add("later");
        IUserDataGateway.EventsChannel.OnBalanceChanged += Leaving;
        IUserDataGateway.EventsChannel.OnBalanceChanged += Later;

        _gateway.NotifyBalanceChanged();
        _gateway.NotifyBalanceChanged();

        // One entry each from two raises: both heard the first and none the second.
        Assert.Equal(["leaving", "later"], heard);
    }

    [Fact]
    public void Values_written_during_a_frame_are_on_disk_when_the_frame_ends()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintvale-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Ends the in-memory store first, so the writes below go to the file store given to
            // the host.
            _scope.Dispose();
            var store = FileKeyValueStore.InFolder(folder);
            using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, Store = store, DataFolder = folder });
            // Posted so that the writes happen inside a frame, as they do in the game, and not
            // between two frames.
            Tintvale.Platform.Scheduling.MainLoop.Post(() =>
            {
                _gateway.Balance = 777;
                _gateway.LastCompletedLevelIndex = 4;
            });
            host.StepFrame();
            host.StepFrame();

            // A second reader of the same file, as the next start of the game would be.
            using var reread = FileKeyValueStore.InFolder(folder);
            // The host and the first store are still open at this point, so the values must have
            // been written by the frames and not by a flush on closing.
            Assert.Equal(777, reread.GetInt(PrefsKeys.Balance));
            Assert.Equal(4, reread.GetInt(PrefsKeys.LastCompletedLevelIndex));
        }
        finally
        {
            // The using declarations belong to the try block, so both stores and the host are
            // closed before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}

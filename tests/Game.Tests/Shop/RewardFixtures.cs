/*
 * Supplies in-memory helpers for the reward and shop tests: a catalogue, a scripted random source,
 * recorded player data, ready level results and a bare gift dialog. Tests hand the catalogue and
 * the random source to the gift use case, so the outcome of a draw is known beforehand. PlayerData
 * swaps the store behind PlayerPrefsPlus and listens to a static event channel, so it must be
 * disposed to leave neither behind for the next test.
 */
using Tintvale.Engine;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Storage;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.Shop;

/// <summary>A catalogue held in memory: bottles "Bottle_01".. then backgrounds "Background_01"..</summary>
internal sealed class ListCatalog(IEnumerable<CatalogItem> items) : ICatalogItemsRepository
{
    private readonly List<CatalogItem> _items = [.. items];

    public int Loads { get; private set; }

    public static ListCatalog Of(int bottles, int backgrounds) =>
        new(Enumerable.Range(1, bottles).Select(Bottle).Concat(Enumerable.Range(1, backgrounds).Select(Background)));

    public static CatalogItem Bottle(int n) => new($"Bottle_{n:00}", $"Previews/Bottle_{n:00}", CatalogItemType.Bottle);

    public static CatalogItem Background(int n) => new($"Background_{n:00}", $"Previews/Background_{n:00}", CatalogItemType.Background);

    public List<CatalogItem> GetCatalogItems()
    {
        Loads++;
        // A copy, so a caller that edits its list leaves the catalogue whole.
        return [.. _items];
    }
}

/// <summary>A random source that answers with a chosen rule and remembers every integer range it was asked for.</summary>
internal sealed class ScriptedRandom(Func<int, int, int> pick) : IRandom
{
    public List<(int Min, int MaxExclusive)> Ranges { get; } = [];

    public static ScriptedRandom Lowest() => new((min, _) => min);

    /// <summary>
    /// The upper bound is exclusive, so the highest legal answer is one below it: a range of 0 to 5
    /// gives 4.
    /// </summary>
    public static ScriptedRandom Highest() => new((_, max) => max - 1);

    public float Value => 0f;

    public int Range(int minInclusive, int maxExclusive)
    {
        Ranges.Add((minInclusive, maxExclusive));
        return pick(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;
}

/// <summary>The real player data over a memory store, with the change events it raised.</summary>
internal sealed class PlayerData : IDisposable
{
    private readonly IDisposable _scope;

    public PlayerData(IKeyValueStore? store = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        // From here PlayerPrefsPlus works on this store, until Dispose ends the scope. Passing in
        // a store lets a test prepare its contents.
        _scope = PlayerPrefsPlus.UseStore(Store);
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged += OnBottle;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged += OnBackground;
        IUserDataGateway.EventsChannel.OnBalanceChanged += OnBalance;
    }

    public IKeyValueStore Store { get; }

    /// <summary>
    /// Created by its initializer, which C# runs before the constructor body, so the gateway exists
    /// before the store is swapped.
    /// </summary>
    public UserDataGateway Gateway { get; } = new();

    public List<string> Events { get; } = [];

    public void Dispose()
    {
        // The channel is static and would otherwise keep this object alive and go on filling
        // Events.
        IUserDataGateway.EventsChannel.OnActiveBottleStyleIdChanged -= OnBottle;
        IUserDataGateway.EventsChannel.OnActiveBackgroundStyleIdChanged -= OnBackground;
        IUserDataGateway.EventsChannel.OnBalanceChanged -= OnBalance;
        _scope.Dispose();
    }

    /// <summary>Marks bottles as collected, as gifts would have.</summary>
    public void Own(params string[] ids)
    {
        foreach (var id in ids)
        {
            // The prefix alone decides: Bottle_04 goes to the bottles, and an id with any other
            // start is collected as a background.
            if (id.StartsWith("Bottle", StringComparison.Ordinal))
            {
                Gateway.CollectBottleStyleId(id);
            }
            else
            {
                Gateway.CollectBackgroundStyleId(id);
            }
        }
    }

    private void OnBottle(string id) => Events.Add("bottle " + id);

    private void OnBackground(string id) => Events.Add("background " + id);

    private void OnBalance(int balance) => Events.Add("balance " + balance);
}

internal static class Results
{
    /// <summary>
    /// The gift flag sets two values at once: 0 and 100 with a gift, 10 and 40 without.
    /// </summary>
    public static LevelResult Level(int index, int balance = 500, bool chest = true, bool gift = false, int reward = 20) =>
        new(new Level(index, []), [], reward, gift ? 0 : 10, balance, gift ? 100 : 40, gift, chest);
}

/// <summary>A gift dialog without art, enough to see what it was asked to show and to confirm it.</summary>
internal static class BareGiftDialog
{
    public static GiftClaimDialogInGameInstance Build(SceneObject parent)
    {
        var obj = new SceneObject("GiftClaimDialog", parent);
        var canvas = obj.AddComponent<Canvas>(c => c.Enabled = false);
        return obj.AddComponent<GiftClaimDialogInGameInstance>(g => g.Canvas = canvas);
    }
}

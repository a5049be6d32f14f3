using Tintvale.Game.Progress;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Game.Tests.Gifts;

/// <summary>Player data in memory, collecting as the real gateway does (new ids before the default one).</summary>
internal sealed class GiftUserData : IUserDataGateway
{
    private readonly List<string> _bottles = [];
    private readonly List<string> _backgrounds = [];

    public void CollectBottleStyleId(string bottleStyleId) => _bottles.Add(bottleStyleId);

    public void CollectBackgroundStyleId(string backgroundStyleId) => _backgrounds.Add(backgroundStyleId);

    /// <summary>
    /// Builds a new list on each read, so changing the returned list does not alter the stored
    /// styles. Ids keep the order of collection, and a repeated id is not filtered out.
    /// </summary>
    public List<string> CollectedBottlesStylesIds => [.. _bottles, "Bottle_01"];

    public List<string> CollectedBackgroundsStylesIds => [.. _backgrounds, "Background_01"];

    public string ActiveBottleStyleId { get; set; } = "Bottle_01";

    public string ActiveBackgroundStyleId { get; set; } = "Background_01";

    public int Balance { get; set; }

    public int GiftFillPercent { get; set; }

    public int PendingGifts { get; set; }

    public int OpenedChestsCounter { get; set; }

    public int TakenGiftsCounter { get; set; }

    /// <summary>
    /// Indexes count from zero, so -1 means that no level has been completed.
    /// </summary>
    public int LastCompletedLevelIndex { get; set; } = -1;

    public void NotifyBalanceChanged()
    {
    }
}

internal sealed class FixedCatalog(IEnumerable<CatalogItem> items) : ICatalogItemsRepository
{
    /// <summary>
    /// Numbers both kinds from 01 and puts the bottles first: Styles(2, 1) gives Bottle_01,
    /// Bottle_02, Background_01.
    /// </summary>
    public static FixedCatalog Styles(int bottles, int backgrounds) => new(
        Enumerable.Range(1, bottles).Select(i => new CatalogItem($"Bottle_{i:00}", $"Previews/Bottle_{i:00}", CatalogItemType.Bottle))
            .Concat(Enumerable.Range(1, backgrounds)
                .Select(i => new CatalogItem($"Background_{i:00}", $"Previews/Background_{i:00}", CatalogItemType.Background))));

    public List<CatalogItem> GetCatalogItems() => [.. items];
}

/// <summary>Answers every integer draw with <paramref name="pick"/>(min, max).</summary>
internal sealed class PickRandom(Func<int, int, int> pick) : IRandom
{
    /// <summary>
    /// The upper bound is exclusive, so the last candidate of a draw over (0, 6) is 5.
    /// </summary>
    public static PickRandom Last => new((_, max) => max - 1);

    public static PickRandom First => new((min, _) => min);

    public int Range(int minInclusive, int maxExclusive) => pick(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0f;
}

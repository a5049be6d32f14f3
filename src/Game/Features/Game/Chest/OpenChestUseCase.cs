using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Chest;

/// <summary>
/// Decides what a chest holds and grants it at once. Chests cycle through a fixed queue of kinds; a style is drawn
/// from the unowned ones (bottles: only the next six in catalogue order), and when none is left the chest gives coins.
/// </summary>
public sealed class OpenChestUseCase : IOpenChestUseCase
{
    public const int DefaultGiftBalanceAmountMin = 100;
    public const int DefaultGiftBalanceAmountMax = 200;

    // Bottles arrive roughly in catalogue order, as with level gifts.
    public const int BottleCandidatesLimit = 6;

    private static readonly List<GiftType> s_giftTypeQueue = [GiftType.Bottle, GiftType.Balance, GiftType.Background, GiftType.Balance];
    private static readonly Lazy<IRandom> s_fallbackRandom = new(() => new SeededRandom());

    private readonly IUserDataGateway _userDataGateway;
    private readonly ICatalogItemsRepository _catalogItemsRepository;
    private readonly IRandom? _random;

    public OpenChestUseCase(IUserDataGateway userDataGateway, ICatalogItemsRepository catalogItemsRepository, IRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(catalogItemsRepository);
        _userDataGateway = userDataGateway;
        _catalogItemsRepository = catalogItemsRepository;
        _random = random;
    }

    public static IReadOnlyList<GiftType> GiftTypeQueue => s_giftTypeQueue;

    public TakeGiftResult Execute()
    {
        var giftType = s_giftTypeQueue[GiftGrants.QueuePosition(_userDataGateway.OpenedChestsCounter, s_giftTypeQueue.Count)];
        var result = giftType switch
        {
            GiftType.Balance => RandomCoins(),
            GiftType.Bottle => PickStyle(CatalogItemType.Bottle, BottleCandidatesLimit),
            GiftType.Background => PickStyle(CatalogItemType.Background, int.MaxValue),
            _ => throw new NotImplementedException($"Gift type {giftType} is not supported."),
        };
        Grant(result);
        return result;
    }

    private IRandom Random => _random ?? GameRuntime.Current?.Random ?? s_fallbackRandom.Value;

    private TakeGiftResult RandomCoins() =>
        TakeGiftResult.Coins(Random.Range(DefaultGiftBalanceAmountMin, DefaultGiftBalanceAmountMax + 1));

    private TakeGiftResult PickStyle(CatalogItemType type, int limit) =>
        GiftGrants.PickUnownedStyle(_catalogItemsRepository, _userDataGateway, type, limit, Random) is { } item
            ? GiftGrants.StyleGift(item)
            : RandomCoins();

    private void Grant(TakeGiftResult result)
    {
        _userDataGateway.OpenedChestsCounter = _userDataGateway.OpenedChestsCounter + 1;
        GiftGrants.Grant(_userDataGateway, result);
    }
}

using Tintvale.Game.Progress;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Gifts;

/// <summary>
/// Picks the next gift and grants it at once. A level gift cycles through a fixed queue of kinds; a style is drawn from
/// the styles the player does not own (for a level gift, only the next six bottles in catalogue order); when none is
/// left the gift becomes coins.
/// </summary>
public sealed class TakeGiftUseCase : ITakeGiftUseCase
{
    public const int DefaultGiftBalanceAmount = 100;

    // A level gift offers only the next few unowned bottles, so they arrive in catalogue order.
    public const int LevelGiftBottleCandidates = 6;

    private static readonly List<GiftType> s_giftTypeQueue =
    [
        GiftType.Bottle, GiftType.Balance, GiftType.Balance, GiftType.Background, GiftType.Balance, GiftType.Balance,
    ];

    private readonly IUserDataGateway _userDataGateway;
    private readonly ICatalogItemsRepository _catalogItemsRepository;
    private readonly IRandom? _random;

    public TakeGiftUseCase(IUserDataGateway userDataGateway, ICatalogItemsRepository catalogItemsRepository, IRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(userDataGateway);
        ArgumentNullException.ThrowIfNull(catalogItemsRepository);
        _userDataGateway = userDataGateway;
        _catalogItemsRepository = catalogItemsRepository;
        _random = random;
    }

    public static IReadOnlyList<GiftType> GiftTypeQueue => s_giftTypeQueue;

    public TakeGiftResult Execute(GiftRequestType requestType)
    {
        var giftType = requestType switch
        {
            GiftRequestType.Any => s_giftTypeQueue[GiftGrants.QueuePosition(_userDataGateway.TakenGiftsCounter, s_giftTypeQueue.Count)],
            GiftRequestType.OnlyBottles => GiftType.Bottle,
            GiftRequestType.OnlyBackgrounds => GiftType.Background,
            _ => throw new NotImplementedException($"Gift request {requestType} is not supported."),
        };
        var result = giftType switch
        {
            GiftType.Balance => TakeGiftResult.Coins(DefaultGiftBalanceAmount),
            GiftType.Bottle => PickStyle(CatalogItemType.Bottle,
                requestType == GiftRequestType.OnlyBottles ? int.MaxValue : LevelGiftBottleCandidates),
            GiftType.Background => PickStyle(CatalogItemType.Background, int.MaxValue),
            _ => throw new NotImplementedException($"Gift type {giftType} is not supported."),
        };
        Grant(result);
        return result;
    }

    private TakeGiftResult PickStyle(CatalogItemType type, int limit)
    {
        var random = _random ?? GameRuntime.Current?.Random ?? new SeededRandom();
        return GiftGrants.PickUnownedStyle(_catalogItemsRepository, _userDataGateway, type, limit, random) is { } item
            ? GiftGrants.StyleGift(item)
            : TakeGiftResult.Coins(DefaultGiftBalanceAmount);
    }

    private void Grant(TakeGiftResult result)
    {
        _userDataGateway.TakenGiftsCounter = _userDataGateway.TakenGiftsCounter + 1;
        GiftGrants.Grant(_userDataGateway, result);
    }
}

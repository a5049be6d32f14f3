using System.Globalization;
using Tintvale.Game.Gifts;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Analytics;

namespace Tintvale.Game.LevelCompletion;

/// <summary>
/// The level-complete dialog's logic: it shows the result of the finished level and, when the gift meter is full,
/// offers the gift for a rewarded ad. The gift is granted at most once per opening.
/// </summary>
public sealed class LevelCompletePresenter : ILevelCompletePresenter
{
    private readonly ITakeGiftUseCase _takeGiftUseCase;
    private readonly IGameAnalyticsService _gameAnalyticsService;
    private ILevelCompleteView? _view;
    private LevelResult? _levelResult;
    private bool _giftClaimed;

    public LevelCompletePresenter(IGameAnalyticsService gameAnalyticsService, ITakeGiftUseCase takeGiftUseCase)
    {
        ArgumentNullException.ThrowIfNull(gameAnalyticsService);
        ArgumentNullException.ThrowIfNull(takeGiftUseCase);
        _gameAnalyticsService = gameAnalyticsService;
        _takeGiftUseCase = takeGiftUseCase;
    }

    public bool IsGiftClaimed => _giftClaimed;

    public void AttachView(ILevelCompleteView levelCompleteView)
    {
        ArgumentNullException.ThrowIfNull(levelCompleteView);
        _view = levelCompleteView;
    }

    public void DetachView() => _view = null;

    public void OnCreateView(LevelResult levelResult)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        _giftClaimed = false;
        _levelResult = levelResult;
        _view?.PrepareShowLevelResult(levelResult);
        if (levelResult.IsGiftAvailable)
        {
            _gameAnalyticsService.TrackGiftRequest(levelResult.Level.Index);
        }
    }

    public void OnViewCreated()
    {
        if (_levelResult is not null)
        {
            _view?.ShowLevelResult(_levelResult);
        }
    }

    public void OnAdResultForGift(bool success)
    {
        if (success && !_giftClaimed && _levelResult is { IsGiftAvailable: true } levelResult)
        {
            var result = _takeGiftUseCase.Execute(GiftRequestType.Any);
            var itemId = result.CatalogItem?.ItemId ?? result.Amount.ToString(CultureInfo.InvariantCulture);
            _gameAnalyticsService.TrackGiftOpen(levelResult.Level.Index, result.GiftType.ToString(), itemId);
            _view?.ShowTakeGiftResult(result);
            _giftClaimed = true;
            return;
        }
        // A video that could not be shown or was closed early keeps the offer open (the viewer has said why): the
        // player may try again or decline.
        if (success)
        {
            _view?.Close();
        }
    }

    public void OnSkipGiftButtonClick() => _view?.Close();

    public void OnTakeGiftButtonClick()
    {
        if (!_giftClaimed && _levelResult is { IsGiftAvailable: true })
        {
            _view?.ShowAdForGift();
        }
    }

    public void OnContinueButtonClick() => _view?.Close();

    public void OnClaimButtonClick() => _view?.Close();
}

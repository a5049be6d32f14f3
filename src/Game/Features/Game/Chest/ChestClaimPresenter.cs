using System.Globalization;
using Tintvale.Game.Gifts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Analytics;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Game.Chest;

/// <summary>
/// The chest offered after a chest level: opened by watching a rewarded ad, or skipped. A chest pays at most once per
/// opening of the dialog, and once it has started to open it can no longer be skipped.
/// </summary>
public sealed class ChestClaimPresenter : IChestClaimPresenter
{
    public const float DelayToShowSkipButton = 3f;

    private readonly IGameAnalyticsService _gameAnalyticsService;
    private readonly IOpenChestUseCase _openChestUseCase;
    private LevelResult? _levelResult;
    private IChestClaimView? _view;
    private bool _isChestOpened;

    public ChestClaimPresenter(IGameAnalyticsService gameAnalyticsService, IOpenChestUseCase openChestUseCase)
    {
        ArgumentNullException.ThrowIfNull(gameAnalyticsService);
        ArgumentNullException.ThrowIfNull(openChestUseCase);
        _gameAnalyticsService = gameAnalyticsService;
        _openChestUseCase = openChestUseCase;
    }

    public bool IsChestOpened => _isChestOpened;

    public void AttachView(IChestClaimView view) => _view = view;

    public void DetachView() => _view = null;

    public void OnCreateView(LevelResult levelResult)
    {
        ArgumentNullException.ThrowIfNull(levelResult);
        _levelResult = levelResult;
        _gameAnalyticsService.TrackChestRequest(levelResult.Level.Index);
        _isChestOpened = false;
        _view?.SetLevelResult(levelResult, DelayToShowSkipButton);
    }

    public void OnViewCreated()
    {
    }

    public void OnAdResultForChest(bool success)
    {
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "OnAdResultForChest(bool success: {0})", success));
        if (_isChestOpened)
        {
            // A late or repeated ad result must neither pay a second time nor close the dialog under its gift.
            PlatformLog.Info("OnAdResultForChest: the chest is already open");
            return;
        }
        if (!success)
        {
            // The chest stays on offer (the viewer has said why the video paid nothing): try again or skip.
            return;
        }
        var result = _openChestUseCase.Execute();
        _isChestOpened = true;
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "_openChestUseCase(result: {0})", result.GiftType));
        if (_levelResult is { } levelResult)
        {
            _gameAnalyticsService.TrackChestOpen(levelResult.Level.Index, result.GiftType.ToString(), ItemIdOf(result));
        }
        _view?.ShowChestOpenResult(result);
    }

    public void OnSkipChestButtonClick()
    {
        if (_isChestOpened)
        {
            PlatformLog.Info("OnSkipChestButtonClick: the chest is opening");
            return;
        }
        _view?.Close();
    }

    public void OnOpenChestButtonClick()
    {
        if (!_isChestOpened)
        {
            _view?.ShowAdForChest();
        }
    }

    public void OnClaimButtonClick() => _view?.Close();

    /// <summary>The analytics id of a gift: the style's id, or the coins as text.</summary>
    public static string ItemIdOf(TakeGiftResult result) =>
        result.CatalogItem?.ItemId ?? result.Amount.ToString(CultureInfo.InvariantCulture);
}

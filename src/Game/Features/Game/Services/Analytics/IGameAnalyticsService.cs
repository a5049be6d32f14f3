namespace Tintvale.Game.Services.Analytics;

/// <summary>What the game reports. Level operations take the zero-based index and send "level_id" = index + 1.</summary>
public interface IGameAnalyticsService
{
    void TrackLevelStart(int levelIndex);

    void TrackLevelComplete(int levelIndex);

    void TrackLevelRestart(int levelIndex);

    void TrackAddBottleHintUse(int levelIndex);

    void TrackUndoHintUse(int levelIndex);

    void TrackSolverHintUse(int levelIndex);

    void TrackInterstitialAdOpen(string placement);

    void TrackInterstitialAdClose(string placement);

    /// <param name="ad">False for a reward granted without a video (ads turned off): the event says "ad": false.</param>
    void TrackRewardedAdOpen(string placement, bool ad = true);

    void TrackRewardedAdClose(string placement, bool success, bool ad = true);

    void TrackShopBuy(string itemType, string itemId);

    void TrackGiftOpen(int levelIndex, string giftItemType, string giftItemId);

    void TrackGiftRequest(int levelIndex);

    void TrackChestRequest(int levelIndex);

    void TrackChestOpen(int levelIndex, string giftItemType, string giftItemId);

    /// <summary>Records today and sends the retention events reached for the first time.</summary>
    void TrackRetention();
}

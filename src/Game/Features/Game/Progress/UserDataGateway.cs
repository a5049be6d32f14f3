using Tintvale.Engine;

namespace Tintvale.Game.Progress;

/// <summary>
/// Player data straight on the preference store: no fields, so every instance sees the same values at once.
/// Plain values become durable with the store's end-of-frame flush; the collected lists flush through
/// <see cref="PlayerPrefsPlus.Append"/>.
/// </summary>
public sealed class UserDataGateway : IUserDataGateway
{
    public const string DefaultBottleStyleId = "Bottle_01";
    public const string DefaultBackgroundStyleId = "Background_01";

    public void CollectBottleStyleId(string bottleStyleId) =>
        PlayerPrefsPlus.Append(PrefsKeys.CollectedBottlesStylesIds, bottleStyleId);

    public void CollectBackgroundStyleId(string backgroundStyleId) =>
        PlayerPrefsPlus.Append(PrefsKeys.CollectedBackgroundsStylesIds, backgroundStyleId);

    public List<string> CollectedBottlesStylesIds => ReadCollected(PrefsKeys.CollectedBottlesStylesIds, DefaultBottleStyleId);

    public List<string> CollectedBackgroundsStylesIds =>
        ReadCollected(PrefsKeys.CollectedBackgroundsStylesIds, DefaultBackgroundStyleId);

    public string ActiveBottleStyleId
    {
        get => ReadActive(PrefsKeys.ActiveBottleStyleId, DefaultBottleStyleId);
        set
        {
            PlayerPrefsPlus.SetString(PrefsKeys.ActiveBottleStyleId, value);
            IUserDataGateway.EventsChannel.NotifyActiveBottleStyleIdChanged(value);
        }
    }

    public string ActiveBackgroundStyleId
    {
        get => ReadActive(PrefsKeys.ActiveBackgroundStyleId, DefaultBackgroundStyleId);
        set
        {
            PlayerPrefsPlus.SetString(PrefsKeys.ActiveBackgroundStyleId, value);
            IUserDataGateway.EventsChannel.NotifyActiveBackgroundStyleIdChanged(value);
        }
    }

    public int Balance
    {
        get => PlayerPrefsPlus.GetInt(PrefsKeys.Balance, 0);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.Balance, value);
    }

    public int GiftFillPercent
    {
        get => PlayerPrefsPlus.GetInt(PrefsKeys.GiftFillPercent, 0);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.GiftFillPercent, value);
    }

    public int PendingGifts
    {
        get => Math.Max(0, PlayerPrefsPlus.GetInt(PrefsKeys.PendingGifts, 0));
        set => PlayerPrefsPlus.SetInt(PrefsKeys.PendingGifts, value);
    }

    public int OpenedChestsCounter
    {
        get => PlayerPrefsPlus.GetInt(PrefsKeys.OpenedChestsCounter, 0);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.OpenedChestsCounter, value);
    }

    public int TakenGiftsCounter
    {
        get => PlayerPrefsPlus.GetInt(PrefsKeys.TakenGifsCounter, 0);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.TakenGifsCounter, value);
    }

    /// <summary>The highest stored level index read back: the next level is shown as "Level 1000000" at most.</summary>
    public const int MaxLastCompletedLevelIndex = 999_998;

    public int LastCompletedLevelIndex
    {
        // A damaged value outside the levels' range resumes at the first level, or at the highest one the header can
        // show and the level numbering can count on from, instead of stopping the game or wrapping negative.
        get => Math.Clamp(PlayerPrefsPlus.GetInt(PrefsKeys.LastCompletedLevelIndex, -1), -1, MaxLastCompletedLevelIndex);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.LastCompletedLevelIndex, value);
    }

    public void NotifyBalanceChanged() => IUserDataGateway.EventsChannel.NotifyBalanceChanged(Balance);

    private static List<string> ReadCollected(string key, string defaultId)
    {
        // Always a fresh list: callers add the active id to it to build their owned set.
        var ids = PlayerPrefsPlus.GetStringList(key) ?? [];
        ids.Add(defaultId);
        return ids;
    }

    private static string ReadActive(string key, string defaultId)
    {
        var id = PlayerPrefsPlus.GetString(key);
        return string.IsNullOrEmpty(id) ? defaultId : id;
    }

    public static class PrefsKeys
    {
        public const string Balance = "vl-tv-f-g-balance";
        public const string ActiveBottleStyleId = "vl-tv-f-g-active-bottle-style-id";
        public const string ActiveBackgroundStyleId = "vl-tv-f-g-active-background-style-id";
        public const string CollectedBottlesStylesIds = "vl-tv-f-g-collected-bottles-styles-ids";
        public const string CollectedBackgroundsStylesIds = "vl-tv-f-g-collected-backgrounds-styles-ids";
        public const string LastCompletedLevelIndex = "vl-tv-f-g-last-completed-level-index";
        public const string TakenGifsCounter = "vl-tv-f-g-taken-gifts-counter";
        public const string OpenedChestsCounter = "vl-tv-f-g-opened-chests-counter";
        public const string GiftFillPercent = "vl-tv-f-g-gift-fill-percent";
        public const string PendingGifts = "vl-tv-f-g-pending-gifts";
    }
}

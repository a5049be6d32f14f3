namespace Tintvale.Game.Progress;

/// <summary>
/// Everything the game remembers about the player between runs. Implementations keep nothing in
/// memory, so every instance sees the same values.
/// </summary>
public interface IUserDataGateway
{
    void CollectBottleStyleId(string bottleStyleId);

    void CollectBackgroundStyleId(string backgroundStyleId);

    /// <summary>A fresh list: the collected ids in order, then the default bottle style.</summary>
    List<string> CollectedBottlesStylesIds { get; }

    /// <summary>A fresh list: the collected ids in order, then the default background style.</summary>
    List<string> CollectedBackgroundsStylesIds { get; }

    /// <summary>Writing raises <see cref="EventsChannel.OnActiveBottleStyleIdChanged"/>, also for an unchanged value.</summary>
    string ActiveBottleStyleId { get; set; }

    /// <summary>Writing raises <see cref="EventsChannel.OnActiveBackgroundStyleIdChanged"/>, also for an unchanged value.</summary>
    string ActiveBackgroundStyleId { get; set; }

    /// <summary>Coins. Writing raises nothing; call <see cref="NotifyBalanceChanged"/> to announce it.</summary>
    int Balance { get; set; }

    int GiftFillPercent { get; set; }

    /// <summary>Gifts the meter filled on a chest level, kept to be offered when a later level ends.</summary>
    int PendingGifts { get; set; }

    int OpenedChestsCounter { get; set; }

    int TakenGiftsCounter { get; set; }

    /// <summary>-1 before the first finished level.</summary>
    int LastCompletedLevelIndex { get; set; }

    /// <summary>Reads the balance and raises <see cref="EventsChannel.OnBalanceChanged"/> with it.</summary>
    void NotifyBalanceChanged();

    /// <summary>
    /// Process-wide change events, shared by every gateway instance. Raises run synchronously on the
    /// subscriber list as it was when the raise began.
    /// </summary>
    public static class EventsChannel
    {
        public static event Action<string>? OnActiveBottleStyleIdChanged;

        public static event Action<string>? OnActiveBackgroundStyleIdChanged;

        public static event Action<int>? OnBalanceChanged;

        public static void NotifyActiveBottleStyleIdChanged(string styleId) => OnActiveBottleStyleIdChanged?.Invoke(styleId);

        public static void NotifyActiveBackgroundStyleIdChanged(string styleId) =>
            OnActiveBackgroundStyleIdChanged?.Invoke(styleId);

        public static void NotifyBalanceChanged(int balance) => OnBalanceChanged?.Invoke(balance);
    }
}

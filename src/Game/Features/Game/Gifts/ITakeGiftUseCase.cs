namespace Tintvale.Game.Gifts;

public interface ITakeGiftUseCase
{
    /// <summary>Chooses, grants and returns a gift; the player data has changed when it returns.</summary>
    TakeGiftResult Execute(GiftRequestType requestType);
}

using Tintvale.Game.Gifts;

namespace Tintvale.Game.Chest;

public interface IOpenChestUseCase
{
    /// <summary>Chooses, grants and returns the chest's content; the player data has changed when it returns.</summary>
    TakeGiftResult Execute();
}

namespace Tintvale.Game.Puzzle;

/// <summary>Level content and per-level rewards, as the game model needs them.</summary>
public interface IGameDataGateway
{
    Level GetLevel(int index);

    int GetLevelBalanceReward(int index);

    int GetLevelGiftFillPercentReward(int index);

    bool IsChestAvailableForLevel(int index);
}

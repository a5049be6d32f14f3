namespace Tintvale.Game.Puzzle;

/// <summary>The outcome of one successful pour.</summary>
/// <param name="FromBottle">The source after the pour.</param>
/// <param name="ToBottle">The target after the pour.</param>
/// <param name="PourInWaterId">The target's layer that received the water (new when the target was empty).</param>
/// <param name="PourOutWaterId">The source's layer that gave the water; gone from <paramref name="FromBottle"/> when used up.</param>
/// <param name="PourWaterVolume">Units moved.</param>
/// <param name="IsLevelComplete">The level is complete after this pour.</param>
/// <param name="LevelResult">Present only when this pour completed the level.</param>
public sealed record PourWaterResult(
    Bottle FromBottle,
    Bottle ToBottle,
    int PourInWaterId,
    int PourOutWaterId,
    int PourWaterVolume,
    bool IsLevelComplete,
    LevelResult? LevelResult);

/// <summary>What finishing a level granted.</summary>
/// <param name="Level">The finished level with its starting bottles.</param>
/// <param name="Bottles">The final board, every layer revealed.</param>
/// <param name="BalanceReward">Coins granted.</param>
/// <param name="GifFillPercentReward">Gift-meter points actually added (cut so the meter does not pass 100).</param>
/// <param name="ResultBalance">Balance after the reward.</param>
/// <param name="ResultGiftFillPercent">Gift meter after the reward, at most 100.</param>
/// <param name="IsGiftAvailable">The meter reached 100 with this level.</param>
/// <param name="IsChestAvailable">This level carries a chest.</param>
public sealed record LevelResult(
    Level Level,
    IReadOnlyList<Bottle> Bottles,
    int BalanceReward,
    int GifFillPercentReward,
    int ResultBalance,
    int ResultGiftFillPercent,
    bool IsGiftAvailable,
    bool IsChestAvailable);

public sealed record GameState(
    Level Level,
    IReadOnlyList<Bottle> Bottles,
    int AddBottleHintsCount,
    int UndoHintsCount,
    bool IsLevelCompleted);

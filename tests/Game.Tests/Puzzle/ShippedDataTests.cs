using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

[Collection(LogCaptureCollection.Name)] // uses the shared palette
public class ShippedDataTests
{
    [Fact]
    public void The_default_gateway_reads_the_shipped_tables_and_checks_them_against_the_shipped_palette()
    {
        WaterColorPalette.UseResources(new FileResourceText());
        var gateway = new GameDataGateway();

        Assert.True(gateway.LevelsCount >= 1000);
        var first = gateway.GetLevel(0);
        Assert.NotEmpty(first.Bottles[0].Content);
        var beyond = gateway.GetLevel(gateway.LevelsCount + 10);
        Assert.Equal(gateway.LevelsCount + 10, beyond.Index);
        Assert.True(gateway.GetLevelBalanceReward(0) > 0);
        Assert.InRange(gateway.GetLevelGiftFillPercentReward(0), 1, 100);

        var palette = WaterColorPalette.GetActiveInstance();
        Assert.True(palette.Colors.Count >= 12);
        Assert.All(first.Bottles.SelectMany(b => b.Content), w => Assert.True(palette.HasColor(w.ColorId)));
    }

    [Fact]
    public void The_first_level_plays_to_the_end_with_the_pours_the_tutorial_shows()
    {
        var gateway = new GameDataGateway(new FileResourceText(), null);
        var model = new GameModel(gateway, new FakeUserData());
        model.StartGame();
        var bottles = model.GetBottles();

        Assert.NotNull(model.PourWater(bottles[0].Id, bottles[1].Id));
        var solution = PuzzleSolver.Solve(model.GetBottles());
        foreach (var move in solution.Moves)
        {
            Assert.NotNull(model.PourWater(move.FromBottleId, move.ToBottleId));
        }

        Assert.True(model.IsLevelCompleted());
    }
}

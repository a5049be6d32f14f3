/*
 * Checks how the board is laid out in wide windows and what survives a change of window shape. The
 * first test calls the row planner with plain numbers and verifies that the result fits the given
 * area. The second runs a real level, turns the window to landscape during a pour and back to
 * portrait with a dialog open, and compares model, views and selection across both turns.
 */
using Tintvale.Game.Board;
using Tintvale.Game.Presenter;
using Tintvale.Game.Settings;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Tests.Screen;

/// <summary>The game screen in windows wider than tall, and turning between the two shapes while playing.</summary>
public sealed class LandscapeTests
{
    /// <summary>
    /// In the last case one row of 14 bottles would need a scale below 1000 / (14 × 166), about
    /// 0.43. Two rows of 7 allow nearly twice that, and the height of 1500 has room for both.
    /// </summary>
    [Theory]
    // bottles, row width, row height -> per row
    [InlineData(3, 1780f, 560f, 3)]
    [InlineData(14, 1780f, 560f, 14)]
    [InlineData(16, 1780f, 560f, 16)]
    // A board much taller than wide takes two rows.
    [InlineData(14, 1000f, 1500f, 7)]
    public void A_landscape_board_uses_the_rows_that_let_the_bottles_be_largest(int bottles, float width, float height, int perRow)
    {
        var plan = new BoardArrangement(width, height).Plan(bottles, 166f, 33f, 610f, 2);

        Assert.Equal(perRow, plan.PerRow);
        Assert.InRange(plan.Scale, 0.05f, 1f);
        // Integer division rounded up: 14 bottles at 7 per row give (14 + 6) / 7 = 2 rows.
        var rows = (bottles + perRow - 1) / perRow;
        // A row has one gap fewer than it has bottles. The planned spacing is added as it is,
        // without the scale, and half a unit is allowed for rounding.
        Assert.True((perRow * 166f * plan.Scale) + ((perRow - 1) * plan.Spacing) <= width + 0.5f, "a row is wider than the board");
        Assert.True(rows * 610f * plan.Scale <= height + 0.5f, "the rows are taller than the board");
    }

    [Fact]
    public void Turning_the_window_mid_pour_keeps_the_board_the_selection_and_an_open_dialog()
    {
        using var game = GameRig.AtLevel(301);
        var model = game.Scene.GameModel!;
        var board = game.Board;
        game.WaitIdle();
        var move = Tintvale.Game.Puzzle.PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        // Copied before the turn, so the later comparison shows that the board kept these views in
        // this order.
        var views = board.BottlesViews.ToList();
        Assert.Equal(14, views.Count);

        // A pour under way, then another bottle raised.
        game.Pour(move.FromBottleId, move.ToBottleId);
        game.Host.StepFrames(4);
        Assert.True(board.IsPlayingPourWaterAnimation);
        var other = model.GetBottles().First(b => b.Id != move.FromBottleId && b.Id != move.ToBottleId && b.Content.Count > 0).Id;
        game.TapBottle(other);
        // Taken after the pour, which the model has already applied although its animation is
        // still running. Neither turn may change it.
        var boardBefore = Show(model);

        game.Host.Runtime.SetScreenSize(1920, 1080);
        game.Host.StepFrames(2);

        Assert.True(game.Host.Runtime.Scaler.IsLandscape);
        Assert.Equal(views, board.BottlesViews);
        Assert.Equal(BottleViewState.Selected, game.View(other).GetState());
        // One row over the width, every bottle inside the canvas.
        var canvas = game.Host.Runtime.Scaler.CanvasRect;
        // Bottles in a row share one height, so the number of distinct Y values is the number of
        // rows. The raised bottle does not add one.
        var tops = views.Select(v => v.Node.WorldPosition.Y).Distinct().Count();
        Assert.Equal(1, tops);
        Assert.All(views, v => Assert.True(Inside(canvas, v.Node.WorldBounds), $"{v.SceneObject.Name} is off the canvas"));

        game.WaitIdle();
        Assert.Equal(boardBefore, Show(model));
        Assert.Equal(BottleViewState.Selected, game.View(other).GetState());

        // A dialog opened in landscape stays open through the turn back to portrait.
        game.TapBottle(other);
        game.Host.PressKey(Platform.InputHandling.Key.Escape);
        game.Host.StepSeconds(0.5);
        var settings = SettingsInGameInstance.Instance!;
        Assert.True(settings.IsVisible);
        game.Host.Runtime.SetScreenSize(1080, 1920);
        game.Host.StepFrames(2);
        Assert.True(settings.IsVisible);
        Assert.False(game.Host.Runtime.Scaler.IsLandscape);
        Assert.Equal(2, views.Select(v => v.Node.WorldPosition.Y).Distinct().Count());
        Assert.Equal(boardBefore, Show(model));
    }

    /// <summary>
    /// Allows one unit over each edge, so rounding in the layout does not count as leaving the
    /// canvas.
    /// </summary>
    private static bool Inside(Rect canvas, Rect bounds) =>
        bounds.X >= canvas.X - 1f && bounds.XMax <= canvas.XMax + 1f && bounds.Y >= canvas.Y - 1f && bounds.YMax <= canvas.YMax + 1f;

    private static string Show(Tintvale.Game.Puzzle.IGameModel model) =>
        string.Join(" | ", model.GetBottles().Select(b => $"{b.Id}:" + string.Join(",", b.Content.Select(w => $"{w.ColorId}x{w.Volume}"))));
}

/*
 * Uses the solver hint and the daily puzzle as a player would, by button first and by key second,
 * on a level that is already loaded. The hint test follows the marker from showing a pour, through
 * that pour being made, to the next request. The daily test leaves a level part way, opens today's
 * puzzle in the same model and checks that going back restores the board exactly.
 */
using Tintvale.Game.Puzzle;
using Tintvale.Game.Tests.EndToEnd;
using Tintvale.Platform.InputHandling;

namespace Tintvale.Game.Tests.Screen;

/// <summary>The play aids on the real screen: buttons, keys and what they show.</summary>
public sealed class PlayAidsScreenTests
{
    [Fact]
    public void The_hint_button_shows_a_pour_the_model_accepts_and_H_asks_for_the_next()
    {
        using var game = GameRig.AtLevel(30);
        game.WaitIdle();
        game.Host.TapAt(game.Scene.SolverHintButton!.Node);
        game.Host.RunUntil(() => game.Board.HintMarker!.IsShown, 5);
        var marker = game.Board.HintMarker!;
        // Copied while the marker is shown, because the source id is needed again after the pour
        // has hidden it.
        var (from, to) = (marker.FromBottleId!.Value, marker.ToBottleId!.Value);
        Assert.True(game.View(from).IsHinted);
        game.Host.StepFrame();
        Assert.True(marker.Arrow!.Enabled);
        Assert.Equal("2", game.Scene.SolverHintsRemainsText!.Content);

        game.Pour(from, to);
        Assert.False(marker.IsShown);
        Assert.False(game.View(from).IsHinted);
        game.WaitIdle();
        game.Host.PressKey(Key.H);
        // The pour hid the marker, so seeing it shown here can only mean a new hint, which costs
        // one more from the count.
        game.Host.RunUntil(() => marker.IsShown, 5);
        Assert.Equal("1", game.Scene.SolverHintsRemainsText!.Content);
    }

    [Fact]
    public void The_calendar_opens_todays_puzzle_under_its_own_title_and_takes_the_player_back_to_the_level()
    {
        using var game = GameRig.AtLevel(30);
        game.WaitIdle();
        var levelText = game.LevelText;
        var model = game.Scene.GameModel!;
        var move = PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        // One pour takes the level off its starting position. Without it, a return that merely
        // reloaded the level would pass unnoticed.
        game.Pour(move.FromBottleId, move.ToBottleId);
        game.WaitIdle();
        var board = string.Join("|", model.GetBottles().Select(b => string.Join(",", b.Content.Select(w => $"{w.ColorId}:{w.Volume}"))));

        game.Host.TapAt(game.Scene.DailyButton!.Node);
        game.Host.RunUntil(() => model.ActiveDaily is not null, 5);
        game.Host.StepFrame();
        Assert.StartsWith("Daily · ", game.LevelText);
        Assert.Equal(model.ActiveDaily!.Bottles.Count, game.Board.BottlesViews.Count);
        // Today by the run's own clock: a simulated run plays the same puzzle whatever the machine's date.
        Assert.Equal(DateOnly.FromDateTime(game.Host.Clock.GetLocalNow().DateTime), model.ActiveDaily.Date);

        // With the daily puzzle open, D leads back to the level, so ActiveDaily becomes null
        // again.
        game.Host.PressKey(Key.D);
        game.Host.StepFrame();
        Assert.Null(model.ActiveDaily);
        Assert.Equal(levelText, game.LevelText);
        Assert.Equal(board, string.Join("|", model.GetBottles().Select(b => string.Join(",", b.Content.Select(w => $"{w.ColorId}:{w.Volume}")))));
        Assert.Equal(model.GetBottles().Count, game.Board.BottlesViews.Count);
    }
}

/*
 * Plays whole stretches of the game screen through a rig: selecting and pouring, undo, restart,
 * refused pours, ads, focus loss and level completion. Most tests ask the solver for a legal move,
 * carry it out by key or tap, and compare the model with its state before. Show turns bottles into
 * text for that comparison, and ViewBottle turns what is on screen into the same bottle type, so
 * that views and model can be held against each other. The model changes at once while the views
 * follow in animations, which is why view checks come after a wait or a step. Time.TimeScale is
 * static, so the pause checks read it directly.
 */
using Tintvale.Game.App;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Tests.EndToEnd;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Tests.Screen;

/// <summary>The game screen through the headless host, from the launcher, with the real layouts.</summary>
public sealed class GameSceneTests
{
    /// <summary>
    /// Sorted by the bottle each key picks, not by digit: position 0 is D1 and position 9 is D0. A
    /// board index below 10 can be used directly; from 10 on, subtract 10 and hold Shift.
    /// </summary>
    private static readonly Key[] s_digits = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

    /// <summary>
    /// The number is the zero-based index of the last completed level, so the level on screen is
    /// that number plus two: -1 means none completed and shows Level 1, and 0 shows Level 2.
    /// </summary>
    [Theory]
    [InlineData(-1, "Level 1", false)]
    [InlineData(0, "Level 2", true)]
    public void The_header_is_hidden_on_the_first_level_and_fades_in_on_later_ones(int lastCompleted, string levelText, bool shown)
    {
        using var game = GameRig.AtLevel(lastCompleted);
        var header = game.Scene.GameHeaderView!;
        Assert.Equal(levelText, game.LevelText);
        Assert.Equal(shown, header.IsVisible);
        if (shown)
        {
            // Catches the fade near its start: already above zero, at most half way. The check
            // after 0.3 seconds then needs it to be complete.
            Assert.InRange(header.Canvas!.Alpha, 0.01f, 0.5f);
        }
        game.Host.StepSeconds(0.3);
        Assert.Equal(shown ? 1f : 0f, header.Canvas!.Alpha);
    }

    [Fact]
    public void Number_keys_pick_bottles_in_board_order_ctrl_z_undoes_and_r_restarts()
    {
        using var game = GameRig.AtLevel(1);
        var model = game.Scene.GameModel!;
        // Kept as text, so later changes to the bottles cannot alter the state being compared
        // against.
        var start = Show(model.GetBottles());
        var move = PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        // Keys address positions on the board while moves name bottle ids, so this list translates
        // an id to its key through IndexOf.
        var order = game.Scene.BoardBottles.Select(b => b.Id).ToList();

        game.WaitIdle();
        game.Host.PressKey(s_digits[order.IndexOf(move.FromBottleId)]);
        Assert.Equal(BottleViewState.Selected, game.View(move.FromBottleId).GetState());
        game.Host.PressKey(s_digits[order.IndexOf(move.ToBottleId)]);
        Assert.NotEqual(start, Show(model.GetBottles()));

        game.WaitIdle();
        game.PressWithControl(Key.Z);
        Assert.Equal(start, Show(model.GetBottles()));
        // One undo is taken from the five a level starts with; the restart below brings the count
        // back to 5.
        Assert.Equal("4", game.Scene.UndoHintsRemainsText!.Content);
        game.WaitIdle();
        // The model was restored at once, but the views show the same water only after the undo
        // has finished playing, hence the wait.
        Assert.Equal(start, Show(game.Board.BottlesViews.Select(ViewBottle)));

        game.Host.PressKey(Key.R);
        Assert.True(game.Scene.IsRestartRunning);
        game.Host.StepSeconds(0.7);
        Assert.Equal("5", game.Scene.UndoHintsRemainsText!.Content);

        // Keys past the board do nothing.
        game.Host.PressKey(Key.D9);
        Assert.All(game.Board.BottlesViews, v => Assert.Equal(BottleViewState.None, v.GetState()));
    }

    [Fact]
    public void Shift_with_a_number_picks_from_the_eleventh_bottle_on()
    {
        using var game = GameRig.AtLevel(299);
        var bottles = game.Scene.BoardBottles;
        // Looks for the first bottle from index 10 on that holds water, so there is something to
        // select. Index 12, for example, becomes digit position 2, which is Shift+3.
        var index = Enumerable.Range(10, bottles.Count - 10).First(i => !bottles[i].IsEmpty());
        game.WaitIdle();
        game.PressWithShift(s_digits[index - 10]);
        Assert.Equal(BottleViewState.Selected, game.View(bottles[index].Id).GetState());
    }

    [Fact]
    public void During_the_restart_fade_no_tap_or_key_pours_onto_the_old_board()
    {
        using var game = GameRig.AtLevel(1);
        var model = game.Scene.GameModel!;
        var start = Show(model.GetBottles());
        var move = PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        var order = game.Scene.BoardBottles.Select(b => b.Id).ToList();
        game.WaitIdle();
        // Raises the source before restarting, so that a single tap on the target would be enough
        // to pour if input still reached the old board.
        game.Host.PressKey(s_digits[order.IndexOf(move.FromBottleId)]);
        game.Host.TapAt(game.Scene.RestartLevelButton!.Node);

        // The model has restarted at once; the old views stay on screen while the screen fades.
        game.TapBottle(move.ToBottleId);
        game.Host.PressKey(s_digits[order.IndexOf(move.ToBottleId)]);
        // A full select-and-pour by keys is tried too, in case the earlier selection was already
        // dropped.
        game.Host.PressKey(s_digits[order.IndexOf(move.FromBottleId)]);
        game.Host.PressKey(s_digits[order.IndexOf(move.ToBottleId)]);
        Assert.True(game.Scene.IsRestartRunning);
        Assert.Equal(start, Show(model.GetBottles()));
        Assert.False(game.Board.IsPlayingPourWaterAnimation);

        game.Host.StepSeconds(0.7);
        Assert.False(game.Scene.IsRestartRunning);
        Assert.Equal(start, Show(game.Board.BottlesViews.Select(ViewBottle)));
        Assert.All(game.Board.BottlesViews, v => Assert.Equal(BottleViewState.None, v.GetState()));

        // The same pour succeeds after the fade, which shows that input was only held back for its
        // duration.
        game.Pour(move.FromBottleId, move.ToBottleId);
        Assert.NotEqual(start, Show(model.GetBottles()));
    }

    [Fact]
    public void With_no_undo_hints_left_the_button_shows_its_video_marker_until_a_restart()
    {
        using var game = GameRig.AtLevel(1);
        var undo = game.Scene.UndoButton!;
        var model = game.Scene.GameModel!;
        var move = PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        Assert.False(undo.IsAdIndicatorVisible);
        // Each round pours, waits for the animation and takes the pour back, spending one undo.
        // Five rounds use up the whole allowance.
        for (var i = 0; i < 5; i++)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
            game.WaitIdle();
            game.PressWithControl(Key.Z);
        }
        Assert.True(undo.IsAdIndicatorVisible);
        // The count of remaining hints gives way to the "+5" text, so its object must be inactive
        // and not merely show zero.
        Assert.False(game.Scene.UndoHintsRemainsText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("+5", game.Scene.UndoHintsDefaultCountText!.Content);

        game.WaitIdle();
        game.Host.PressKey(Key.R);
        game.Host.StepSeconds(0.7);
        Assert.False(undo.IsAdIndicatorVisible);
        Assert.Equal("5", game.Scene.UndoHintsRemainsText.Content);
    }

    [Fact]
    public void Losing_focus_freezes_the_screen_fades_and_regaining_it_lets_them_finish()
    {
        using var game = GameRig.AtLevel(1);
        var ui = game.Scene.UiCanvas!;
        game.WaitIdle();
        game.Host.PressKey(Key.R);
        game.Host.StepFrames(6);
        game.Host.SetFocus(false);
        Assert.Equal(0f, Time.TimeScale);
        var frozen = ui.Alpha;
        // Makes sure the fade was caught part of the way. At either end the alpha would stand
        // still anyway and the freeze check would prove nothing.
        Assert.InRange(frozen, 0.05f, 0.95f);
        game.Host.StepSeconds(1);
        // Exact equality is right here: with a time scale of zero the fade does not advance at
        // all, even over a full second of frames.
        Assert.Equal(frozen, ui.Alpha);

        // Back in focus the pause veil holds time until the player goes on.
        game.Host.SetFocus(true);
        game.Host.StepFrame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozen, ui.Alpha);
        game.Host.PressKey(Key.Space);
        Assert.Equal(1f, Time.TimeScale);
        game.Host.StepSeconds(0.7);
        Assert.Equal(1f, ui.Alpha);
        Assert.True(ui.Interactable);
    }

    [Fact]
    public void A_refused_pour_shakes_the_target_and_leaves_the_source_raised()
    {
        using var game = GameRig.AtLevel(5);
        game.WaitIdle();
        var bottles = game.Scene.GameModel!.GetBottles();
        // Searches all ordered pairs for two different bottles that both hold water and whose top
        // colours differ; the last entry of Content is the top. Such a pour must be refused.
        var (from, to) = bottles.SelectMany(a => bottles.Select(b => (a, b)))
            .First(p => p.a.Id != p.b.Id && p.a.Content.Count > 0 && p.b.Content.Count > 0
                && p.a.Content[^1].ColorId != p.b.Content[^1].ColorId);
        game.TapBottle(from.Id);
        // Lets the source finish rising, so the second tap is seen as choosing a target.
        game.Host.StepSeconds(0.3);
        game.TapBottle(to.Id);
        game.Host.StepFrame();

        Assert.True(game.View(to.Id).IsShaking);
        Assert.Equal(BottleViewState.Selected, game.View(from.Id).GetState());
        game.Host.StepSeconds(0.5);
        Assert.False(game.View(to.Id).IsShaking);
        Assert.Equal(0f, game.View(to.Id).ContentTransform.LocalRotation, 0.001f);
        Assert.Equal(bottles.Select(b => b.Content.Count), game.Scene.GameModel.GetBottles().Select(b => b.Content.Count));
    }

    [Fact]
    public void Game_time_runs_only_with_focus_and_no_full_screen_ad_open()
    {
        using var game = GameRig.AtLevel(5);
        game.WaitForAds();
        game.WaitIdle();
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.AddBottleUse), 20);
        var bottles = game.Scene.GameModel!.GetBottles().Count;
        game.Host.TapAt(game.Scene.AddBottleButton!.Node);
        // The time scale dropping to zero is the sign that the full-screen ad has opened. Two
        // separate causes, ad and focus, now hold time, and clearing one must not release the
        // other.
        game.Host.RunUntil(() => Time.TimeScale == 0f, 5);

        // Focus coming back under the ad leaves game time stopped.
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        Assert.Equal(0f, Time.TimeScale);

        // The ad closing in the background leaves it stopped until focus returns.
        game.Host.SetFocus(false);
        // The extra bottle arriving in the model tells that the ad has run its course, while the
        // window is still without focus.
        game.Host.RunUntil(() => game.Scene.GameModel.GetBottles().Count == bottles + 1, 10);
        game.Host.StepFrames(3);
        Assert.Equal(0f, Time.TimeScale);
        game.Host.SetFocus(true);
        // Then the pause veil waits for the player.
        game.Host.StepFrame();
        Assert.Equal(0f, Time.TimeScale);
        game.Host.PressKey(Key.Space);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Confetti_keeps_popping_while_the_result_shows_and_stops_when_the_screen_moves_on()
    {
        using var game = GameRig.AtLevel(1);
        var model = game.Scene.GameModel!;
        // The solver runs once, before the loop, so the moves stay those of the starting board
        // while the pours change the model.
        foreach (var move in PuzzleSolver.Solve(model.GetBottles()).Moves)
        {
            game.Pour(move.FromBottleId, move.ToBottleId);
        }
        // The dialog becomes visible before its footer does, and Escape acts as continue only once
        // the footer's buttons are there, so both are awaited.
        game.Host.RunUntil(() => game.LevelComplete.IsVisible && game.LevelComplete.Footer!.ActiveSelf, 10);
        var pops = game.Scene.ConfettiOnLevelComplete;
        game.Host.RunUntil(() => pops.Any(p => p.IsPlaying), 5);

        // The back key is the dialog's continue once its buttons show.
        game.Host.PressKey(Key.Escape);
        // Completing Level 3 leads to Level 4; waiting for full alpha as well makes sure that the
        // fade into it has ended.
        game.Host.RunUntil(() => game.LevelText == "Level 4" && game.Scene.UiCanvas!.Alpha >= 1f, 5);
        game.Host.StepSeconds(2.5);
        Assert.All(pops, p => Assert.False(p.IsPlaying));
    }

    /// <summary>
    /// Rebuilds a model bottle from what is drawn. Water views of 0.01 or less are treated as gone,
    /// and the other volumes are rounded because animation leaves fractions: 1.998 becomes 2, while
    /// 0.004 is dropped.
    /// </summary>
    private static Bottle ViewBottle(Tintvale.Game.Board.BottleView view) => new(view.GetBottleId(), (int)view.GetVolume(),
        view.WaterViews.Where(w => w.GetVolume() > 0.01f)
            .Select(w => new Water(w.GetWaterId(), w.GetColorId(), (int)MathF.Round(w.GetVolume()), w.IsHidden)).ToList());

    /// <summary>
    /// Writes a bottle as its id and its waters from bottom to top: bottle 3 with one unit of
    /// colour 2 under two units of colour 5 gives "3:2x1 5x2". Bottle order counts; water ids and
    /// the hidden flag are left out.
    /// </summary>
    private static string Show(IEnumerable<Bottle> bottles) =>
        string.Join(" | ", bottles.Select(b => b.Id + ":" + string.Join(" ", b.Content.Select(w => $"{w.ColorId}x{w.Volume}"))));
}

/*
 * Checks the helps around plain play through a PresenterRig: solver hints and their refill by
 * video, the dead-end notice, the daily puzzle and the counts kept for the statistics. The tests
 * tap bottles or click buttons, call Settle where the presenter works off the main loop, then read
 * what the view recorded and what the model holds. Boards are written as text, bottles numbered
 * from 1, contents listed bottom to top and "-" for an empty one. A last completed level of 4 puts
 * the player on level 5.
 */
using Tintvale.Game.Presenter;
using Tintvale.Game.Progress;
using Tintvale.Game.Services.Ads;

namespace Tintvale.Game.Tests.Presenter;

public sealed class PlayAidsPresenterTests
{
    // Level index 5 (no tutorial): b into the empty bottle, then the rest sorts in two more pours.
    private const string Board = "a2 b2 | a2 b2 | -";

    [Fact]
    public void A_hint_shows_the_next_pour_of_a_solution_costs_one_of_three_and_is_reported()
    {
        using var rig = new PresenterRig(4, Board).Open();
        var statistics = new PlayStatistics();
        // Taken as a baseline because this object is never handed to the rig and still sees its
        // hints, so the counts are shared beyond one instance and need not start at zero here.
        var hintsBefore = statistics.Hints;
        rig.View.Clear();
        rig.Presenter.OnSolverHintButtonClick();
        // Taps while the search runs do not stack.
        rig.Presenter.OnSolverHintButtonClick();
        rig.Presenter.OnSolverHintButtonClick();
        rig.Settle();

        // Three taps, one answer: Single also fails if the two extra taps had queued further
        // searches.
        var shown = Assert.Single(rig.View.Named("ShowSolverHint"));
        var parts = shown.Split(' ');
        var (from, to) = (int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        // The hinted pour is played on the real model; a result that is not null means the move
        // was legal on this board.
        Assert.NotNull(rig.Model.PourWater(from, to));
        Assert.Equal(["solver_hint 5"], rig.Analytics.Calls.Where(c => c.StartsWith("solver_hint", StringComparison.Ordinal)));
        Assert.Equal(2, rig.Presenter.SolverHintsLeft);
        Assert.Equal("SetSolverHintsCount 2", rig.View.Named("SetSolverHintsCount").Last());
        Assert.Equal(hintsBefore + 1, statistics.Hints);
    }

    [Fact]
    public void Pours_undos_and_completed_levels_are_counted_for_the_statistics()
    {
        using var rig = new PresenterRig(4, "a2 | a2 | -").Open();
        var statistics = new PlayStatistics();
        var before = (statistics.Pours, statistics.Undos, statistics.LevelsCompleted);
        // The first tap selects bottle 1 and the second pours it into 3. After the undo the same
        // bottle goes onto bottle 2 instead, which finishes the board: two pours, one undo, one
        // level.
        rig.Tap(1, 3);
        rig.View.FinishPours();
        rig.Presenter.OnUndoButtonClick();
        rig.Tap(1, 2);
        // Holds without FinishPours, since the model is updated when the pour starts and does not
        // wait for the view.
        Assert.True(rig.Model.IsLevelCompleted());
        Assert.Equal((before.Pours + 2, before.Undos + 1, before.LevelsCompleted + 1),
            (statistics.Pours, statistics.Undos, statistics.LevelsCompleted));
    }

    [Fact]
    public void After_three_hints_the_next_asks_for_a_video_and_a_watched_one_refills()
    {
        using var rig = new PresenterRig(4, Board).Open();
        for (var i = 0; i < PresenterRigDefaults.FreeHints; i++)
        {
            rig.Presenter.OnSolverHintButtonClick();
            // Needed inside the loop: a tap made while a search still runs is ignored, so without
            // it fewer than three hints would be spent.
            rig.Settle();
        }
        Assert.Equal(0, rig.Presenter.SolverHintsLeft);
        Assert.Equal("SetSolverHintsCount 0", rig.View.Named("SetSolverHintsCount").Last());

        rig.View.Clear();
        rig.Presenter.OnSolverHintButtonClick();
        // Compares the whole list, so neither a hint nor a changed count may reach the view along
        // with the offer.
        Assert.Equal(["ShowAdForSolverHints"], rig.View.Calls);

        // A video not watched to its end gives nothing; only the true answer below restores the
        // full count.
        rig.Presenter.OnAdResultForSolverHints(false);
        Assert.Equal(0, rig.Presenter.SolverHintsLeft);
        rig.Presenter.OnAdResultForSolverHints(true);
        Assert.Equal(GamePresenter.FreeSolverHintsPerLevel, rig.Presenter.SolverHintsLeft);
        Assert.NotEqual(AdPlacement.RewardedAd.UndoHintsReplenish, AdPlacement.RewardedAd.SolverHintsReplenish);
    }

    [Fact]
    public void An_answer_for_a_board_that_changed_meanwhile_is_dropped()
    {
        using var rig = new PresenterRig(4, Board).Open();
        rig.Presenter.OnSolverHintButtonClick();
        // The player pours before the answer is back.
        rig.Tap(1, 3);
        rig.Settle();
        Assert.Empty(rig.View.Named("ShowSolverHint"));
        // A dropped answer is not charged either: the count goes down with a hint shown, not with
        // the tap.
        Assert.Equal(GamePresenter.FreeSolverHintsPerLevel, rig.Presenter.SolverHintsLeft);
    }

    [Fact]
    public void A_pour_into_a_dead_end_is_told_once_proven_even_counting_the_extra_bottle_and_only_while_the_board_stands()
    {
        // Solvable as dealt; pouring d from bottle 2 into the empty bottle leaves no solution, not even with the
        // extra bottle still to take.
        using var rig = new PresenterRig(4, "d1 b1 f2 | c1 a1 e1 d1 | d1 a1 f1 c1 | d1 a1 b1 c1 | e1 f1 e2 | a1 b2 c1 | -").Open();
        rig.Tap(6, 7); // a sound move first: c into the empty bottle
        // Lets the solvability check of this move finish; otherwise the empty list below would
        // prove nothing.
        rig.Settle();
        Assert.Empty(rig.View.DeadEnds);
        rig.Presenter.OnUndoButtonClick();

        rig.Tap(2, 7);
        rig.Settle();
        var (pulseRestart, stillCurrent) = Assert.Single(rig.View.DeadEnds);
        // The sound move used up only one undo, so the notice can still point at undo and not at
        // restart.
        Assert.False(pulseRestart);
        // The check is a live function, not a stored answer: it gives true here and false after
        // the undo below.
        Assert.True(stillCurrent());

        // Once the player undoes, the notice is stale.
        rig.Presenter.OnUndoButtonClick();
        Assert.False(stillCurrent());
    }

    [Fact]
    public void With_no_undo_left_the_notice_points_at_restart_and_a_hint_on_a_dead_board_tells_the_dead_end()
    {
        using var rig = new PresenterRig(4, "d1 b1 f2 | c1 a1 e1 d1 | d1 a1 f1 c1 | d1 a1 b1 c1 | e1 f1 e2 | a1 b2 c1 | -").Open();
        // Five rounds of pour and undo spend the undos and leave the board as dealt each time, so
        // the bad pour below starts from the same position as in the test above.
        for (var i = 0; i < 5; i++)
        {
            rig.Tap(6, 7);
            rig.Presenter.OnUndoButtonClick();
        }
        rig.Settle();
        rig.Tap(2, 7);
        rig.Settle();
        Assert.True(Assert.Single(rig.View.DeadEnds).PulseRestart);

        rig.Presenter.OnSolverHintButtonClick();
        rig.Settle();
        Assert.Empty(rig.View.Named("ShowSolverHint"));
        // One notice came from the pour and the second from the hint tap, which found no solution
        // and therefore cost no hint.
        Assert.Equal(2, rig.View.DeadEnds.Count);
        Assert.Equal(GamePresenter.FreeSolverHintsPerLevel, rig.Presenter.SolverHintsLeft);
    }

    [Fact]
    public void The_daily_puzzle_replaces_the_board_pays_once_and_returns_to_the_players_level()
    {
        using var rig = new PresenterRig(4, Board).Open();
        rig.User.Balance = 40;
        rig.Presenter.OnDailyButtonClick();
        rig.Presenter.OnDailyButtonClick(); // a second tap while it is prepared does nothing
        rig.Settle();
        // Single entry for two taps, dated by the rig's Today.
        Assert.Equal(["StartDaily 2026-12-25"], rig.View.Named("StartDaily"));
        Assert.NotNull(rig.Model.ActiveDaily);

        // Solve it with the solver's moves, as a player following hints would.
        foreach (var move in Tintvale.Game.Puzzle.PuzzleSolver.Solve(rig.Model.GetBottles()).Moves)
        {
            // The moves were solved once, from the starting board, so they must be played in order
            // and none may be refused. Ending each pour first keeps the next tap from meeting a
            // bottle that is still pouring.
            rig.Tap(move.FromBottleId, move.ToBottleId);
            rig.View.FinishPours();
        }
        Assert.True(rig.Model.IsLevelCompleted());
        // The starting 40 plus 100 for the first solve of the day.
        Assert.Equal(140, rig.User.Balance);
        Assert.Equal(new DailyStreak(new DateOnly(2026, 12, 25).DayNumber, 1, 1), rig.Daily.Streak);
        Assert.Equal("SetDailyStreak 1", rig.View.Named("SetDailyStreak").Last());
        Assert.DoesNotContain(rig.Analytics.Calls, c => c.StartsWith("level_complete", StringComparison.Ordinal));
        // A solved daily does not count as a level: progress stays at 4 and no level_complete is
        // reported.
        Assert.Equal(4, rig.User.LastCompletedLevelIndex);

        // Done with the dialogs: back on the player's level.
        rig.Presenter.OnLevelComplete();
        Assert.Null(rig.Model.ActiveDaily);
        Assert.Equal(5, rig.Model.GetLevel().Index);
        Assert.Equal("a2 b2 | a2 b2 | -", Tintvale.Game.Tests.Puzzle.Boards.Show(rig.Model.GetBottles()));

        // Played again the same day: no pay. The calendar button also leads back without solving.
        rig.Presenter.OnDailyButtonClick();
        rig.Settle();
        foreach (var move in Tintvale.Game.Puzzle.PuzzleSolver.Solve(rig.Model.GetBottles()).Moves)
        {
            rig.Tap(move.FromBottleId, move.ToBottleId);
            rig.View.FinishPours();
        }
        // Still 140 after a second solve on the same date; the pay is tied to the day, not to the
        // solve.
        Assert.Equal(140, rig.User.Balance);
        rig.Presenter.OnLevelComplete();
        rig.Presenter.OnDailyButtonClick();
        rig.Settle();
        // With a daily on the board the same button leaves it, and at once: no Settle is needed
        // before the checks.
        rig.Presenter.OnDailyButtonClick();
        Assert.Null(rig.Model.ActiveDaily);
        Assert.Equal(5, rig.Model.GetLevel().Index);
    }
}

internal static class PresenterRigDefaults
{
    /// <summary>
    /// Bound to the presenter's own constant, so the loop that uses up the hints follows a change
    /// of the allowance.
    /// </summary>
    public const int FreeHints = GamePresenter.FreeSolverHintsPerLevel;
}

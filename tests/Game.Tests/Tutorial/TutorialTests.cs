/*
 * Drives the presenter through a recording view to pin down the tutorial: where the finger points,
 * which hint shows and which taps get through. PresenterRig takes a number that picks the tutorial
 * stage and a board text; taps go in by bottle number, and the calls made on the view come out by
 * name. With -1 the finger leads from source to target and other bottles are locked, while with 0
 * a colour hint shows and taps are free.
 */
using Tintvale.Game.Presenter;
using Tintvale.Game.Tests.Presenter;
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Tutorial;

namespace Tintvale.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    // Bottle 1 tops blue, bottle 2 is blue, bottle 3 empty: the first pour 1 > 2 is the tutorial's.
    private const string FirstLevel = "r2 b2 | b2 | -";

    [Fact]
    public void The_first_level_points_at_the_source_then_the_target_and_ends_with_the_pour()
    {
        using var log = new LogCapture();
        using var rig = new PresenterRig(-1, FirstLevel).Open();
        Assert.True(rig.View.FingerEnabled);
        Assert.Equal(1, rig.View.FingerBottle);
        Assert.Equal(TutorialHandler.SelectHint, rig.View.Hint);

        // Two refused taps, on bottles 2 and 3, must give two log lines and no selection call,
        // because the finger still waits on bottle 1.
        rig.Tap(2, 3);
        Assert.Empty(rig.View.Named("SetBottleSelected"));
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains(GamePresenter.SelectionLockedMessage, StringComparison.Ordinal)));

        rig.Tap(1);
        Assert.Equal(2, rig.View.FingerBottle);
        Assert.Equal(TutorialHandler.PourHint, rig.View.Hint);

        rig.Tap(2);
        Assert.Equal(["PourWater 1>2"], rig.View.Named("PourWater"));
        Assert.False(rig.View.FingerEnabled);
        Assert.False(rig.View.HintEnabled);

        // From here on every bottle takes taps.
        rig.View.FinishPours();
        // The recorded calls are dropped here so that the exact list below holds just the
        // selection made by the next tap.
        rig.View.Clear();
        rig.Tap(1);
        Assert.Equal(["SetBottleSelected 1 True"], rig.View.Named("SetBottleSelected"));
    }

    [Fact]
    public void A_board_rebuilt_after_the_source_was_raised_brings_the_finger_back_to_the_source()
    {
        using var rig = new PresenterRig(-1, FirstLevel).Open();
        rig.Tap(1);
        Assert.Equal(2, rig.View.FingerBottle);

        // An added bottle rebuilds the board: the raised source is lowered, so the finger must ask for it again
        // instead of locking every tap onto a target with nothing to pour into it.
        rig.Presenter.OnAdResultForAddBottleHint(true);
        Assert.Equal(1, rig.View.FingerBottle);
        Assert.Equal(TutorialHandler.SelectHint, rig.View.Hint);

        rig.Tap(1);
        // Restarting with the source raised is the second way to rebuild the board, and it must
        // send the finger back as well.
        rig.Presenter.OnRestartLevelButtonClick();
        Assert.Equal(1, rig.View.FingerBottle);

        // The source was raised twice before without a pour, so the single recorded pour also
        // shows that neither rebuild left a half-finished move behind.
        rig.Tap(1, 2);
        Assert.Equal(["PourWater 1>2"], rig.View.Named("PourWater"));
    }

    [Fact]
    public void The_second_level_shows_only_the_colour_hint_and_later_levels_nothing()
    {
        using var rig = new PresenterRig(0, FirstLevel).Open();
        Assert.False(rig.View.FingerEnabled);
        Assert.True(rig.View.HintEnabled);
        Assert.Equal(TutorialHandler.SameColorHint, rig.View.Hint);
        // Bottle 3 is empty and cannot be a source. The tap on it leaves no trace, and bottle 2 is
        // then selected as a first tap, not poured into.
        rig.Tap(3, 2);
        Assert.Equal(["SetBottleSelected 2 True"], rig.View.Named("SetBottleSelected"));

        var handler = new TutorialHandler();
        var view = new RecordingGameView(() => rig.Presenter);
        handler.SetView(view);
        handler.OnSetCurrentLevel(new Tintvale.Game.Puzzle.Level(2, []));
        Assert.False(view.FingerEnabled);
        Assert.False(view.HintEnabled);
        Assert.True(handler.IsBottleCanBeSelected(7));
    }
}

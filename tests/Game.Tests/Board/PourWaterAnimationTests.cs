/*
 * Drives pours on a real board through BoardFixture and checks the animation's timing, state
 * order, layer volumes, tilt, confetti and refusals. A test calls Pour, which starts the views
 * moving, then steps the host part of the way or runs it until idle. The fixture's States list
 * records each bottle's state changes in order, so the tests can assert which bottle settles
 * first. Volumes are read from the water views, so they show what the player would see and not
 * just what the model holds.
 */
using Tintvale.Game.Board;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Game.Tests.Board;

public sealed class PourWaterAnimationTests
{
    /// <summary>
    /// Rebuilds the palette entry as a platform Color, channel by channel, so it can be compared
    /// directly with the colours on graphics and confetti. In the layout strings the letter b is
    /// colour 1.
    /// </summary>
    private static Color Palette(int colorId)
    {
        var c = WaterColorPalette.GetActiveInstance().GetColor(colorId);
        return new Color(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void Pouring_a_whole_layer_removes_it_reveals_the_one_below_and_settles_both_bottles()
    {
        using var f = new BoardFixture("b1* a1 | a2 | c4");
        var result = f.Pour(1, 2);
        // The target enters its state before the source does, and both changes are recorded before
        // a single frame is stepped.
        Assert.Equal([(2, BottleViewState.PouringIn), (1, BottleViewState.PouringOut)], f.States);
        var source = f.View(1);
        var hidden = source.WaterViews[0];
        Assert.True(hidden.IsHidden);

        var started = f.Host.FrameCount;
        f.RunUntilIdle();
        var seconds = (f.Host.FrameCount - started) / 60.0;
        var pour = source.GetPouringDuration(result.PourWaterVolume);
        // Frames are turned into seconds at 60 per second. Whatever the pour volume, 0.6 to 0.9
        // seconds must remain around the pouring itself for the other movements.
        Assert.InRange(seconds, pour + 0.6, pour + 0.9);
        Assert.Equal([(2, BottleViewState.PouringIn), (1, BottleViewState.PouringOut), (1, BottleViewState.None), (2, BottleViewState.None)], f.States);

        Assert.Equal([hidden], source.WaterViews);
        Assert.False(hidden.IsHidden);
        // The board is idle before the reveal has finished fading, so the final colour and the
        // transparent indicator are checked a little later.
        f.Host.StepSeconds(0.4);
        Assert.Equal(Palette(1), hidden.Body!.Color);
        Assert.Equal(0f, hidden.HiddenIndicator!.Color.A, 3);
        Assert.Equal(3f, f.View(2).WaterViews[^1].GetVolume(), 3);
        Assert.Equal(0f, source.BottleRotation, 2);
        Assert.Equal(source.GetInitialPosition(), source.BottlePosition);
    }

    [Fact]
    public void Pouring_part_of_a_layer_keeps_it_smaller_and_pouring_into_an_empty_bottle_grows_a_new_layer()
    {
        using var f = new BoardFixture("a3 | a2 | b2 | -");
        f.Pour(1, 2);
        f.RunUntilIdle();
        Assert.Single(f.View(1).WaterViews);
        // The target holds 2 of 4 units, so just 2 of the source's 3 fit and 1 stays behind.
        Assert.Equal(1f, f.View(1).WaterViews[0].GetVolume(), 3);

        var result = f.Pour(3, 4);
        // The new layer exists as soon as the pour starts, with volume 0, and grows to 2 as the
        // animation runs.
        var grown = f.View(4).FindWaterView(result.PourInWaterId);
        Assert.NotNull(grown);
        Assert.Equal(0f, grown.GetVolume());
        f.RunUntilIdle();
        Assert.Equal(2f, grown.GetVolume(), 3);
        Assert.Empty(f.View(3).WaterViews);
    }

    [Fact]
    public void Two_sources_into_one_target_share_an_animation_and_the_target_settles_after_both()
    {
        using var f = new BoardFixture("a1 | a1 | a1 | b3");
        var first = f.Pour(1, 3);
        // Starting one animation reserves a whole step of sorting orders. The second pour joins
        // that animation and takes an order inside the same block, as the +1 and +2 below show.
        Assert.Equal(GameBoardView.FirstAnimationOrder + GameBoardView.AnimationOrderStep, f.Board.NextAnimationOrder);
        // Six frames are a tenth of a second, so the first pour is still running when the second
        // one starts.
        f.Host.StepFrames(6);
        f.Pour(2, 3);
        var animation = Assert.Single(f.Board.RunningAnimations);
        Assert.Equal([1, 2], animation.GetPouringOutBottlesIds());
        Assert.Equal(GameBoardView.FirstAnimationOrder + 1, f.View(1).Canvas!.SortingOrder);
        Assert.Equal(GameBoardView.FirstAnimationOrder + 2, f.View(2).Canvas!.SortingOrder);

        f.RunUntilIdle();
        // The target may settle only after both sources, so its None entry must come later in the
        // list than each of theirs.
        var targetRest = f.States.FindIndex(s => s == (3, BottleViewState.None));
        Assert.True(targetRest > f.States.FindIndex(s => s == (1, BottleViewState.None)));
        Assert.True(targetRest > f.States.FindIndex(s => s == (2, BottleViewState.None)));
        Assert.Equal(3f, f.View(3).WaterViews[^1].GetVolume(), 3);
        Assert.Equal(WaterPouringAnimationState.Completed, animation.GetState());
        // A completed animation takes no further source. Bottle 1 is empty by now, so the model
        // can supply a real result for pouring bottle 4 into it.
        Assert.Throws<InvalidOperationException>(() => animation.AddPouringOutBottle(f.View(1), f.Model.PourWater(4, 1) ?? throw new InvalidOperationException()));
        var again = Assert.Throws<BoardException>(() => animation.Execute(f.View(3), f.View(1), first));
        Assert.Equal("Can not execute from state Completed", again.Message);
        // The raised sorting orders are for the animation alone; once it ends, no bottle may keep
        // its override.
        Assert.All(f.Board.BottlesViews, v => Assert.False(v.Canvas!.OverrideSorting));
    }

    [Theory]
    [InlineData(3, 1, 1)]   // target left of the centre: tilt towards it, counter-clockwise
    [InlineData(1, 3, -1)]  // target right of the centre
    [InlineData(1, 2, -1)]  // target at the centre: the source's side decides
    [InlineData(3, 2, 1)]
    public void The_source_tilts_towards_the_target(int from, int to, int expectedSign)
    {
        using var f = new BoardFixture("a1 | a1 | a1");
        f.Pour(from, to);
        // Far enough into the pour for the tilt to have passed 20 degrees, with the stream already
        // visible.
        f.Host.StepSeconds(0.45);
        var source = f.View(from);
        Assert.Equal(expectedSign, MathF.Sign(source.BottleRotation));
        Assert.True(MathF.Abs(source.BottleRotation) > 20f);
        // The stream hangs from the lip and ends at the target's surface.
        var stream = source.PouringWater!;
        Assert.True(stream.SceneObject.ActiveSelf);
        // The bottle is tilted by now, yet the stream must keep a world rotation of zero so that
        // it falls straight down.
        Assert.Equal(0f, stream.Node.WorldRotation, 2);
        // The third argument is a float, so it is a tolerance of 2 units, unlike the integer
        // above, which is a number of decimal places.
        Assert.Equal(stream.Node.WorldPosition.Y - f.View(to).SurfaceWorldHeight, stream.VisibleLength, 2f);
    }

    [Fact]
    public void Completing_a_bottle_plays_its_confetti_but_moving_a_complete_bottle_does_not()
    {
        // Moving a4 into the empty bottle 2 completes nothing new, while b1 on top of b3 makes a
        // full bottle of 4.
        using var f = new BoardFixture("a4 | - | b3 | b1");
        f.Pour(1, 2);
        f.RunUntilIdle();
        Assert.DoesNotContain(f.View(2).Confetti, c => c.IsPlaying);
        f.Pour(4, 3);
        f.Host.RunUntil(() => f.View(3).Confetti[0].IsPlaying, 5);
        Assert.Equal(Color.White, f.View(3).Confetti[0].StartColorA);
        Assert.Equal(Palette(1), f.View(3).Confetti[0].StartColorB);
    }

    [Fact]
    public void While_the_board_waits_to_be_rebuilt_pours_and_taps_do_not_reach_the_old_views()
    {
        using var f = new BoardFixture("a1 b1 | b2 | -");
        f.View(1).SetSelected(true);
        f.Board.BeginRebuild();
        // Beginning a rebuild also drops the selection, so no old view is left raised.
        Assert.Equal(BottleViewState.None, f.View(1).GetState());
        f.Model.RestartLevel();
        f.Pour(1, 2);
        Assert.False(f.Board.IsPlayingPourWaterAnimation);
        Assert.All(f.Board.BottlesViews, v => Assert.Equal(BottleViewState.None, v.GetState()));
        f.Host.TapAt(f.View(3).ContentTransform);
        Assert.Empty(f.Clicks);

        f.Board.SetBottles(f.Model.GetBottles());
        Assert.False(f.Board.IsRebuilding);
        f.Host.TapAt(f.View(3).ContentTransform);
        Assert.Equal([3], f.Clicks);
        // The new views are compared with the model as it stands after the restart and the pour,
        // not with the opening layout.
        Assert.Equal(f.Model.GetBottles().Select(b => b.Content.Count), f.Board.BottlesViews.Select(v => v.WaterViews.Count));
    }

    [Fact]
    public void A_result_the_views_do_not_match_is_refused_before_anything_moves()
    {
        using var f = new BoardFixture("a1 | a1 | b1");
        // Bottles 1 and 2 exist on the board, but the layer ids 900 and 777 match none of their
        // views. That gives a BoardException, while the unknown bottle 42 below fails earlier, at
        // the bottle lookup, with a different exception type.
        var stale = new PourWaterResult(new Bottle(1, 4, []), new Bottle(2, 4, [new Water(900, 0, 2, false)]), 900, 777, 1, false, null);
        Assert.Throws<BoardException>(() => f.Board.PourWater(stale));
        var unknown = stale with { FromBottle = new Bottle(42, 4, []) };
        Assert.Throws<InvalidOperationException>(() => f.Board.PourWater(unknown));
        Assert.False(f.Board.IsPlayingPourWaterAnimation);
        Assert.Empty(f.States);
    }
}

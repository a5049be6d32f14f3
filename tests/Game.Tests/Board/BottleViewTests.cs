/*
 * Tests a single bottle view on a real board: its selection and pouring states, the stacking of
 * its water layers, and the geometry of tilting and moving it. BoardFixture supplies the board,
 * and its bottle ids start at 1. Movements are animated, so a test steps the host past the
 * duration before it reads the final position. The tilt test likewise steps a frame before it
 * reads the water columns.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Presenter;

namespace Tintvale.Game.Tests.Board;

public sealed class BottleViewTests
{
    [Fact]
    public void Selecting_raises_the_glass_reports_once_and_lowering_brings_it_back()
    {
        using var f = new BoardFixture("a2 | b2");
        var view = f.View(1);
        view.SetSelected(true);
        // The second call changes nothing and must not report again, so the list below holds a
        // single entry.
        view.SetSelected(true);
        Assert.Equal([(1, BottleViewState.Selected)], f.States);
        // The extra 0.05 seconds make sure that the animation has ended and the exact end position
        // can be compared.
        f.Host.StepSeconds(BottleView.RaiseDuration + 0.05);
        Assert.Equal(view.SelectionOffset, view.ContentTransform.AnchoredPosition);
        Assert.Same(view, f.Board.SelectedBottleView);

        view.SetSelected(false);
        f.Host.StepSeconds(BottleView.LowerDuration + 0.05);
        Assert.Equal(Vector2.Zero, view.ContentTransform.AnchoredPosition);
        Assert.Equal(BottleViewState.None, f.States[^1].State);
        Assert.Null(f.Board.SelectedBottleView);
    }

    [Fact]
    public void A_listener_that_changes_the_state_again_decides_the_final_state()
    {
        using var f = new BoardFixture("a2 | b2");
        var view = f.View(1);
        var reports = new List<BottleViewState>();
        // The listener changes the state from inside the report of the previous change.
        // SetSelected must not write Selected again once the listener returns, or the nested None
        // would be lost. The nested call reports None, which fails the condition, so the recursion
        // ends there.
        view.OnBottleStateListener = v =>
        {
            reports.Add(v.GetState());
            if (v.GetState() == BottleViewState.Selected)
            {
                v.SetBottlePouringState(BottleViewState.None);
            }
        };
        view.SetSelected(true);
        Assert.Equal([BottleViewState.Selected, BottleViewState.None], reports);
        Assert.Equal(BottleViewState.None, view.GetState());
    }

    [Fact]
    public void Refused_state_changes_name_the_bottle_and_the_state()
    {
        using var f = new BoardFixture("a2 | b1");
        var pouring = f.View(2);
        pouring.SetBottlePouringState(BottleViewState.PouringIn);
        var busy = Assert.Throws<InvalidOperationException>(() => pouring.SetSelected(true));
        Assert.Equal($"Bottle {pouring.Name}.2 can not be selected: is pouring!", busy.Message);
        var selected = Assert.Throws<ArgumentException>(() => pouring.SetBottlePouringState(BottleViewState.Selected));
        Assert.StartsWith("Selected is not permitted!", selected.Message, StringComparison.Ordinal);
        var missing = Assert.Throws<BoardException>(() => pouring.GetWaterHandler(999));
        Assert.Equal("Water with id 999 not found in bottle view 2", missing.Message);
        // Takes a second view from the pool and gives it the id of a layer already in the bottle,
        // which AddWaterView must refuse.
        var twice = WaterViewPool.PopOrCreate(pouring.WaterContainer.SceneObject);
        twice.SetWaterId(pouring.WaterViews[0].GetWaterId());
        var duplicate = Assert.Throws<ArgumentException>(() => pouring.AddWaterView(twice));
        Assert.StartsWith($"Water with id {twice.GetWaterId()} already present in {pouring.Name}.2", duplicate.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Layers_stack_in_shares_of_the_capacity_and_the_first_grows_out_of_the_rounded_bottom()
    {
        using var f = new BoardFixture("a1 b2");
        var view = f.View(1);
        var first = view.WaterViews[0].Node;
        var second = view.WaterViews[1].Node;
        // A bottle holds four units, so a1 covers 0 to 0.25 of the height and b2 the next half,
        // from 0.25 to 0.75.
        Assert.Equal((0f, 0.25f), (first.AnchorMin.Y, first.AnchorMax.Y));
        Assert.Equal((0.25f, 0.75f), (second.AnchorMin.Y, second.AnchorMax.Y));
        Assert.Equal(new Vector2(-BottleView.LayerSideOffset, -50f), first.OffsetMin);
        Assert.Equal(new Vector2(BottleView.LayerSideOffset, 0f), first.OffsetMax);
        // The x part is blanked because only the vertical offset matters here: the second layer
        // starts exactly at its anchor.
        Assert.Equal(Vector2.Zero, second.OffsetMin with { X = 0f });

        var handler = view.GetWaterHandler(view.WaterViews[0].GetWaterId());
        // At zero volume the anchors meet and the top offset falls to -50, the same as the bottom
        // one, so the layer has no height. With the top offset left at 0, an empty layer would
        // still show a strip 50 units high.
        handler.WaterVolume = 0f;
        Assert.Equal(first.AnchorMin.Y, first.AnchorMax.Y);
        Assert.Equal(-50f, first.OffsetMax.Y);
        handler.WaterVolume = 0.5f;
        Assert.Equal(0f, first.OffsetMax.Y);
    }

    /// <summary>
    /// The angle runs linearly from the empty to the full value. Fill 1 gives X, fill 0 gives Y,
    /// and fill 0.5 with direction -1 gives their midpoint with its sign reversed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0.5f, -1)]
    public void The_tilt_is_the_designer_angle_for_the_fill_and_mirrors_with_the_direction(float fill, int direction)
    {
        using var f = new BoardFixture("a2");
        var view = f.View(1);
        var (full, empty) = (view.PouringAngleMinMax.X, view.PouringAngleMinMax.Y);
        Assert.True(full < empty, "an emptier bottle tilts further");
        Assert.Equal((empty + fill * (full - empty)) * direction, view.GetPouringAngle(direction, fill), 3);
        Assert.Equal(view.PouringWaterDurationMinMax.X, view.GetPouringDuration(0f), 3);
        // A value far beyond the range is capped at the longest duration.
        Assert.Equal(view.PouringWaterDurationMinMax.Y, view.GetPouringDuration(99f), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-70f)]
    [InlineData(105f)]
    public void Tilted_glass_keeps_each_layer_area_and_a_level_surface(float angle)
    {
        using var f = new BoardFixture("a1 b2* c1");
        var view = f.View(1);
        f.Host.StepFrame();
        // ToList measures the areas now. A lazy query would run only after the tilt and compare
        // the tilted water with itself.
        var upright = view.WaterViews.Select(w => BoardFixture.Area(w.Columns)).ToList();
        // The pivot side is chosen before the rotation and follows its sign, with an angle of 0
        // counted as direction 1.
        view.SetPouringOutPivotPosition(angle >= 0 ? 1 : -1);
        view.BottleRotation = angle;
        f.Host.StepFrame();
        Assert.Equal(angle, view.BottleRotation, 2);
        for (var i = 0; i < view.WaterViews.Count; i++)
        {
            var water = view.WaterViews[i];
            // The area may drift by 2 percent of the layer's own upright area. The surface layer
            // is held to this too and skips only the level check below.
            Assert.Equal(upright[i], BoardFixture.Area(water.Columns), upright[i] * 0.02f);
            if (water.IsSurface)
            {
                continue;
            }
            // Below the surface there is no ripple: each slice ends at the layer's one level, or where the glass
            // wall is lower than that level.
            var columns = water.Columns.ToArray();
            // Slices cut short by the wall end lower than the others, so the highest slice top
            // gives the layer's level.
            var level = columns.Max(c => c.High);
            foreach (var c in columns)
            {
                WaterGeometry.VerticalSpan(view.InteriorWorld, c.X, out _, out var wall);
                Assert.True(MathF.Abs(c.High - level) < 0.5f || MathF.Abs(c.High - wall) < 0.5f,
                    $"layer {i} at {angle} degrees: a slice ends at {c.High}, the level is {level}, the wall {wall}");
            }
        }
        // The water group itself is kept upright, the glass is not.
        Assert.Equal(0f, view.WaterGroupTransform!.WorldRotation, 2);
    }

    [Fact]
    public void Moving_the_pivot_leaves_the_glass_where_it_is()
    {
        using var f = new BoardFixture("a2");
        var view = f.View(1);
        // The bottle is tilted first, because a pivot change on a rotated node shifts it unless
        // its position is corrected to match.
        view.BottleRotation = 30f;
        var before = view.WaterReferenceTransform!.WorldPosition;
        view.SetPouringOutPivotPosition(1);
        Assert.Equal(before, view.WaterReferenceTransform.WorldPosition, new Vector2Comparer(0.01f));
        Assert.NotEqual(view.PivotNormalPosition, view.ContentTransform.Pivot);
        // The rest position is asked for while the bottle is tilted and its pivot moved. The next
        // check shows that the query leaves the pivot as it was.
        var rest = view.GetInitialPosition();
        Assert.Equal(view.PivotPouringLeftPosition, view.ContentTransform.Pivot);
        view.HoldPosition();
        Assert.Equal(before, view.WaterReferenceTransform.WorldPosition, new Vector2Comparer(0.01f));
        view.BottleRotation = 0f;
        view.ResetPosition();
        // ResetPosition moves the bottle back over time, and it must end at the rest position read
        // earlier.
        f.Host.StepSeconds(BottleView.ResetDuration + 0.05);
        Assert.Equal(rest, view.BottlePosition, new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code, which
        /// no hash of the coordinates could ensure, so it is constant.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

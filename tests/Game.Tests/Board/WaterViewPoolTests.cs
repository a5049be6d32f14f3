/*
 * Follows one water layer out of a bottle, back into the shared pool and out again, and checks
 * that it returns reset and that a second pool cannot take the first one's place.
 */
using Tintvale.Game.Board;
using Tintvale.Game.Layouts;

namespace Tintvale.Game.Tests.Board;

public sealed class WaterViewPoolTests
{
    [Fact]
    public void A_layer_poured_away_comes_back_from_the_pool_reset_and_a_second_pool_is_refused()
    {
        using var f = new BoardFixture("a1 b1 | b2 | -");
        var pool = WaterViewPool.Instance!;
        var idle = pool.IdleCount;
        var poured = f.View(1).WaterViews[^1];
        f.Pour(1, 2);
        f.Host.StepSeconds(0.5);
        // Proves the layer was waving in mid-pour, so the later check that waving has stopped
        // really tests the reset.
        Assert.True(poured.IsWaving);
        f.RunUntilIdle();
        Assert.Equal(idle + 1, pool.IdleCount);
        Assert.False(poured.SceneObject.ActiveSelf);
        Assert.False(poured.IsWaving || poured.IsForceWaving);
        Assert.Equal(1f, poured.HiddenIndicatorCanvasGroup!.Alpha);

        // The layer just returned is the next one handed out, already active under its new parent.
        var reused = pool.Pop(f.View(3).WaterContainer.SceneObject);
        Assert.Same(poured, reused);
        Assert.True(reused.SceneObject.ActiveInHierarchy);

        var second = BoardLayout.BuildWaterViewPool();
        Assert.Throws<BoardException>(second.Initialize);
        Assert.Same(pool, WaterViewPool.Instance);
    }
}

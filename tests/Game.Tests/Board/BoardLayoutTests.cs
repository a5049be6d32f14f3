/*
 * Checks how the board spreads bottles over its rows, how it rebuilds while a pour is running and
 * how it passes on taps. The tests work on the real layout through BoardFixture, which builds the
 * board and fills it from a text description. Expected row sizes follow one rule: a small count
 * stays in a single row, and a larger one is divided by the number of rows and rounded up.
 */
using Tintvale.Game.Board;
using Tintvale.Game.Layouts;
using Tintvale.Game.Presenter;

namespace Tintvale.Game.Tests.Board;

public sealed class BoardLayoutTests
{
    /// <summary>
    /// Builds the board text, leaving each third bottle empty and cycling the colour letter through
    /// a to j. Bottles(4) gives "a2 | b2 | - | d2".
    /// </summary>
    private static string Bottles(int count) => string.Join(" | ", Enumerable.Range(0, count).Select(i => i % 3 == 2 ? "-" : $"{(char)('a' + i % 10)}2"));

    /// <summary>
    /// Six bottles still share one row, while seven split into 4 and 3. Fourteen fit as 7 and 7 at
    /// full size, but fifteen put 8 in the top row, and the scale drops to 7/8 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 1f)]
    [InlineData(3, new[] { 3 }, 1f)]
    [InlineData(6, new[] { 6 }, 1f)]
    [InlineData(7, new[] { 4, 3 }, 1f)]
    [InlineData(8, new[] { 4, 4 }, 1f)]
    [InlineData(9, new[] { 5, 4 }, 1f)]
    [InlineData(12, new[] { 6, 6 }, 1f)]
    [InlineData(14, new[] { 7, 7 }, 1f)]
    [InlineData(15, new[] { 8, 7 }, 0.875f)]
    public void Bottles_fill_the_rows_top_first_and_shrink_only_past_a_full_row(int count, int[] rows, float scale)
    {
        // The fixture gets at least one bottle even for a count of 0. SetBottles then receives the
        // list cut to the count, so that case clears a board that was filled.
        using var f = new BoardFixture(Bottles(Math.Max(count, 1)));
        var bottles = f.Model.GetBottles().Take(count).ToList();
        f.Board.SetBottles(bottles);
        var active = f.Board.BottlesRows.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(rows, active.Select(r => r.SceneObject.Children.Count).ToArray());
        Assert.Equal(rows.Length, active.Count);
        // Board order runs along the top row, then the next.
        var ids = active.SelectMany(r => r.SceneObject.Children.Select(c => c.GetComponent<BottleView>()!.GetBottleId())).ToList();
        Assert.Equal(bottles.Select(b => b.Id), ids);
        foreach (var view in f.Board.BottlesViews)
        {
            Assert.Equal(scale, view.Node.LocalScale.X, 3);
        }
        var perRow = rows.Length > 0 ? rows[0] : 0;
        foreach (var row in active)
        {
            // The top row's count decides the spacing for both rows, so a shorter second row below
            // a full one also gets 0.
            Assert.Equal(perRow < GameBoardView.RowBottlesCapacity ? BoardLayout.Spacing : 0f, row.Spacing);
        }
    }

    [Fact]
    public void Every_bottle_of_the_widest_board_stays_on_screen_and_clear_of_its_neighbours()
    {
        using var f = new BoardFixture(Bottles(15));
        f.Host.StepFrame();
        var glass = f.Board.BottlesViews.Select(v => v.ContentTransform.WorldBounds).OrderBy(b => b.Center.Y).ThenBy(b => b.X).ToList();
        foreach (var bounds in glass)
        {
            // The visible width runs from -540 to 540 in world units, so both edges of a bottle
            // must lie in that range.
            Assert.InRange(bounds.X, -540f, 540f);
            Assert.InRange(bounds.XMax, -540f, 540f);
        }
        // Bottles are grouped into rows by the rounded height of their centres.
        foreach (var row in glass.GroupBy(b => MathF.Round(b.Center.Y)))
        {
            var inRow = row.OrderBy(b => b.X).ToList();
            for (var i = 1; i < inRow.Count; i++)
            {
                // Sprite boxes are wider than the glass; their centres must still be a glass width apart.
                Assert.True(inRow[i].Center.X - inRow[i - 1].Center.X > 130f, $"bottles {i - 1} and {i} overlap");
            }
        }
    }

    [Fact]
    public void Bottles_per_row_is_the_ceiling_of_count_over_rows_so_every_bottle_has_a_row()
    {
        for (var rows = 1; rows <= 5; rows++)
        {
            for (var count = 0; count <= 40; count++)
            {
                var perRow = GameBoardView.BottlesPerRow(count, rows);
                // Below the limit the number of rows is ignored. Leaving the loop body here also
                // keeps a count of 0 away from the division by perRow.
                if (count < GameBoardView.SingleRowLimit)
                {
                    Assert.Equal(count, perRow);
                    continue;
                }
                Assert.Equal((int)Math.Ceiling(count / (double)rows), perRow);
                // Dividing the last bottle's index by the row size gives its row. With 15 bottles
                // on 2 rows, 8 go in a row and 14 / 8 = 1, which is the second row.
                Assert.True((count - 1) / perRow < rows, $"{count} bottles on {rows} rows");
            }
        }
    }

    [Fact]
    public void A_rebuild_while_pouring_stops_the_pour_and_reports_the_pouring_bottles_at_rest()
    {
        using var f = new BoardFixture("a2 | a1 | b4");
        f.Pour(1, 2);
        f.Host.StepFrames(20);
        Assert.True(f.Board.IsPlayingPourWaterAnimation);
        // Drops the reports made when the pour began, so that only those caused by the rebuild are
        // compared.
        f.States.Clear();
        f.Board.SetBottles(f.Model.GetBottles());
        Assert.False(f.Board.IsPlayingPourWaterAnimation);
        Assert.Equal([(1, BottleViewState.None), (2, BottleViewState.None)], f.States.OrderBy(s => s.Id).ToList());
        Assert.Equal(GameBoardView.FirstAnimationOrder, f.Board.NextAnimationOrder);
        // A pour animation that survived the rebuild would get a chance to change the new views in
        // these frames.
        f.Host.StepFrames(3);
        Assert.Equal(3, f.Board.BottlesViews.Count);
        Assert.All(f.Board.BottlesViews, v => Assert.Equal(BottleViewState.None, v.GetState()));
    }

    [Fact]
    public void A_tap_on_a_bottle_reaches_the_listener_and_an_empty_id_list_is_refused()
    {
        using var f = new BoardFixture("a2 | b2");
        f.Host.TapAt(f.View(2).ContentTransform);
        Assert.Equal([2], f.Clicks);
        var e = Assert.Throws<ArgumentException>(() => f.Board.ContainsBottles([]));
        // ArgumentException may append the parameter name to its message, so only the beginning is
        // compared.
        Assert.StartsWith("Bottles ids must be non empty!", e.Message, StringComparison.Ordinal);
    }
}

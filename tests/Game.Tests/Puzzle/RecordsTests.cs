/*
 * Pins down the immutable records Water, Bottle and Level and their mutable counterparts.
 * Boards.Parse usually builds the starting bottle, a MutableBottle is changed, and ToImmutable
 * with Boards.Show turns the result back into text for comparison. The cases cover identity, text
 * forms, volume queries, pouring, refused operations and copying. Show leaves ids out, so those
 * comparisons cover colour, volume, order and hidden marks.
 */
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class RecordsTests
{
    /// <summary>
    /// The equal pairs differ in everything but their id, and the unequal pair differs in nothing
    /// else. Code that needs to notice a changed volume or colour therefore cannot rely on record
    /// equality.
    /// </summary>
    [Fact]
    public void Records_are_equal_by_identity_alone_and_hash_on_it()
    {
        Assert.Equal(new Water(7, 1, 2, false), new Water(7, 3, 1, true));
        Assert.NotEqual(new Water(7, 1, 2, false), new Water(8, 1, 2, false));
        Assert.Equal(new Bottle(1, 4, []), new Bottle(1, 3, [new Water(1, 1, 1, false)]));
        Assert.Equal(new Level(2, []), Boards.Parse("r1", index: 2));

        Assert.Equal(7 + 2108858624, new Water(7, 0, 0, false).GetHashCode());
        // The sum passes int.MaxValue and wraps to a negative number. Without unchecked, the
        // compiler would reject this constant expression.
        Assert.Equal(unchecked(int.MaxValue + 2108858624), new Bottle(int.MaxValue, 4, []).GetHashCode());
        Assert.Equal(unchecked(-5 + 2108858624), new Level(-5, []).GetHashCode());
    }

    [Fact]
    public void Text_forms()
    {
        var bottle = new Bottle(3, 4, [new Water(1, 5, 2, true), new Water(2, 6, 1, false)]);
        Assert.Equal("'1', '5', '2', 'True'", bottle.Content[0].ToString());
        // The layers' own quoted fields are joined into one list, which is quoted once more, hence
        // the doubled quotes at both ends.
        Assert.Equal("'3', '4', ''1', '5', '2', 'True', '2', '6', '1', 'False''", bottle.ToString());
    }

    /// <summary>
    /// With capacity 4, "r1 b2" holds 3, leaves 1 free and is 3/4 = 0.75 full. "r2 r2" does not
    /// count as one water although both layers share a colour, because layers are counted here. The
    /// fill values have exact float forms, so they can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("r1 b2", 3, false, false, false, 0.75f)]
    [InlineData("r2 r2", 4, true, false, false, 1f)]
    [InlineData("r3", 3, false, true, false, 0.75f)]
    [InlineData("-", 0, false, false, true, 0f)]
    public void Bottle_queries(string board, int water, bool full, bool oneLayer, bool empty, float fill)
    {
        var bottle = Boards.Parse(board).Bottles[0];
        Assert.Equal(water, bottle.GetWaterVolume());
        Assert.Equal(4 - water, bottle.GetEmptyVolume());
        Assert.Equal(full, bottle.IsFull());
        Assert.Equal(oneLayer, bottle.HasOnlyOneWater());
        Assert.Equal(empty, bottle.IsEmpty());
        Assert.Equal(fill, bottle.GetFill());
    }

    [Fact]
    public void GetWaters_is_a_new_list_and_the_record_keeps_its_own()
    {
        var bottle = Boards.Parse("r1 b1").Bottles[0];
        var waters = bottle.GetWaters();
        waters.RemoveAt(0);
        Assert.Equal(2, bottle.Content.Count);
    }

    /// <summary>
    /// In the first case g1 is used up and removed, b1 becomes visible and r2 below it stays
    /// hidden. In the second, one unit of g2 remains on top, so b1 is still covered. In the last
    /// there is no layer left to reveal.
    /// </summary>
    [Theory]
    [InlineData("r2* b1* g1", 1, "r2* b1")] // only the newly exposed layer is revealed
    [InlineData("r2* b1* g2", 1, "r2* b1* g1")] // a partial pour reveals nothing
    [InlineData("r1", 1, "-")]
    public void PourOutTopWater_removes_a_spent_layer_and_reveals_only_the_next(string before, int volume, string after)
    {
        var bottle = new MutableBottle(Boards.Parse(before).Bottles[0]);
        bottle.PourOutTopWater(volume);
        Assert.Equal(after, Boards.Show([bottle.ToImmutable()]));
    }

    /// <summary>
    /// Each row gives a board, the refused action, the exception type and a part of its message.
    /// Pouring 3 out of "r1 b2" fails although the bottle holds 3, because the limit is the top
    /// layer's 2. Pouring 2 in fails because 4 - 3 leaves 1 free. PourInTopWater enlarges an
    /// existing top layer, so an empty bottle refuses it even though there is room.
    /// </summary>
    public static TheoryData<string, Action<MutableBottle>, Type, string> Failures => new()
    {
        { "r1 b2", b => b.PourOutTopWater(3), typeof(ArgumentOutOfRangeException), "topWater.Volume(2) < volume(3)" },
        { "r1 b2", b => b.PourInTopWater(2), typeof(ArgumentOutOfRangeException), "emptyVolume(1) < pouringVolume(2)" },
        { "r1 b2", b => b.PourOutTopWater(-1), typeof(ArgumentOutOfRangeException), "negative" },
        { "r1 b2", b => b.PourInTopWater(-1), typeof(ArgumentOutOfRangeException), "negative" },
        { "r1 b2", b => b.AddWater(new MutableWater(9, 0, 2, false)), typeof(ArgumentOutOfRangeException), "Out of bottle volume" },
        { "r1 b2", b => b.SetWater([new Water(1, 0, 3, false), new Water(2, 0, 2, false)]), typeof(ArgumentOutOfRangeException), "Out of bottle volume" },
        { "-", b => b.GetTopWater(), typeof(InvalidOperationException), "Bottle is empty!" },
        { "-", b => b.PourOutTopWater(1), typeof(InvalidOperationException), "Bottle is empty!" },
        { "-", b => b.PourInTopWater(1), typeof(InvalidOperationException), "Bottle is empty!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_name_the_values_and_leave_the_bottle_unchanged(
        string board, Action<MutableBottle> act, Type error, string text)
    {
        var bottle = new MutableBottle(Boards.Parse(board).Bottles[0]);
        // Assert.Throws needs exactly this type; a derived exception would fail the test.
        var ex = Assert.Throws(error, () => act(bottle));
        Assert.Contains(text, ex.Message, StringComparison.Ordinal);
        // The comparison is with the input string itself, so rows must be written just as Show
        // prints them, with single spaces and "-" for empty.
        Assert.Equal(board, Boards.Show([bottle.ToImmutable()]));
    }

    [Fact]
    public void Building_from_an_overfilled_record_copies_it_but_SetWater_refuses_it()
    {
        // Capacity 2 with 2 + 1 = 3 units. Building from a record takes the content as it is,
        // while SetWater and the constructor that takes layers enforce the capacity.
        var overfilled = new Bottle(1, 2, [new Water(1, 0, 2, false), new Water(2, 1, 1, false)]);
        var bottle = new MutableBottle(overfilled);
        Assert.Equal(3, bottle.GetWaterVolume());
        Assert.Throws<ArgumentOutOfRangeException>(() => new MutableBottle(1, 2).SetWater(overfilled.GetWaters()));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new MutableBottle(1, 2, new MutableWater(1, 0, 2, false), new MutableWater(2, 1, 1, false)));
    }

    /// <summary>
    /// An empty bottle counts as true here, whereas HasOnlyOneWater gives false for it.
    /// </summary>
    [Theory]
    [InlineData("r1 r2", true)]
    [InlineData("-", true)]
    [InlineData("r1 b1 r1", false)]
    public void HasOnlyOneWaterColor_counts_colours_not_layers(string board, bool expected)
    {
        Assert.Equal(expected, new MutableBottle(Boards.Parse(board).Bottles[0]).HasOnlyOneWaterColor());
    }

    [Fact]
    public void Clones_are_deep()
    {
        var original = new MutableBottle(Boards.Parse("r1 b2*").Bottles[0]);
        var copy = original.Clone();
        // This takes the copy's whole top layer away. If the clone shared its list or its layer
        // objects, the original would lose b2 or its hidden mark.
        copy.PourOutTopWater(2);
        copy.SetWaterVisible();
        Assert.Equal("r1 b2*", Boards.Show([original.ToImmutable()]));
        Assert.True(original.HasHiddenContent());
        Assert.False(copy.HasHiddenContent());
    }

    [Fact]
    public void AddWater_puts_the_very_object_on_top()
    {
        var bottle = new MutableBottle(1, 4);
        var water = new MutableWater(5, 2, 1, false);
        bottle.AddWater(water);
        // The change made through the caller's reference shows up in the bottle, so whoever adds a
        // layer object still shares it with the bottle.
        water.Volume = 3;
        Assert.Equal(3, bottle.GetTopWater().Volume);
    }
}

/*
 * Checks the engine's small extension methods and its JSON list wrapper, with no running host. The
 * collection tests pin down what happens at the edges: absent lists, empty lists and indexes out
 * of range. The easing and colour tests compare computed floats with worked values, and the last
 * class sends JSON text through DataObject in both directions. The tests share no state, so they
 * can run in any order.
 */
using Tintvale.Engine.Extentions;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Engine.Tests.Extentions;

public class CollectionsExtentionsTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 0)]
    public void Get_gives_the_default_outside_the_list(int index, int expected)
    {
        int[] list = [10, 20, 30];
        Assert.Equal(expected, list.Get(index, 0));
    }

    [Fact]
    public void First_last_and_absent_lists()
    {
        // GetFirst and IsNullOrEmpty accept a null list, while GetLast throws on null and gives
        // the default just for an empty list.
        int[]? absent = null;
        Assert.Equal(-1, absent.GetFirst(-1));
        Assert.Equal(-1, Array.Empty<int>().GetLast(-1));
        Assert.Equal(3, new[] { 1, 2, 3 }.GetLast(-1));
        Assert.Throws<ArgumentNullException>(() => absent!.GetLast(-1));
        Assert.True(absent.IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 0 }.IsNullOrEmpty());
    }

    [Fact]
    public void Append_and_RemoveLast_change_the_same_list()
    {
        var list = new List<string> { "a" };
        // Assert.Same proves that this Append changes the list and returns it; LINQ's Append would
        // return a new sequence and leave the list at "a".
        Assert.Same(list, list.Append("b").Append("c"));
        list.RemoveLast();
        Assert.Equal(["a", "b"], list);
        var empty = new List<string>();
        empty.RemoveLast();
        Assert.Empty(empty);
    }

    [Fact]
    public void FindNullable_is_absent_when_nothing_matches_for_references_and_values()
    {
        string[] words = ["apple", "pear"];
        Assert.Equal("pear", words.FindNullable(w => w.StartsWith('p')));
        Assert.Null(words.FindNullable(w => w.StartsWith('z')));

        int[] numbers = [0, 3, 5];
        Assert.Equal(0, numbers.FindNullable(n => n == 0)); // a zero that matches is not "absent"
        // The result for an int list is a nullable int, so "no match" is null and cannot be
        // confused with a matching 0.
        Assert.Null(numbers.FindNullable(n => n > 9));
    }

    [Fact]
    public void GetRandomElement_covers_every_position_and_is_absent_when_empty()
    {
        // The fixed seed makes the 200 draws repeatable, so a missing letter means a changed
        // algorithm and not bad luck.
        var random = new SeededRandom(7);
        var seen = new HashSet<char>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add("abcd".GetRandomElement(random));
        }

        Assert.Equal("abcd".ToHashSet(), seen);
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
        Assert.Null(Array.Empty<string>().GetRandomElement());
    }
}

public class MiscExtentionsTests
{
    /// <summary>
    /// With factor 1, accelerate gives t², decelerate 1 − (1 − t)²: 0.25 gives 0.0625 and 1 −
    /// 0.5625 = 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.0625f, 0.4375f, 0.1464f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Easing_curves(float t, float accelerate, float decelerate, float both)
    {
        Assert.Equal(accelerate, t.InterpolateAccelerate(1f), 4);
        Assert.Equal(decelerate, t.InterpolateDecelerate(1f), 4);
        Assert.Equal(both, t.InterpolateAccelerateDeccelerate(), 4);
    }

    [Fact]
    public void Other_factors_and_not_a_number()
    {
        // Factor 3 gives 0.5³ = 0.125, but decelerate doubles its factor: 2 gives 1 − 0.5⁴.
        Assert.Equal(0.125f, 0.5f.InterpolateAccelerate(3f), 5);
        Assert.Equal(1f - 0.0625f, 0.5f.InterpolateDecelerate(2f), 5);
        Assert.Equal(0f, float.NaN.InterpolateDecelerate(1f));
        Assert.Equal(0f, float.NaN.InterpolateAccelerateDeccelerate());
        Assert.Equal(0f, 2f.InterpolateDecelerate(0.25f)); // (−1)^0.5 is not a number
    }

    [Fact]
    public void SetA_replaces_only_alpha()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.8f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), color.SetA(a => a / 2));
    }
}

public class DataObjectTests
{
    private sealed class Point
    {
#pragma warning disable IDE1006, CS0649 // stored key names, filled by the reader
        public int x;
        public int y;
#pragma warning restore IDE1006, CS0649
    }

    [Fact]
    public void Reads_and_writes_the_data_wrapper_with_fields()
    {
        var points = DataObject<Point>.FromJson("""{"data": [{"x": 1, "y": 2}, {"x": 3}]}""").data;
        // The second object has no "y", so that field keeps its default 0.
        Assert.Equal([(1, 2), (3, 0)], points.Select(p => (p.x, p.y)));
        Assert.Equal("""{"data":[4,5]}""", new DataObject<int>([4, 5]).ToJson());
        Assert.Empty(DataObject<int>.FromJson("""{"data": null}""").data);
        Assert.Empty(DataObject<int>.FromJson("{}").data);
    }
}

/*
 * Checks PlayerPrefsPlus, which adds booleans, longs and lists to a key-value store of ints and
 * strings. Lists are kept as one string with "|" after each element. The constructor directs the
 * static class to an in-memory store through UseStore, and Dispose ends that scope. Tests write
 * through one side and read through the other, so they fix the stored form as well as the round
 * trip.
 */
using System.Collections;
using System.Globalization;
using Tintvale.Engine;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Storage;

namespace Tintvale.Engine.Tests.Prefs;

public sealed class PlayerPrefsPlusTests : IDisposable
{
    private const string Key = "k";
    private readonly MemoryKeyValueStore _store = new();
    /// <summary>
    /// Ends the redirection when disposed. One test disposes it early, so a second call from
    /// Dispose must do no harm.
    /// </summary>
    private readonly IDisposable _scope;

    public PlayerPrefsPlusTests() => _scope = PlayerPrefsPlus.UseStore(_store);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Columns are the stored text, the ints and the longs read from it. Empty pieces are skipped,
    /// so "1||x|3|" has three elements, and the unreadable x becomes 0 and keeps its place. Spaces
    /// and tabs around a number are ignored, and the last divider may be missing.
    /// </summary>
    public static TheoryData<string, int[], long[]> StoredLists => new()
    {
        { "3|5|7|", [3, 5, 7], [3, 5, 7] },
        { "1||x|3|", [1, 0, 3], [1, 0, 3] },
        { "5|5|", [5, 5], [5, 5] },
        { "|7", [7], [7] },
        { " 4 |\t-2|", [4, -2], [4, -2] },
        { "+3|", [3], [3] },
        // Out of the 32-bit range: 0 for ints, the value for longs.
        { "99999999999|", [0], [99999999999] },
        { "9223372036854775808|", [0], [0] },
        // Only the ASCII minus is a sign in the stored form.
        { "\u22125|", [0], [0] },
        { "1.5|", [0], [0] },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void Stored_list_text_reads_piece_by_piece_with_malformed_pieces_as_zero(string stored, int[] ints, long[] longs)
    {
        _store.SetString(Key, stored);

        Assert.Equal(ints, PlayerPrefsPlus.GetIntList(Key));
        Assert.Equal(longs, PlayerPrefsPlus.GetLongList(Key));
        Assert.Equal(ints.ToHashSet(), PlayerPrefsPlus.GetIntSet(Key));
        Assert.Equal(longs.ToHashSet(), PlayerPrefsPlus.GetLongSet(Key));
        // String lists return the pieces unchanged, so " 4 " keeps its spaces here although the
        // number getters ignore them.
        Assert.Equal(stored.Split('|').Where(p => p.Length > 0), PlayerPrefsPlus.GetStringList(Key));
    }

    [Fact]
    public void Missing_and_empty_lists_read_as_absent_for_every_getter()
    {
        // Three ways to have no list: no key, an empty text, and a slot that holds an integer. The
        // getters answer null for each, not an empty collection.
        foreach (var setUp in new Action[] { () => _store.DeleteKey(Key), () => _store.SetString(Key, ""), () => _store.SetInt(Key, 4) })
        {
            setUp();
            Assert.Null(PlayerPrefsPlus.GetStringList(Key));
            Assert.Null(PlayerPrefsPlus.GetStringSet(Key));
            Assert.Null(PlayerPrefsPlus.GetIntList(Key));
            Assert.Null(PlayerPrefsPlus.GetIntSet(Key));
            Assert.Null(PlayerPrefsPlus.GetLongList(Key));
            Assert.Null(PlayerPrefsPlus.GetLongSet(Key));
        }
    }

    [Fact]
    public void Sequence_writes_store_the_list_form_and_absent_data_deletes_the_key()
    {
        PlayerPrefsPlus.SetIntArray(Key, [3, 5, 7]);
        Assert.Equal("3|5|7|", _store.GetString(Key));

        PlayerPrefsPlus.SetLongArray(Key, [long.MinValue, 0]);
        Assert.Equal("-9223372036854775808|0|", _store.GetString(Key));
        Assert.Equal([long.MinValue, 0L], PlayerPrefsPlus.GetLongList(Key));

        // A null element is left out without leaving an empty piece, so four items give three.
        PlayerPrefsPlus.SetArray(Key, new object?[] { "a", null, 4, "b" });
        Assert.Equal("a|4|b|", _store.GetString(Key));

        // An empty array and a null one differ in the store: the first keeps the key with an empty
        // text, the second deletes it. GetIntList gives null for the empty text too.
        PlayerPrefsPlus.SetIntArray(Key, []);
        Assert.True(_store.HasKey(Key));
        Assert.Equal("", _store.GetString(Key, "missing"));
        Assert.Null(PlayerPrefsPlus.GetIntList(Key));

        PlayerPrefsPlus.SetIntArray(Key, null);
        Assert.False(_store.HasKey(Key));
        PlayerPrefsPlus.SetArray(Key, new[] { "x" });
        PlayerPrefsPlus.SetArray(Key, null);
        Assert.False(_store.HasKey(Key));
        Assert.Equal("", PlayerPrefsPlus.ConvertArrayIntoString(null));
    }

    [Fact]
    public void A_failing_sequence_writes_nothing_and_releases_its_enumerator()
    {
        PlayerPrefsPlus.SetIntArray(Key, [1]);
        var saves = _store.SaveCount;
        var failing = new FailingSequence();

        Assert.Throws<InvalidOperationException>(() => PlayerPrefsPlus.SetArray(Key, failing));

        Assert.True(failing.Disposed);
        // The text must be complete before the store is touched. Writing piece by piece would have
        // left "first|" here in place of the old value.
        Assert.Equal("1|", _store.GetString(Key));
        Assert.Equal(saves, _store.SaveCount);
    }

    [Fact]
    public void Append_adds_one_element_and_does_not_escape_the_divider()
    {
        PlayerPrefsPlus.Append(Key, "a");
        Assert.Equal("a|", _store.GetString(Key));
        PlayerPrefsPlus.Append(Key, "b");
        PlayerPrefsPlus.AppendInt(Key, -3);
        // Appending works on the text alone, so strings, ints and longs can share a list. 1L << 40
        // is 1099511627776, beyond the int range.
        PlayerPrefsPlus.AppendLong(Key, 1L << 40);
        Assert.Equal(["a", "b", "-3", "1099511627776"], PlayerPrefsPlus.GetStringList(Key));

        // A divider inside an element splits it on reading, so callers must keep "|" out of their
        // strings.
        PlayerPrefsPlus.Append("pipes", "x|y");
        Assert.Equal(["x", "y"], PlayerPrefsPlus.GetStringList("pipes"));
        Assert.Equal(new HashSet<string> { "x", "y" }, PlayerPrefsPlus.GetStringSet("pipes"));

        Assert.Throws<ArgumentNullException>(() => PlayerPrefsPlus.Append(Key, null!));
    }

    /// <summary>
    /// Columns are the stored value, the default and the expected result. Any integer other than 1
    /// is false even when the default is true; the default applies just when no integer is stored.
    /// </summary>
    public static TheoryData<object?, bool, bool> Booleans => new()
    {
        { null, true, true },
        { null, false, false },
        { 1, false, true },
        { 0, true, false },
        { 2, true, false },
        { -1, true, false },
        { "1", true, true }, // a string slot is not an integer: the default
    };

    [Theory]
    [MemberData(nameof(Booleans))]
    public void GetBool_is_true_exactly_for_the_integer_one(object? stored, bool defaultValue, bool expected)
    {
        Store(stored);
        Assert.Equal(expected, PlayerPrefsPlus.GetBool(Key, defaultValue));
    }

    /// <summary>
    /// The test passes 7 as the default. Text that is present but unreadable gives 0, as do a
    /// number one above long.MaxValue and one with a group separator. A missing key or an integer
    /// slot gives 7.
    /// </summary>
    public static TheoryData<object?, long> Longs => new()
    {
        { null, 7 },
        { "abc", 0 },
        { "", 0 },
        { "-42", -42 },
        { " 12 ", 12 },
        { "9223372036854775807", long.MaxValue },
        { "9223372036854775808", 0 },
        { "1,000", 0 },
        { 5, 7 }, // an integer slot holds no text: the default
    };

    [Theory]
    [MemberData(nameof(Longs))]
    public void GetLong_gives_the_default_only_for_a_missing_text(object? stored, long expected)
    {
        Store(stored);
        Assert.Equal(expected, PlayerPrefsPlus.GetLong(Key, 7));
    }

    [Fact]
    public void Typed_writes_ask_for_a_flush_and_plain_writes_and_reads_do_not()
    {
        // The actions run in order on one key and each sees what the one before left. The flag
        // tells whether the action must raise SaveCount by exactly one. Clearing a list with null
        // counts as a typed write, while DeleteKey asks for no flush.
        var actions = new (Action Act, bool Saves)[]
        {
            (() => PlayerPrefsPlus.SetBool(Key, true), true),
            (() => PlayerPrefsPlus.SetLong(Key, 3), true),
            (() => PlayerPrefsPlus.SetArray(Key, new[] { "a" }), true),
            (() => PlayerPrefsPlus.SetIntArray(Key, null), true),
            (() => PlayerPrefsPlus.SetLongArray(Key, [1L]), true),
            (() => PlayerPrefsPlus.Append(Key, "a"), true),
            (() => PlayerPrefsPlus.SetInt(Key, 1), false),
            (() => PlayerPrefsPlus.SetString(Key, "a"), false),
            (() => PlayerPrefsPlus.DeleteKey(Key), false),
            (() => PlayerPrefsPlus.GetLongSet(Key), false),
            (() => PlayerPrefsPlus.GetBool(Key, true), false),
            (() => PlayerPrefsPlus.Save(), true),
        };
        foreach (var (act, saves) in actions)
        {
            var before = _store.SaveCount;
            act();
            Assert.Equal(saves ? before + 1 : before, _store.SaveCount);
        }
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_in_any_culture()
    {
        // Minus sign, decimal and group separators all differ from the stored form. A
        // culture-dependent write would turn 2.5 into "2,5", and a culture-dependent read would
        // refuse the ASCII minus.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = odd;
        try
        {
            PlayerPrefsPlus.SetLong("long", -5);
            PlayerPrefsPlus.SetIntArray("ints", [-5, 1000]);
            PlayerPrefsPlus.SetArray("objects", new object[] { -5, 2.5, 1234567L });
            PlayerPrefsPlus.AppendInt("append", -5);

            // The raw store is checked too, because a write and a read sharing the same wrong
            // culture would still agree with each other.
            Assert.Equal("-5", _store.GetString("long"));
            Assert.Equal("-5|1000|", _store.GetString("ints"));
            Assert.Equal("-5|2.5|1234567|", _store.GetString("objects"));
            Assert.Equal("-5|", _store.GetString("append"));
            Assert.Equal(-5, PlayerPrefsPlus.GetLong("long", 0));
            Assert.Equal([-5, 1000], PlayerPrefsPlus.GetIntList("ints"));
            Assert.Equal([-5], PlayerPrefsPlus.GetIntList("append"));
            Assert.Equal(-8, PlayerPrefsPlus.GetLong("missing", -8));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_store_is_the_given_one_else_the_running_runtime_and_a_reset_drops_the_given_one()
    {
        // With the given store gone and no runtime started, there is nothing to read from, and the
        // call throws instead of returning a default.
        _scope.Dispose();
        Assert.Throws<InvalidOperationException>(() => PlayerPrefsPlus.GetInt(Key));

        using (var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 }))
        {
            PlayerPrefsPlus.SetBool(Key, true);
            Assert.Equal(1, host.Store.GetInt(Key));

            var other = new MemoryKeyValueStore();
            using (PlayerPrefsPlus.UseStore(other))
            {
                PlayerPrefsPlus.SetInt(Key, 9);
            }
            Assert.Equal(9, other.GetInt(Key));
            // Ending the inner scope brings the running host's store back.
            Assert.Same(host.Store, PlayerPrefsPlus.Store);

            // The returned scope is not kept, so nothing but the Reset below can end this
            // redirection.
            PlayerPrefsPlus.UseStore(other);
            PlatformRuntime.Reset();
            Assert.Same(host.Store, PlayerPrefsPlus.Store);
        }
    }

    /// <summary>
    /// Puts a theory value into the matching kind of slot: null removes the key, an int fills an
    /// integer slot, and anything else must be a string or the cast throws.
    /// </summary>
    private void Store(object? value)
    {
        switch (value)
        {
            case null:
                _store.DeleteKey(Key);
                break;
            case int i:
                _store.SetInt(Key, i);
                break;
            default:
                _store.SetString(Key, (string)value);
                break;
        }
    }

    /// <summary>
    /// Gives one good element and then throws, so the failure comes after a writer has already
    /// taken something in. The finally block sets Disposed as the exception leaves the iterator.
    /// </summary>
    private sealed class FailingSequence : IEnumerable
    {
        public bool Disposed { get; private set; }

        public IEnumerator GetEnumerator() => Items();

        private IEnumerator Items()
        {
            try
            {
                yield return "first";
                throw new InvalidOperationException("enumeration failed");
            }
            finally
            {
                Disposed = true;
            }
        }
    }
}

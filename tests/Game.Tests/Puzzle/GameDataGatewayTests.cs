/*
 * Checks that the gateway turns stored tables into levels and rewards, wraps indices past a
 * table's end, and refuses bad data with an error that names the resource and level. Most tests
 * build their tables in memory: Entry writes one level, Table wraps a list, Tables makes a set of
 * three, and Gateway serves them through a delegate that returns null for an absent resource. The
 * file tests write to a temporary directory instead and delete it in a finally block.
 */
using System.Text;
using System.Text.Json;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

public class GameDataGatewayTests
{
    private const string Levels = GameDataGateway.ResourcesPaths.LevelsData;
    private const string Coins = GameDataGateway.ResourcesPaths.LevelsBalanceRewards;
    private const string Gifts = GameDataGateway.ResourcesPaths.LevelsGiftFillRewards;

    /// <summary>A level entry as stored: one JSON text per level. Bottles as (id, capacity, layers of (id, colour, volume, hidden)).</summary>
    private static string Entry(params (int Id, int Volume, (int Id, int Color, int Volume, bool Hidden)[] Content)[] bottles) =>
        JsonSerializer.Serialize(new
        {
            _bottles = bottles.Select(b => new
            {
                _id = b.Id,
                _volume = b.Volume,
                _content = b.Content.Select(w => new { _id = w.Id, _colorId = w.Color, _volume = w.Volume, _isHidden = w.Hidden }),
            }),
        });

    /// <summary>
    /// Level entries are already JSON strings, so in the levels table they are encoded twice: an
    /// array of escaped texts. Reward tables are arrays of plain numbers.
    /// </summary>
    private static string Table<T>(IEnumerable<T> data) => JsonSerializer.Serialize(new { data });

    /// <summary>Level i is one bottle with id i holding one layer of colour i.</summary>
    private static Dictionary<string, string?> Tables(int levels, int[]? coins = null, int[]? gifts = null) => new()
    {
        [Levels] = Table(Enumerable.Range(0, levels).Select(i => Entry((i, 4, [(1, i, 2, false)])))),
        [Coins] = Table(coins ?? [10]),
        [Gifts] = Table(gifts ?? [20]),
    };

    /// <summary>
    /// A missing key and a null value both come out as null, which is how a test makes a resource
    /// absent. With isKnownColor left null, colours up to 99 load in the wrapping test.
    /// </summary>
    private static GameDataGateway Gateway(Dictionary<string, string?> files, Func<int, bool>? isKnownColor = null) =>
        new(new DelegateResourceText(p => files.GetValueOrDefault(p)), isKnownColor);

    [Fact]
    public void Levels_are_parsed_with_every_field_and_keep_the_requested_index()
    {
        var files = Tables(1);
        // Ids start at 7 and 3 and the two capacities differ, so a renumbered or swapped field
        // would show.
        files[Levels] = Table([Entry((7, 4, [(3, 2, 1, true), (4, 5, 2, false)]), (8, 3, []))]);
        var level = Gateway(files).GetLevel(0);

        // Colour 2 shows as c and colour 5 as f, the star marks a hidden layer, and the top layer
        // stands last.
        Assert.Equal("c1* f2 | -", Boards.Show(level.Bottles));
        Assert.Equal([7, 8], level.Bottles.Select(b => b.Id));
        Assert.Equal([4, 3], level.Bottles.Select(b => b.Volume));
        Assert.Equal([3, 4], level.Bottles[0].Content.Select(w => w.Id));
    }

    [Theory]
    // table length, index, table position
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(3, 5, 0)]
    [InlineData(100, 100, 25)]
    [InlineData(100, 174, 99)]
    [InlineData(100, 175, 0)]
    [InlineData(100, 199, 24)]
    [InlineData(100, 200, 25)]
    [InlineData(1000, int.MaxValue, 672)]
    public void Indices_past_the_end_wrap_with_a_shift(int count, int index, int position)
    {
        // The rows past the end fit (index + 25) modulo the length: 174 + 25 = 199 gives 99, 175
        // gives 0, and with 3 entries 3 + 25 = 28 gives 1. For int.MaxValue that sum is larger
        // than an int can hold; the expected 672 is the result without overflow.
        Assert.Equal(position, GameDataGateway.TablePosition(index, count));
        // The row with 1000 entries checks the arithmetic alone, without building a table.
        if (count <= 100)
        {
            var level = Gateway(Tables(count)).GetLevel(index);
            // The level keeps the index asked for, while its bottle id betrays the table position,
            // since Tables gives level i a bottle with id i.
            Assert.Equal(index, level.Index);
            Assert.Equal(position, level.Bottles[0].Id);
        }
    }

    [Fact]
    public void Reward_tables_wrap_on_their_own_length()
    {
        var gateway = Gateway(Tables(10, coins: [5, 6, 7], gifts: [20, 30]));
        // Index 3 lies within the ten levels but past both reward tables: 28 modulo 3 picks 6
        // coins, and 28 modulo 2 picks a gift fill of 20.
        Assert.Equal([5, 6, 7, 6, 7, 5], Enumerable.Range(0, 6).Select(gateway.GetLevelBalanceReward));
        Assert.Equal([20, 30, 30, 20], Enumerable.Range(0, 4).Select(gateway.GetLevelGiftFillPercentReward));
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(14, false)]
    [InlineData(29, true)]
    [InlineData(146, true)]
    [InlineData(147, false)]
    [InlineData(163, true)]
    [InlineData(180, true)]
    [InlineData(0, false)]
    public void Chest_levels(int index, bool expected)
    {
        // No resource is supplied, so the answer has to come without any table.
        Assert.Equal(expected, Gateway([]).IsChestAvailableForLevel(index));
    }

    [Fact]
    public void Each_resource_is_read_once_and_an_absent_one_is_tried_again()
    {
        var files = Tables(2);
        var reads = new List<string>();
        // The path is noted before the lookup, so failed reads count too.
        var gateway = new GameDataGateway(new DelegateResourceText(p => { reads.Add(p); return files.GetValueOrDefault(p); }), null);
        var coins = files[Coins];
        files[Coins] = null;

        Assert.Throws<GameDataException>(() => gateway.GetLevel(0));
        files[Coins] = coins;
        gateway.GetLevel(0);
        gateway.GetLevel(1);
        gateway.GetLevelGiftFillPercentReward(1);

        // The first call reads Levels and stops at the absent Coins. The second keeps Levels,
        // reads Coins again and goes on to Gifts; the later calls read nothing.
        Assert.Equal([Levels, Coins, Coins, Gifts], reads);
    }

    /// <summary>
    /// Faults of a whole table, blank entries and negative rewards are found while loading, so
    /// asking for level 0 can report index 1. A fault inside an entry is reported under the index
    /// asked for: in the last row index 2 wraps to position 1 of two.
    /// </summary>
    public static TheoryData<string, string?, string?, int?, string> BadData => new()
    {
        // resource replaced, its text, level asked for (null = a reward), level index in the message, problem
        { Levels, null, null, null, "the resource is missing" },
        { Levels, "{ not json", null, null, "not a valid table" },
        { Levels, """{"data": []}""", null, null, "the table is empty" },
        { Coins, """{"data": null}""", null, null, "the table is empty" },
        { Gifts, """{"data": [5, -1]}""", null, 1, "negative" },
        { Levels, Table([Entry((1, 4, [(1, 0, 1, false)])), "{\"_bottles\": 3}"]), "1", 1, "not a valid level" },
        { Levels, Table([Entry((1, 4, [(1, 0, 1, false)])), ""]), "0", 1, "the entry is empty" },
        { Levels, Table([Entry((1, 4, [(1, 0, 1, false)])), " \u00A0\t"]), "0", 1, "the entry is empty" },
        { Levels, """{"data": ["{}", 5]}""", null, null, "not a valid table" },
        { Levels, """{"data": ["{}", null]}""", "0", 1, "the entry is empty" },
        { Levels, Table(["{}"]), "0", 0, "no bottles" },
        { Levels, Table([Entry((1, 2, [(1, 0, 2, false), (2, 1, 1, false)]))]), "0", 0, "overfilled: 3 units in a bottle of 2" },
        { Levels, Table([Entry((1, 0, []))]), "0", 0, "capacity 0" },
        { Levels, Table([Entry((1, 4, [(1, 0, 0, false)]))]), "0", 0, "volume 0" },
        { Levels, Table([Entry((1, 4, [(1, 0, -2, false), (2, 0, 3, false)]))]), "0", 0, "volume -2" },
        { Levels, Table([Entry((1, 4, []), (1, 4, []))]), "0", 0, "repeats a bottle id" },
        { Levels, Table([Entry((1, 4, [(5, 0, 1, false)]), (2, 4, [(5, 0, 1, false)]))]), "0", 0, "repeats a layer id" },
        { Levels, Table([Entry((-1, 4, []))]), "0", 0, "negative id" },
        { Levels, Table([Entry((1, 4, [(1, 99, 1, false)]))]), "0", 0, "colour id 99" },
        { Levels, Table([Entry((1, 4, [(1, 0, 1, false)])), Entry((1, 4, [(1, 99, 1, false)]))]), "2", 2, "(table position 1) bottle #0" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_refused_naming_the_resource_and_level(
        string resource, string? text, string? levelAsked, int? levelInMessage, string problem)
    {
        // Starts from three good tables and spoils one, so the error can only come from the
        // replaced resource.
        var files = Tables(2);
        files[resource] = text;
        var gateway = Gateway(files, id => id < 10);

        var ex = Assert.Throws<GameDataException>(() =>
        {
            if (levelAsked is null)
            {
                // Asking for a reward loads the levels and gifts as well, so it brings out faults
                // in each of the three tables.
                gateway.GetLevelBalanceReward(0);
            }
            else
            {
                gateway.GetLevel(int.Parse(levelAsked, System.Globalization.CultureInfo.InvariantCulture));
            }
        });

        Assert.Equal(resource, ex.ResourcePath);
        Assert.Equal(levelInMessage, ex.LevelIndex);
        Assert.Contains($"Resource \"{resource}\"", ex.Message, StringComparison.Ordinal);
        if (levelInMessage is { } index)
        {
            Assert.Contains($"level index {index}", ex.Message, StringComparison.Ordinal);
        }

        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[], bool> Encodings()
    {
        // The text is plain ASCII ending in "]}". The invalid case puts 0xC3 0x28 before those two
        // bytes: 0xC3 opens a two-byte sequence and 0x28 cannot continue it.
        var tables = Encoding.UTF8.GetBytes(Table(new[] { 7, 9 }));
        return new()
        {
            // name, file bytes, read from the bytes (else as text)
            { "UTF-8", tables, true },
            { "UTF-8 with a byte order mark", [0xEF, 0xBB, 0xBF, .. tables], true },
            { "UTF-16 with a byte order mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Table(new[] { 7, 9 }))], false },
            { "not valid UTF-8", [.. tables[..^2], 0xC3, 0x28, .. tables[^2..]], false },
        };
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Table_files_are_read_from_their_bytes_only_where_those_read_as_the_text_does(string name, byte[] file, bool fromBytes)
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllBytes(Path.Combine(root.FullName, Coins + ".json"), file);
            var files = new FileResourceText(root.FullName);

            var utf8 = files.ReadUtf8(Coins);

            Assert.True(fromBytes == utf8.HasValue, name);
            if (utf8 is { } bytes)
            {
                // GetString keeps a byte order mark as a character, so in the marked case the
                // texts match only if both readings treat the mark alike.
                Assert.Equal(files.ReadText(Coins), Encoding.UTF8.GetString(bytes.Span));
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Resource_files_are_confined_to_the_root()
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            File.WriteAllText(Path.Combine(root.FullName, "Levels Data.json"), "{}");
            var files = new FileResourceText(root.FullName);
            Assert.Equal("{}", files.ReadText("Levels Data"));
            Assert.Null(files.ReadText("Nothing/Here"));
            // A path that climbs out of the root, or is rooted elsewhere, throws, whereas a file
            // that is not there gives null.
            Assert.Throws<ArgumentException>(() => files.ReadText("../Levels Data"));
            Assert.Throws<ArgumentException>(() => files.ReadText("/etc/passwd"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

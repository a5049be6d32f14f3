using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Tests.Puzzle;

/// <summary>
/// Boards written as text: bottles separated by '|', layers bottom first as a colour letter, a volume
/// and '*' for hidden ("r2* b1 g1 | - | g3"). '-' is an empty bottle. Bottle ids are 1, 2, ... and
/// layer ids 100, 101, ... in reading order.
/// </summary>
internal static class Boards
{
    /// <summary>
    /// One capacity applies to every bottle of the board. Volumes are not checked against it here,
    /// so a test can describe an overfilled bottle.
    /// </summary>
    public static Level Parse(string board, int capacity = 4, int index = 0)
    {
        var bottles = new List<Bottle>();
        // Declared outside the loop so that layer ids stay unique over the whole board and do not
        // restart in each bottle.
        var waterId = 100;
        foreach (var part in board.Split('|'))
        {
            var layers = new List<Water>();
            foreach (var token in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Skipping the token leaves the layer list empty, and the bottle is still added
                // below, so it keeps its place and its id.
                if (token == "-")
                {
                    continue;
                }

                // For "r2*" this gives hidden = true, volume 2 and colour id 17 ('r' - 'a').
                var hidden = token.EndsWith('*');
                var volume = int.Parse(token[1..].TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture);
                layers.Add(new Water(waterId++, token[0] - 'a', volume, hidden));
            }

            bottles.Add(new Bottle(bottles.Count + 1, capacity, layers));
        }

        return new Level(index, bottles);
    }

    /// <summary>The inverse of <see cref="Parse"/> for assertions (ids left out).</summary>
    public static string Show(IEnumerable<Bottle> bottles) =>
        string.Join(" | ", bottles.Select(b => b.IsEmpty()
            ? "-"
            : string.Join(" ", b.Content.Select(w => $"{(char)('a' + w.ColorId)}{w.Volume}{(w.IsHidden ? "*" : "")}"))));
}

internal sealed class FakeGameData : IGameDataGateway
{
    private readonly Func<int, Level> _levels;

    public FakeGameData(Func<int, Level> levels) => _levels = levels;

    /// <summary>
    /// Indexes past the last board wrap round: with two boards, index 3 gives the second board, but
    /// the level still carries index 3.
    /// </summary>
    public FakeGameData(params string[] boards)
        : this(i => Boards.Parse(boards[i % boards.Length], index: i))
    {
    }

    public int BalanceReward { get; set; } = 10;

    public int GiftReward { get; set; } = 25;

    public HashSet<int> ChestLevels { get; } = [];

    public Level GetLevel(int index) => _levels(index);

    public int GetLevelBalanceReward(int index) => BalanceReward;

    public int GetLevelGiftFillPercentReward(int index) => GiftReward;

    public bool IsChestAvailableForLevel(int index) => ChestLevels.Contains(index);
}

internal sealed class FakeUserData : IUserDataGateway
{
    /// <summary>
    /// Holds one entry per assignment in call order, including assignments of an unchanged value
    /// and those made in an object initializer.
    /// </summary>
    public List<string> Writes { get; } = [];

    public List<string> CollectedBottlesStylesIds => ["Bottle_01"];

    public List<string> CollectedBackgroundsStylesIds => ["Background_01"];

    public string ActiveBottleStyleId { get; set; } = "Bottle_01";

    public string ActiveBackgroundStyleId { get; set; } = "Background_01";

    public int Balance
    {
        get;
        set
        {
            field = value;
            Writes.Add($"Balance={value}");
        }
    }

    public int GiftFillPercent
    {
        get;
        set
        {
            field = value;
            Writes.Add($"GiftFillPercent={value}");
        }
    }

    public int PendingGifts
    {
        get;
        set
        {
            field = value;
            Writes.Add($"PendingGifts={value}");
        }
    }

    public int OpenedChestsCounter { get; set; }

    public int TakenGiftsCounter { get; set; }

    /// <summary>
    /// The -1 means that no level is completed yet, so play begins at index 0. It goes straight
    /// into the backing field without running the setter, so a new instance starts with an empty
    /// Writes list.
    /// </summary>
    public int LastCompletedLevelIndex
    {
        get;
        set
        {
            field = value;
            Writes.Add($"LastCompletedLevelIndex={value}");
        }
    } = -1;

    public void CollectBottleStyleId(string bottleStyleId)
    {
    }

    public void CollectBackgroundStyleId(string backgroundStyleId)
    {
    }

    public void NotifyBalanceChanged()
    {
    }
}

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tintvale.Engine.Extentions;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// Levels and per-level rewards from the three packaged tables. Levels are kept as raw JSON (UTF-8) and only
/// the requested one is parsed, so start-up does not parse every level. Start-up reads the packaged tables on a worker
/// (<see cref="PreloadPackagedTables"/>) while the game scene is built; the scene's gateway takes them over.
/// </summary>
public sealed class GameDataGateway : IGameDataGateway
{
    /// <summary>Shift applied to an index beyond the end of a table.</summary>
    public const int DataLoopOffset = 25;

    private static readonly long[] s_fixedChestLevels = [14, 30, 47, 63, 80, 96, 113, 130, 147];
    private static readonly object s_preloadLock = new();
    private static Task<GameDataGateway>? s_preload;

    private readonly IResourceText _resources;
    private readonly Func<int, bool>? _isKnownColor;
    private readonly List<LevelSource> _levelsData = [];
    private readonly List<int> _levelsBalanceRewards = [];
    private readonly List<int> _levelsGiftFillPercentRewards = [];
    private Task<GameDataGateway>? _preloaded;

    /// <summary>Reads the tables from the resource root and checks colour ids against the shared palette; takes over the
    /// tables of a <see cref="PreloadPackagedTables"/> under way.</summary>
    public GameDataGateway()
        : this(new FileResourceText(), IsPaletteColor)
    {
        lock (s_preloadLock)
        {
            _preloaded = s_preload;
            s_preload = null;
        }
    }

    /// <param name="resources">Where the tables are read from.</param>
    /// <param name="isKnownColor">Tells whether the palette defines a colour id; null skips that check.</param>
    public GameDataGateway(IResourceText resources, Func<int, bool>? isKnownColor)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
        _isKnownColor = isKnownColor;
    }

    /// <summary>Starts reading the packaged tables (and the palette the levels are checked against) on a worker; the
    /// next gateway made with <see cref="GameDataGateway()"/> takes them over at its first use instead of reading them
    /// itself. A table that fails here is read again then, and its failure reported there.</summary>
    public static void PreloadPackagedTables()
    {
        lock (s_preloadLock)
        {
            s_preload ??= Task.Run(static () =>
            {
                var gateway = new GameDataGateway(new FileResourceText(), IsPaletteColor);
                // The palette and the level record metadata are needed with the first level.
                WaterColorPalette.GetActiveInstance();
                _ = GameTablesJsonContext.Default.LevelDataEntry;
                gateway.Load();
                return gateway;
            });
        }
    }

    private static bool IsPaletteColor(int id) => WaterColorPalette.GetActiveInstance().HasColor(id);

    public static class ResourcesPaths
    {
        public const string LevelsData = "Levels Data";
        public const string LevelsBalanceRewards = "Levels Balance Rewards";
        public const string LevelsGiftFillRewards = "Levels Gift Fill Rewards";
    }

    /// <summary>Number of stored levels (loads the tables if needed).</summary>
    public int LevelsCount
    {
        get
        {
            Load();
            return _levelsData.Count;
        }
    }

    public Level GetLevel(int index)
    {
        Load();
        var position = TablePosition(index, _levelsData.Count);
        var entry = ParseLevel(_levelsData[position], index);
        var problems = LevelDataCheck.Problems(entry, _isKnownColor);
        if (problems.Count > 0)
        {
            throw new GameDataException(ResourcesPaths.LevelsData, index, Describe(position, index) + string.Join("; ", problems));
        }

        var bottles = new List<Bottle>(entry.Bottles.Count);
        foreach (var bottle in entry.Bottles)
        {
            var waters = new List<Water>(bottle.Content.Count);
            foreach (var water in bottle.Content)
            {
                waters.Add(new Water(water.Id, water.ColorId, water.Volume, water.IsHidden));
            }

            bottles.Add(new Bottle(bottle.Id, bottle.Volume, waters));
        }

        return new Level(index, bottles);
    }

    public int GetLevelBalanceReward(int index)
    {
        Load();
        return _levelsBalanceRewards[TablePosition(index, _levelsBalanceRewards.Count)];
    }

    public int GetLevelGiftFillPercentReward(int index)
    {
        Load();
        return _levelsGiftFillPercentRewards[TablePosition(index, _levelsGiftFillPercentRewards.Count)];
    }

    public bool IsChestAvailableForLevel(int index)
    {
        var number = (long)index + 1;
        return Array.IndexOf(s_fixedChestLevels, number) >= 0 ||
            (number > 147 && (number - 147) % 17 == 0);
    }

    /// <summary>Where an index falls in a table of <paramref name="count"/> entries: beyond the end it wraps with a shift.</summary>
    public static int TablePosition(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return index < count ? index : (int)(((long)index + DataLoopOffset) % count);
    }

    private static string Describe(int position, int index) =>
        position == index ? string.Empty : $"(table position {position}) ";

    private static LevelDataEntry ParseLevel(LevelSource source, int index)
    {
        try
        {
            return Json.Deserialize(source.Utf8, GameTablesJsonContext.Default.LevelDataEntry);
        }
        catch (InvalidDataException e)
        {
            throw new GameDataException(ResourcesPaths.LevelsData, index, $"the entry is not a valid level: {e.Message}", e);
        }
    }

    private void Load()
    {
        if (_preloaded is { } preloaded)
        {
            _preloaded = null;
            TakeOver(preloaded);
        }

        if (_levelsData.Count == 0)
        {
            var levels = ReadTable(ResourcesPaths.LevelsData, GameTablesJsonContext.Default.DataObjectLevelSource);
            for (var i = 0; i < levels.Count; i++)
            {
                if (levels[i] is null || levels[i].IsBlank)
                {
                    throw new GameDataException(ResourcesPaths.LevelsData, i, "the entry is empty");
                }
            }

            _levelsData.AddRange(levels);
        }

        LoadRewards(ResourcesPaths.LevelsBalanceRewards, _levelsBalanceRewards);
        LoadRewards(ResourcesPaths.LevelsGiftFillRewards, _levelsGiftFillPercentRewards);
    }

    private void TakeOver(Task<GameDataGateway> preloaded)
    {
        GameDataGateway loaded;
        try
        {
            loaded = preloaded.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Whatever failed there is read again here, and reported by this gateway.
            return;
        }

        _levelsData.AddRange(loaded._levelsData);
        _levelsBalanceRewards.AddRange(loaded._levelsBalanceRewards);
        _levelsGiftFillPercentRewards.AddRange(loaded._levelsGiftFillPercentRewards);
    }

    private void LoadRewards(string path, List<int> table)
    {
        if (table.Count > 0)
        {
            return;
        }

        var rewards = ReadTable(path, GameTablesJsonContext.Default.DataObjectInt32);
        for (var i = 0; i < rewards.Count; i++)
        {
            if (rewards[i] < 0)
            {
                throw new GameDataException(path, i, $"the reward {rewards[i]} is negative");
            }
        }

        table.AddRange(rewards);
    }

    private List<T> ReadTable<T>(string path, JsonTypeInfo<DataObject<T>> typeInfo)
    {
        ReadOnlyMemory<byte>? utf8;
        string? text = null;
        try
        {
            // A file is parsed from its bytes where they read the same as its text: the level table's text would be
            // megabytes of copies and garbage while the game starts.
            utf8 = (_resources as IResourceUtf8)?.ReadUtf8(path);
            if (utf8 is null)
            {
                text = _resources.ReadText(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(path, null, $"the resource cannot be read: {e.Message}", e);
        }

        if (utf8 is null && text is null)
        {
            throw new GameDataException(path, null, "the resource is missing");
        }

        List<T> data;
        try
        {
            data = utf8 is { } bytes ? DataObject<T>.FromJson(bytes.Span, typeInfo).data : DataObject<T>.FromJson(text!, typeInfo).data;
        }
        catch (InvalidDataException e)
        {
            throw new GameDataException(path, null, $"the resource is not a valid table: {e.Message}", e);
        }

        if (data.Count == 0)
        {
            throw new GameDataException(path, null, "the table is empty");
        }

        return data;
    }
}

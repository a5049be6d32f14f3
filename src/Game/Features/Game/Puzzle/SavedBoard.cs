using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// A level in progress, as kept between runs: the board (layers with their hidden flags, the extra bottle if added),
/// the undo history oldest first, and the hints left. <see cref="Check"/> says whether it can be played on from for a
/// level; a saved board is never trusted without it.
/// </summary>
public sealed class SavedBoard
{
    /// <summary>More undo steps than any level needs; a longer history is taken as damage.</summary>
    public const int MaxHistory = 5000;

    public int LevelIndex { get; set; }

    public List<SavedBottle> Bottles { get; set; } = [];

    public List<List<SavedBottle>> History { get; set; } = [];

    public int UndoHints { get; set; }

    public int AddBottleHints { get; set; }

    public int NextWaterId { get; set; }

    public int NextBottleId { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, SavedBoardJson.Default.SavedBoard);

    /// <summary>The board in <paramref name="json"/>, or null with the reason when it cannot be read.</summary>
    public static SavedBoard? FromJson(string json, out string? error)
    {
        error = null;
        try
        {
            var board = JsonSerializer.Deserialize(json, SavedBoardJson.Default.SavedBoard);
            if (board is null)
            {
                error = "it is empty";
            }
            return board;
        }
        catch (JsonException e)
        {
            error = $"it is not readable ({e.Message})";
            return null;
        }
    }

    public static List<SavedBottle> From(IEnumerable<Bottle> bottles) =>
        [.. bottles.Select(b => new SavedBottle
        {
            Id = b.Id,
            Volume = b.Volume,
            Content = [.. b.Content.Select(w => new SavedWater { Id = w.Id, ColorId = w.ColorId, Volume = w.Volume, IsHidden = w.IsHidden })],
        })];

    public static List<Bottle> ToBottles(IEnumerable<SavedBottle> bottles) =>
        [.. bottles.Select(b => new Bottle(b.Id, b.Volume, [.. b.Content.Select(w => new Water(w.Id, w.ColorId, w.Volume, w.IsHidden))]))];

    /// <summary>Null when the board fits <paramref name="level"/> and the rules, else what is wrong with it.</summary>
    public string? Check(Level level, int maxUndoHints, int maxAddBottleHints)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (LevelIndex != level.Index)
        {
            return $"it is for level {LevelIndex + 1}, not {level.Index + 1}";
        }
        if (UndoHints < 0 || UndoHints > maxUndoHints)
        {
            return $"{UndoHints} undo hints is outside 0..{maxUndoHints}";
        }
        if (History is null || History.Count > MaxHistory)
        {
            return "its undo history is missing or too long";
        }
        var extras = CheckBoard(Bottles, level, maxAddBottleHints, out var error);
        if (error is not null)
        {
            return "the board " + error;
        }
        if (AddBottleHints < 0 || extras + AddBottleHints != maxAddBottleHints)
        {
            return $"{extras} extra bottles with {AddBottleHints} still to add do not make {maxAddBottleHints}";
        }
        for (var i = 0; i < History.Count; i++)
        {
            CheckBoard(History[i], level, maxAddBottleHints, out error);
            if (error is not null)
            {
                return $"undo step {i + 1} {error}";
            }
        }
        return null;
    }

    /// <summary>The number of extra bottles on a board that fits the level, or an error.</summary>
    private static int CheckBoard(List<SavedBottle>? bottles, Level level, int maxExtras, out string? error)
    {
        error = null;
        if (bottles is null)
        {
            error = "is missing";
            return 0;
        }
        var levelBottles = level.Bottles.ToDictionary(b => b.Id);
        var levelWaters = level.Bottles.SelectMany(b => b.Content).ToDictionary(w => w.Id);
        var seenBottles = new HashSet<int>();
        var seenWaters = new HashSet<int>();
        var colours = new Dictionary<int, int>();
        var extras = 0;
        foreach (var bottle in bottles)
        {
            if (bottle?.Content is null || !seenBottles.Add(bottle.Id))
            {
                error = "has a bottle twice or without layers";
                return 0;
            }
            if (levelBottles.TryGetValue(bottle.Id, out var original))
            {
                if (original.Volume != bottle.Volume)
                {
                    error = $"gives bottle {bottle.Id} room for {bottle.Volume}, not {original.Volume}";
                    return 0;
                }
            }
            else if (++extras > maxExtras || bottle.Volume != level.Bottles[0].Volume)
            {
                error = $"has a bottle {bottle.Id} the level does not";
                return 0;
            }
            var filled = 0;
            for (var i = 0; i < bottle.Content.Count; i++)
            {
                var water = bottle.Content[i];
                if (water is null || water.Volume <= 0 || !seenWaters.Add(water.Id))
                {
                    error = $"has an empty or repeated layer in bottle {bottle.Id}";
                    return 0;
                }
                // A layer stays hidden only where the level hid it, and never on top.
                if (water.IsHidden && (i == bottle.Content.Count - 1 || !levelWaters.TryGetValue(water.Id, out var hidden) || !hidden.IsHidden))
                {
                    error = $"hides layer {water.Id} the level shows";
                    return 0;
                }
                filled += water.Volume;
                colours[water.ColorId] = colours.GetValueOrDefault(water.ColorId) + water.Volume;
            }
            if (filled > bottle.Volume)
            {
                error = $"overfills bottle {bottle.Id}";
                return 0;
            }
        }
        if (seenBottles.Count - extras != levelBottles.Count)
        {
            error = "lacks bottles of the level";
            return 0;
        }
        var levelColours = level.Bottles.SelectMany(b => b.Content).GroupBy(w => w.ColorId).ToDictionary(g => g.Key, g => g.Sum(w => w.Volume));
        if (colours.Count != levelColours.Count || colours.Any(c => levelColours.GetValueOrDefault(c.Key, -1) != c.Value))
        {
            error = "does not hold the level's water";
            return 0;
        }
        return extras;
    }
}

public sealed class SavedBottle
{
    public int Id { get; set; }

    public int Volume { get; set; }

    public List<SavedWater> Content { get; set; } = [];
}

public sealed class SavedWater
{
    public int Id { get; set; }

    public int ColorId { get; set; }

    public int Volume { get; set; }

    public bool IsHidden { get; set; }
}

/// <summary>Where a level in progress is kept.</summary>
public interface IBoardSaveStore
{
    string? Load();

    void Save(string board);

    void Clear();
}

// The options of the platform's JSON (Platform.Serialization.Json.Options), as every context of the game.
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(SavedBoard))]
internal sealed partial class SavedBoardJson : JsonSerializerContext;

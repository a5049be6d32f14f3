namespace Tintvale.Game.Puzzle;

/// <summary>
/// The structural rules a stored level must keep so that the pour rules stay sound: positive capacities
/// and volumes, layers that fit their bottle, unique non-negative ids, known colours.
/// </summary>
public static class LevelDataCheck
{
    /// <summary>Every problem of the entry, in board order; empty when the level is usable.</summary>
    public static List<string> Problems(LevelDataEntry entry, Func<int, bool>? isKnownColor = null)
    {
        var problems = new List<string>();
        if (entry.Bottles.Count == 0)
        {
            problems.Add("the level has no bottles");
            return problems;
        }

        var bottleIds = new HashSet<int>();
        var waterIds = new HashSet<int>();
        for (var b = 0; b < entry.Bottles.Count; b++)
        {
            var bottle = entry.Bottles[b];
            if (bottle is null)
            {
                problems.Add($"bottle #{b} is null");
                continue;
            }

            var where = $"bottle #{b} (id {bottle.Id})";

            // Ids the model makes count up from the lowest value; negative ids could meet them.
            if (bottle.Id < 0)
            {
                problems.Add($"{where} has a negative id");
            }

            if (!bottleIds.Add(bottle.Id))
            {
                problems.Add($"{where} repeats a bottle id");
            }

            if (bottle.Volume <= 0)
            {
                problems.Add($"{where} has capacity {bottle.Volume}, which must be positive");
            }

            long total = 0;
            for (var w = 0; w < bottle.Content.Count; w++)
            {
                var water = bottle.Content[w];
                if (water is null)
                {
                    problems.Add($"{where} layer #{w} is null");
                    continue;
                }

                var layer = $"{where} layer #{w} (id {water.Id})";
                total += water.Volume;
                if (water.Volume <= 0)
                {
                    problems.Add($"{layer} has volume {water.Volume}, which must be positive");
                }

                if (water.Id < 0)
                {
                    problems.Add($"{layer} has a negative id");
                }

                if (!waterIds.Add(water.Id))
                {
                    problems.Add($"{layer} repeats a layer id");
                }

                if (isKnownColor is not null && !isKnownColor(water.ColorId))
                {
                    problems.Add($"{layer} uses colour id {water.ColorId}, which the palette does not define");
                }
            }

            if (bottle.Volume > 0 && total > bottle.Volume)
            {
                problems.Add($"{where} is overfilled: {total} units in a bottle of {bottle.Volume}");
            }
        }

        return problems;
    }
}

namespace Tintvale.Game.Puzzle;

/// <summary>The shape planned for one level slot of the curve.</summary>
public sealed record LevelPlan(int Index, int Colors, int EmptyBottles, int SpareBottles, double SingleUnitShare, double HiddenShare, int CyclePosition);

/// <summary>A generated level with what the solver learnt about it.</summary>
public sealed record GeneratedLevel(LevelDataEntry Entry, LevelPlan Plan, int Moves, long Expanded, int HiddenLayers, double Difficulty);

/// <summary>
/// Builds levels along a difficulty curve: the shipped ones (for the designer's tool) and the daily puzzle. Every level
/// is drawn from its own seeded random source, so one slot can be regenerated without moving the others, and every
/// level kept has been solved under the game's rules without the extra bottle. The random source is the seeded
/// <see cref="Random"/>, whose sequence for a seed is the same on every machine and runtime.
/// </summary>
public static class LevelGenerator
{
    public const int Capacity = 4;
    public const int DefaultSeed = 20251223;
    public const int CandidatesPerLevel = 8;

    /// <summary>Level index from which hidden layers appear.</summary>
    public const int FirstHiddenLevel = 7;

    private static readonly (int FromIndex, int Colors)[] s_colorSteps =
    [
        (2, 3), (5, 4), (10, 5), (20, 6), (35, 7), (55, 8), (80, 9), (120, 10), (180, 11), (300, 12),
    ];

    public static LevelPlan Plan(int index, int paletteSize)
    {
        var colors = 3;
        foreach (var (from, c) in s_colorSteps)
        {
            if (index >= from)
            {
                colors = c;
            }
        }

        var cycle = index % 10;

        // Every tenth level is a breather with one colour fewer; past the top of the curve the size
        // keeps varying between 10 and 12 colours so long runs do not feel the same.
        if (index >= 10 && cycle == 0)
        {
            colors--;
        }

        if (index >= 300)
        {
            colors = 10 + (int)(Hash(index) % 3);
            if (cycle >= 7)
            {
                colors = 12;
            }
        }

        colors = Math.Min(colors, Math.Min(12, paletteSize));
        var singleShare = Math.Clamp(0.1 + (index / 350.0), 0.1, 0.8);
        var hiddenShare = index < FirstHiddenLevel ? 0 : Math.Clamp(0.15 + ((index - FirstHiddenLevel) / 220.0), 0.15, 0.7);
        if (index >= 40 && index % 12 == 5)
        {
            hiddenShare = 1; // a "mystery" level: everything under the top layers is hidden
        }

        // From the middle of the curve some levels have one empty bottle and spare room spread over the others.
        // That share grows slowly through the late game, which keeps the long tail climbing.
        var spareShare = index < 150 ? 0 : Math.Min(0.25 + ((index - 150) / 3400.0), 0.5);
        var spare = index >= 150 && (Hash(index) % 1000) / 1000.0 < spareShare ? 1 : 0;
        return new LevelPlan(index, colors, 2 - spare, spare, singleShare, hiddenShare, cycle);
    }

    public static List<GeneratedLevel> Generate(int count, int seed, int paletteSize, Action<GeneratedLevel>? progress = null)
    {
        var levels = new List<GeneratedLevel>(count);
        for (var index = 0; index < count; index++)
        {
            var level = index switch
            {
                0 => Measure(TutorialPour(), Plan(0, paletteSize) with { Colors = 2 }),
                1 => Measure(TutorialSameColor(), Plan(1, paletteSize) with { Colors = 2 }),
                _ => GenerateOne(Plan(index, paletteSize), seed, paletteSize),
            };
            levels.Add(level);
            progress?.Invoke(level);
        }

        return levels;
    }

    /// <summary>First level: the first bottle pours into the second, which the tutorial points at, then one more pour wins.</summary>
    public static LevelDataEntry TutorialPour() => Entry(
        [[(6, 2), (0, 2)], [(0, 2)], [(6, 2)]]);

    /// <summary>Second level: the tops differ, so the player learns that only the same colour stacks.</summary>
    public static LevelDataEntry TutorialSameColor() => Entry(
        [[(2, 2), (8, 2)], [(8, 2), (2, 2)], []]);

    public static GeneratedLevel GenerateOne(LevelPlan plan, int seed, int paletteSize)
    {
        // Within each run of ten the levels climb: the first takes the easiest candidate, the last the
        // hardest. Past level 300 the easy end of that range rises slowly.
        var floor = Math.Clamp((plan.Index - 300) / 1400.0, 0, 0.5);
        var quantile = floor + ((1 - floor) * plan.CyclePosition / 9.0);
        return GenerateOne(plan, new Random(unchecked((seed * 1_000_003) + plan.Index)), paletteSize, CandidatesPerLevel, quantile);
    }

    /// <summary>
    /// Deals up to <paramref name="candidateCount"/> solvable candidates for the plan and keeps the one at
    /// <paramref name="quantile"/> of their difficulty (0 the easiest, 1 the hardest).
    /// </summary>
    /// <exception cref="InvalidOperationException">No solvable candidate was dealt.</exception>
    public static GeneratedLevel GenerateOne(LevelPlan plan, Random random, int paletteSize, int candidateCount, double quantile)
    {
        var candidates = new List<GeneratedLevel>();
        for (var attempt = 0; attempt < 400 && candidates.Count < candidateCount; attempt++)
        {
            var entry = Deal(plan, random, paletteSize);
            if (entry is null)
            {
                continue;
            }

            var level = Measure(entry, plan);
            if (level.Moves > 0)
            {
                candidates.Add(level);
            }
        }

        if (candidates.Count == 0)
        {
            throw new InvalidOperationException($"No solvable level found for index {plan.Index}.");
        }

        candidates.Sort((a, b) => a.Difficulty.CompareTo(b.Difficulty));
        var pick = (int)Math.Round(Math.Clamp(quantile, 0, 1) * (candidates.Count - 1));
        return candidates[pick];
    }

    public static GeneratedLevel Measure(LevelDataEntry entry, LevelPlan plan)
    {
        var bottles = ToBottles(entry);
        var result = PuzzleSolver.Solve(bottles);
        var hidden = entry.Bottles.Sum(b => b.Content.Count(w => w.IsHidden));
        var moves = result.IsSolved ? result.MoveCount : -1;
        return new GeneratedLevel(entry, plan, moves, result.ExpandedNodes, hidden, Difficulty(moves, hidden, result.ExpandedNodes));
    }

    /// <summary>
    /// Solution length is the backbone; hidden layers add uncertainty, and a large search means many
    /// tempting wrong turns.
    /// </summary>
    public static double Difficulty(int moves, int hiddenLayers, long expandedNodes) =>
        moves + (0.5 * hiddenLayers) + (2 * Math.Log2(1 + (expandedNodes / 50.0)));

    public static List<Bottle> ToBottles(LevelDataEntry entry) =>
        [.. entry.Bottles.Select(b => new Bottle(b.Id, b.Volume, [.. b.Content.Select(w => new Water(w.Id, w.ColorId, w.Volume, w.IsHidden))]))];

    /// <summary>
    /// Deals the colours' water in layers of 1 or 2 units over the bottles, never stacking a colour on
    /// itself, with no bottle complete at the start, and hides layers below the tops.
    /// </summary>
    private static LevelDataEntry? Deal(LevelPlan plan, Random random, int paletteSize)
    {
        var palette = Enumerable.Range(0, paletteSize).OrderBy(_ => random.Next()).Take(plan.Colors).ToArray();
        var chunks = new List<(int Color, int Volume)>();
        foreach (var color in palette)
        {
            var fine = random.NextDouble() < plan.SingleUnitShare;
            var split = !fine ? [2, 2] : random.Next(3) == 0 ? new[] { 1, 1, 1, 1 } : [2, 1, 1];
            chunks.AddRange(split.Select(v => (color, v)));
        }

        var filled = plan.Colors + plan.SpareBottles;
        var stacks = Enumerable.Range(0, filled).Select(_ => new List<(int Color, int Volume)>()).ToList();
        var fill = new int[filled];
        foreach (var chunk in chunks.OrderBy(_ => random.Next()))
        {
            var options = Enumerable.Range(0, filled)
                .Where(b => fill[b] + chunk.Volume <= Capacity && (stacks[b].Count == 0 || stacks[b][^1].Color != chunk.Color))
                .ToList();
            if (options.Count == 0)
            {
                return null;
            }

            // Fill fuller bottles first so the layout stays tidy (full bottles, spare room in few places).
            var b = options.Count > 1 && random.Next(3) > 0
                ? options.OrderByDescending(o => fill[o]).ThenBy(_ => random.Next()).First()
                : options[random.Next(options.Count)];
            stacks[b].Add(chunk);
            fill[b] += chunk.Volume;
        }

        if (stacks.Any(s => s.Count == 0) ||
            stacks.Any(s => s.Sum(c => c.Volume) == Capacity && s.All(c => c.Color == s[0].Color)))
        {
            return null;
        }

        for (var e = 0; e < plan.EmptyBottles; e++)
        {
            stacks.Add([]);
        }

        var waterId = 0;
        var bottles = new List<BottleDataEntry>();
        for (var b = 0; b < stacks.Count; b++)
        {
            var content = new List<WaterDataEntry>();
            for (var r = 0; r < stacks[b].Count; r++)
            {
                var isTop = r == stacks[b].Count - 1;
                var hidden = !isTop && random.NextDouble() < plan.HiddenShare;
                content.Add(new WaterDataEntry(waterId++, stacks[b][r].Color, stacks[b][r].Volume, hidden));
            }

            bottles.Add(new BottleDataEntry(b, Capacity, content));
        }

        // The first levels with hidden water show just one or two hidden layers, as an introduction.
        if (plan.Index < FirstHiddenLevel + 5 && plan.HiddenShare > 0)
        {
            var hiddenSeen = 0;
            foreach (var water in bottles.SelectMany(b => b.Content))
            {
                if (water.IsHidden && ++hiddenSeen > plan.Index - FirstHiddenLevel + 1)
                {
                    water.SetHidden(false);
                }
            }
        }

        return new LevelDataEntry(bottles);
    }

    private static LevelDataEntry Entry(List<List<(int Color, int Volume)>> bottles)
    {
        var waterId = 0;
        return new LevelDataEntry([.. bottles.Select((content, b) => new BottleDataEntry(
            b, Capacity, [.. content.Select(w => new WaterDataEntry(waterId++, w.Color, w.Volume, false))]))]);
    }

    private static uint Hash(int index)
    {
        var x = (uint)index * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        return x ^ (x >> 13);
    }
}

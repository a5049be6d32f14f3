/*
 * Checks a folder of level, palette and reward tables and collects what is wrong as lines of text.
 * Validate reads the palette first, because its colour test is handed to the gateway that loads
 * the levels, then checks the rewards and takes each level through loading, hidden tops, solver
 * and replay. CheckTutorial and CheckCurve run last, since CheckCurve needs the difficulties
 * filled in by that loop. The steps append to one shared problems list, and an empty list means a
 * clean folder. SingleLevel and NoProgress supply the data a GameModel needs to play one level
 * alone.
 */
using System.Diagnostics;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;

namespace Tintvale.LevelForge;

/// <summary>The outcome of checking a resource folder.</summary>
internal sealed record ValidationReport(IReadOnlyList<string> Problems, string Summary, int Levels, int Solvable, TimeSpan SolverTime)
{
    public bool IsClean => Problems.Count == 0;
}

/// <summary>
/// Checks the shipped tables: everything the game refuses at load, plus what makes a level fair — tops
/// visible, not solved at the start, solvable without the extra bottle (proved by replaying the solver's
/// moves through the game model itself), the tutorial levels, a difficulty that climbs, the palette and
/// the reward tables.
/// </summary>
internal static class LevelValidator
{
    public const int MinimumPaletteColors = 12;
    public const double MinimumPaletteDistance = PaletteDesigner.TargetDistance;
    /// <summary>
    /// Blocks start at level index 2, after the tutorial levels: 2..51, 52..101 and so on.
    /// </summary>
    public const int DifficultyBlock = 50;
    /// <summary>
    /// Share of the highest earlier block mean that a later block must reach: after a peak of 40, a
    /// mean below 36 is reported.
    /// </summary>
    public const double AllowedBlockDrop = 0.9;

    public static ValidationReport Validate(string directory, SolverOptions? solverOptions = null)
    {
        var problems = new List<string>();
        var resources = new FileResourceText(directory);

        WaterColorPalette? palette = null;
        try
        {
            // A null text is turned into the exception caught below, so a missing palette becomes
            // a problem line and the level checks still follow.
            palette = WaterColorPalette.Parse(resources.ReadText(WaterColorPalette.DefaultFileName)
                ?? throw new GameDataException(WaterColorPalette.DefaultFileName, null, "the resource is missing"));
            var ids = palette.Colors.Select(c => c.Id).Distinct().Count();
            if (ids < MinimumPaletteColors)
            {
                problems.Add($"palette: {ids} colours, at least {MinimumPaletteColors} wanted");
            }

            var (distance, pair) = PaletteDesigner.Check(palette);
            if (distance < MinimumPaletteDistance)
            {
                problems.Add($"palette: {pair} are only {distance:F1} apart (at least {MinimumPaletteDistance} wanted)");
            }
        }
        catch (GameDataException e)
        {
            problems.Add($"palette: {e.Message}");
        }

        // Once parsed, the palette supplies the colour test even if it was found too small or too
        // close above; if parsing failed, null is passed instead.
        var gateway = new GameDataGateway(resources, palette is null ? null : palette.HasColor);
        int count;
        try
        {
            count = gateway.LevelsCount;
        }
        catch (GameDataException e)
        {
            problems.Add(e.Message);
            return new ValidationReport(problems, $"0 levels, {problems.Count} problems", 0, 0, TimeSpan.Zero);
        }

        CheckRewards(directory, count, problems);

        var solvable = 0;
        // Indexed by level. A level that drops out of the loop keeps 0, which lowers its block's
        // mean in CheckCurve.
        var difficulties = new double[count];
        var moves = new List<int>();
        // Left stopped here and run only around Solve, so the reported time leaves out loading and
        // replaying.
        var solverTime = Stopwatch.StartNew();
        solverTime.Stop();
        for (var index = 0; index < count; index++)
        {
            Level level;
            try
            {
                level = gateway.GetLevel(index);
            }
            catch (GameDataException e)
            {
                problems.Add(e.Message);
                continue;
            }

            var where = $"level index {index}";
            foreach (var bottle in level.Bottles)
            {
                // The last layer is the top one. IsEmpty must be tested first, as [^1] throws on
                // an empty list. A level reported here still goes on to the solver.
                if (!bottle.IsEmpty() && bottle.Content[^1].IsHidden)
                {
                    problems.Add($"{where}: bottle {bottle.Id} starts with its top layer hidden");
                }
            }

            if (PuzzleSolver.IsSolved(level.Bottles))
            {
                problems.Add($"{where}: starts solved");
                // There are no moves to replay or rate, so the level is neither counted as
                // solvable nor given a difficulty.
                continue;
            }

            solverTime.Start();
            var result = PuzzleSolver.Solve(level.Bottles, solverOptions);
            solverTime.Stop();
            if (!result.IsSolved)
            {
                // A spent budget means the search gave up, not that the level is impossible, so
                // the message tells the two apart.
                problems.Add($"{where}: no solution found without the extra bottle" +
                    (result.BudgetExhausted ? $" (search stopped after {result.ExpandedNodes} boards)" : string.Empty) +
                    (result.Unsupported is null ? string.Empty : $" ({result.Unsupported})"));
                continue;
            }

            // A solution counts only if the game model accepts each move and ends completed, so a
            // rule the solver and the game treat differently shows up here.
            var replay = Replay(level, result.Moves);
            if (replay is not null)
            {
                problems.Add($"{where}: the solver's solution fails in the game model: {replay}");
                continue;
            }

            solvable++;
            moves.Add(result.MoveCount);
            var hidden = level.Bottles.Sum(b => b.Content.Count(w => w.IsHidden));
            difficulties[index] = LevelGenerator.Difficulty(result.MoveCount, hidden, result.ExpandedNodes);
        }

        CheckTutorial(gateway, count, problems);
        CheckCurve(gateway, count, difficulties, problems);

        // Min, Max and Average throw on an empty list, hence the count test.
        var summary = $"{count} levels, {solvable} solvable" +
            (solvable == count ? " (all solvable)" : string.Empty) +
            (moves.Count > 0 ? $", moves {moves.Min()}..{moves.Max()} (mean {moves.Average():F1})" : string.Empty) +
            $", solver {solverTime.Elapsed.TotalSeconds:F2} s, {problems.Count} problems";
        return new ValidationReport(problems, summary, count, solvable, solverTime.Elapsed);
    }

    /// <summary>Plays the moves through the real game model; null when they win the level.</summary>
    public static string? Replay(Level level, IReadOnlyList<SolverMove> moves)
    {
        var model = new GameModel(new SingleLevel(level), new NoProgress());
        model.StartGame();
        for (var i = 0; i < moves.Count; i++)
        {
            // PourWater returns null for a refused pour. Moves must run in order, as each changes
            // the board the next one meets; the message counts from 1.
            if (model.PourWater(moves[i].FromBottleId, moves[i].ToBottleId) is null)
            {
                return $"move {i + 1} ({moves[i].FromBottleId} -> {moves[i].ToBottleId}) is refused";
            }
        }

        return model.IsLevelCompleted() ? null : "the moves do not finish the level";
    }

    private static void CheckTutorial(GameDataGateway gateway, int count, List<string> problems)
    {
        if (count < 2)
        {
            problems.Add("tutorial: the first two levels are missing");
            return;
        }

        Level first, second;
        try
        {
            first = gateway.GetLevel(0);
            second = gateway.GetLevel(1);
        }
        catch (GameDataException)
        {
            return; // already reported
        }

        // The finger points at the first bottle, then at the next one: that pour must be legal.
        var model = new GameModel(new SingleLevel(first), new NoProgress());
        model.StartGame();
        // The order matters: the count test protects Bottles[1], and the pour is made inside the
        // condition, so the solver call below starts from the board after it.
        if (first.Bottles.Count < 2 || first.Bottles[0].IsEmpty() ||
            model.PourWater(first.Bottles[0].Id, first.Bottles[1].Id) is null)
        {
            problems.Add("tutorial: on level index 0 the first bottle cannot pour into the second");
        }
        else if (!PuzzleSolver.Solve(model.GetBottles()).IsSolved && !model.IsLevelCompleted())
        {
            // A level that this single pour completes is not a dead end, hence the extra
            // IsLevelCompleted test.
            problems.Add("tutorial: the pour the finger shows on level index 0 leads to a dead end");
        }

        foreach (var level in new[] { first, second })
        {
            var colors = level.Bottles.SelectMany(b => b.Content).Select(w => w.ColorId).Distinct().Count();
            if (colors > 3 || level.Bottles.Any(b => b.Content.Any(w => w.IsHidden)))
            {
                problems.Add($"tutorial: level index {level.Index} should be small ({colors} colours) and show every layer");
            }
        }

        // The second level teaches that colours must match: some pour must be refused for it.
        var tops = second.Bottles.Where(b => !b.IsEmpty()).Select(b => b.Content[^1].ColorId).Distinct().Count();
        // Empty bottles have no top and are left out; tops of red, red and blue give 2, enough for
        // one mismatched pour.
        if (tops < 2)
        {
            problems.Add("tutorial: level index 1 offers no pour onto a different colour to refuse");
        }
    }

    private static void CheckCurve(GameDataGateway gateway, int count, double[] difficulties, List<string> problems)
    {
        static int Colors(Level level) => level.Bottles.SelectMany(b => b.Content).Select(w => w.ColorId).Distinct().Count();

        // Starts at 2 because CheckTutorial holds the first two levels to a tighter limit of 3
        // colours.
        for (var index = 2; index < Math.Min(count, 10); index++)
        {
            if (Colors(gateway.GetLevel(index)) > 4)
            {
                problems.Add($"curve: level index {index} has more than 4 colours this early");
            }
        }

        double? previous = null;
        // Only full blocks count: with 120 levels the blocks are 2..51 and 52..101, and 102..119
        // are not compared.
        for (var start = 2; start + DifficultyBlock <= count; start += DifficultyBlock)
        {
            var mean = difficulties.Skip(start).Take(DifficultyBlock).Average();
            if (previous is { } p && mean < p * AllowedBlockDrop)
            {
                problems.Add($"curve: levels {start}..{start + DifficultyBlock - 1} average difficulty {mean:F1}, down from {p:F1}");
            }

            // Keeps the highest mean so far rather than the last one, so a slow slide is caught:
            // after 40 and 37, a mean of 35 is under 36 and is reported.
            previous = Math.Max(previous ?? 0, mean);
        }

        if (count >= 300)
        {
            var lateColors = Enumerable.Range(count - 100, 100).Average(i => Colors(gateway.GetLevel(i)));
            if (lateColors < 10)
            {
                problems.Add($"curve: the last 100 levels average only {lateColors:F1} colours");
            }
        }
    }

    private static void CheckRewards(string directory, int levels, List<string> problems)
    {
        var gateway = new GameDataGateway(new FileResourceText(directory), null);
        List<int> coins, gifts;
        try
        {
            // ToList runs the queries here; left lazy, a GameDataException would surface outside
            // this try.
            coins = Enumerable.Range(0, levels).Select(gateway.GetLevelBalanceReward).ToList();
            gifts = Enumerable.Range(0, levels).Select(gateway.GetLevelGiftFillPercentReward).ToList();
        }
        catch (GameDataException e)
        {
            problems.Add(e.Message);
            return;
        }

        foreach (var resource in new[] { GameDataGateway.ResourcesPaths.LevelsBalanceRewards, GameDataGateway.ResourcesPaths.LevelsGiftFillRewards })
        {
            // The length must match the level count exactly, so surplus entries are reported as
            // well as missing ones.
            var length = ShippedFiles.ReadTable(directory, resource).Count;
            if (length != levels)
            {
                problems.Add($"rewards: \"{resource}\" has {length} entries for {levels} levels");
            }
        }

        if (coins.Any(c => c == 0))
        {
            problems.Add("rewards: some levels pay no coins");
        }

        var giftLevels = Rewards.GiftLevels(gifts, levels);
        // Starts at -1 so the first gap counts levels from the beginning: a first fill at index 4
        // is a gap of 5.
        var previous = -1;
        foreach (var at in giftLevels)
        {
            var gap = at - previous;
            if (gap is < 4 or > 6)
            {
                problems.Add($"rewards: the gift meter fills after {gap} levels at level index {at} (4 to 6 wanted)");
            }

            previous = at;
        }
    }

    private sealed class SingleLevel(Level level) : IGameDataGateway
    {
        /// <summary>
        /// Gives the same level for any index, so it does not matter which one the model asks for.
        /// </summary>
        public Level GetLevel(int index) => level;

        public int GetLevelBalanceReward(int index) => 0;

        public int GetLevelGiftFillPercentReward(int index) => 0;

        public bool IsChestAvailableForLevel(int index) => false;
    }

    /// <summary>Player data that forgets everything; the replay only needs the rules.</summary>
    internal sealed class NoProgress : IUserDataGateway
    {
        /// <summary>
        /// Builds a new empty list on each read, so anything a caller adds to it is lost.
        /// </summary>
        public List<string> CollectedBottlesStylesIds => [];

        public List<string> CollectedBackgroundsStylesIds => [];

        public string ActiveBottleStyleId { get; set; } = string.Empty;

        public string ActiveBackgroundStyleId { get; set; } = string.Empty;

        public int Balance { get; set; }

        public int GiftFillPercent { get; set; }

        public int PendingGifts { get; set; }

        public int OpenedChestsCounter { get; set; }

        public int TakenGiftsCounter { get; set; }

        /// <summary>
        /// -1 means no level is completed yet, as index 0 is already the first level.
        /// </summary>
        public int LastCompletedLevelIndex { get; set; } = -1;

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
}

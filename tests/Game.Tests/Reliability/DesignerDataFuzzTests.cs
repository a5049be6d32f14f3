using System.Diagnostics;
using System.Globalization;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Tests.Puzzle;
using Xunit.Abstractions;

namespace Tintvale.Game.Tests.Reliability;

/// <summary>
/// Damaged level tables and palettes, made from the shipped files by a seeded mutator, fed through the
/// resource text the gateway and the palette read from. Each one must end in a usable result or a
/// <see cref="GameDataException"/> naming the resource, within a time bound; whatever is accepted must then
/// play without breaking the model (volumes conserved, solver and model agreeing).
/// Set TINTVALE_FUZZ_SEED to explore other seeds and TINTVALE_FUZZ_CASES for more cases.
/// </summary>
[Collection(LogCaptureCollection.Name)] // the palette source is process-wide
public sealed class DesignerDataFuzzTests(ITestOutputHelper output)
{
    private const string Levels = GameDataGateway.ResourcesPaths.LevelsData;
    private const string Coins = GameDataGateway.ResourcesPaths.LevelsBalanceRewards;
    private const string Gifts = GameDataGateway.ResourcesPaths.LevelsGiftFillRewards;

    // Generous for one case (they take well under a millisecond each); what it catches is a loop that never ends.
    private static readonly TimeSpan s_caseLimit = TimeSpan.FromSeconds(10);

    private static readonly SolverOptions s_smallSearch = new() { Passes = [(4.0, 3_000)] };

    private static readonly Lazy<Dictionary<string, string>> s_shipped = new(() =>
    {
        var files = new FileResourceText();
        // A short levels table keeps each case cheap and still exercises wrapping past its end.
        var levels = Engine.Extentions.DataObject<string>.FromJson(files.ReadText(Levels)!).data.Take(24).ToList();
        return new Dictionary<string, string>
        {
            [Levels] = new Engine.Extentions.DataObject<string>(levels).ToJson(),
            [Coins] = files.ReadText(Coins)!,
            [Gifts] = files.ReadText(Gifts)!,
            [WaterColorPalette.DefaultFileName] = files.ReadText(WaterColorPalette.DefaultFileName)!,
        };
    });

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_FUZZ_SEED"), CultureInfo.InvariantCulture, out var s) ? s : 20261223;

    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TINTVALE_FUZZ_CASES"), CultureInfo.InvariantCulture, out var n) ? n : 1_000;

    [Fact]
    public void Damaged_level_tables_give_a_usable_level_or_an_error_naming_the_resource()
    {
        var palette = WaterColorPalette.Parse(s_shipped.Value[WaterColorPalette.DefaultFileName]);
        var tally = RunCases("levels", (random, caseNo) =>
        {
            var files = new Dictionary<string, string?>(s_shipped.Value.Where(p => p.Key != WaterColorPalette.DefaultFileName).Select(p => KeyValuePair.Create(p.Key, (string?)p.Value)));
            var mutator = new JsonMutator(random);
            string how;
            Func<string, string?> read = p => files.GetValueOrDefault(p);
            var roll = random.Next(100);
            if (roll < 3)
            {
                var victim = new[] { Levels, Coins, Gifts }[random.Next(3)];
                how = $"{victim} unreadable";
                read = p => p == victim ? throw new IOException("input/output error") : files.GetValueOrDefault(p);
            }
            else
            {
                var victim = roll < 75 ? Levels : roll < 88 ? Coins : Gifts;
                (var text, how) = mutator.MutateMany(files[victim]!, nested: victim == Levels);
                files[victim] = text;
                how = $"{victim}: {how}";
            }

            return (how, () => ExerciseGateway(new GameDataGateway(new DelegateResourceText(read), palette.HasColor), random));
        });

        // The mutator must get past the parser often enough for the checks behind it to be tried.
        Assert.True(tally.GetValueOrDefault("accepted") >= Cases / 20, Summary(tally));
        Assert.True(tally.Where(t => t.Key.StartsWith("refused", StringComparison.Ordinal) && !t.Key.Contains("valid", StringComparison.Ordinal)).Sum(t => t.Value) >= Cases / 20, Summary(tally));
    }

    [Fact]
    public void Damaged_palettes_give_colours_in_range_or_an_error_naming_the_resource()
    {
        try
        {
            var tally = RunCases("palettes", (random, caseNo) =>
            {
                var (text, how) = new JsonMutator(random).MutateMany(s_shipped.Value[WaterColorPalette.DefaultFileName]);
                Func<string> run = () =>
                {
                    WaterColorPalette.UseResources(new DelegateResourceText(p => p == WaterColorPalette.DefaultFileName ? text : null));
                    var palette = WaterColorPalette.GetActiveInstance();
                    foreach (var entry in palette.Colors)
                    {
                        var c = palette.GetColor(entry.Id);
                        Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is >= 0 and <= 1, $"colour {entry.Id} is {c}");
                    }

                    // Levels checked against a damaged palette: usable, or refused naming the colour it lacks.
                    var gateway = new GameDataGateway(new DelegateResourceText(p => s_shipped.Value.GetValueOrDefault(p)), palette.HasColor);
                    var outcome = ExerciseGateway(gateway, random);
                    return outcome == "accepted" ? "accepted" : "accepted palette, " + outcome;
                };
                return (how, run);
            });

            Assert.True(tally.GetValueOrDefault("accepted") >= Cases / 20, Summary(tally));
        }
        finally
        {
            WaterColorPalette.UseResources(new FileResourceText());
        }
    }

    /// <summary>Runs the cases, each with its own seeded random (so one can be replayed alone) and a time
    /// limit; collects every failure before failing, so one run shows them all.</summary>
    private Dictionary<string, int> RunCases(string what, Func<Random, int, (string How, Func<string> Run)> makeCase)
    {
        var tally = new Dictionary<string, int>();
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        for (var caseNo = 0; caseNo < Cases; caseNo++)
        {
            var random = new Random(HashCode.Combine(Seed, caseNo));
            var (how, run) = makeCase(random, caseNo);
            var caseClock = Stopwatch.StartNew();
            var task = Task.Run(() =>
            {
                try
                {
                    return run();
                }
                catch (GameDataException e)
                {
                    Assert.StartsWith($"Resource \"{e.ResourcePath}\"", e.Message, StringComparison.Ordinal);
                    Assert.Contains(e.ResourcePath, new[] { Levels, Coins, Gifts, WaterColorPalette.DefaultFileName });
                    Assert.False(string.IsNullOrWhiteSpace(e.Problem));
                    return "refused: " + Kind(e.Problem);
                }
            });
            if (Task.WaitAny([task], s_caseLimit) < 0)
            {
                failures.Add($"case {caseNo} ({how}): still running after {s_caseLimit.TotalSeconds} s");
                continue;
            }
            slowest = caseClock.Elapsed > slowest ? caseClock.Elapsed : slowest;
            if (task.IsFaulted)
            {
                failures.Add($"case {caseNo} ({how}): {task.Exception!.InnerException}");
                continue;
            }
            tally[task.Result] = tally.GetValueOrDefault(task.Result) + 1;
        }

        output.WriteLine($"{Cases} damaged {what} (seed {Seed}) in {clock.Elapsed.TotalSeconds:F2} s, slowest case {slowest.TotalMilliseconds:F1} ms");
        output.WriteLine(Summary(tally));
        Assert.True(failures.Count == 0, $"{failures.Count} of {Cases} cases failed (seed {Seed}):\n" + string.Join("\n", failures.Take(20)));
        return tally;
    }

    /// <summary>Reads the table size, several levels (inside and past the end of the table) and both rewards;
    /// each accepted level is played.</summary>
    private static string ExerciseGateway(GameDataGateway gateway, Random random)
    {
        var count = gateway.LevelsCount;
        Assert.True(count > 0);
        string? refusal = null;
        foreach (var index in new[] { 0, 1, random.Next(count), count, count + random.Next(500), int.MaxValue })
        {
            try
            {
                var level = gateway.GetLevel(index);
                Assert.Equal(index, level.Index);
                Play(level, random);
            }
            catch (GameDataException e)
            {
                Assert.Equal(Levels, e.ResourcePath);
                Assert.Equal(index, e.LevelIndex);
                refusal ??= "refused: " + Kind(e.Problem);
            }

            Assert.True(gateway.GetLevelBalanceReward(index) >= 0);
            Assert.True(gateway.GetLevelGiftFillPercentReward(index) >= 0);
        }
        return refusal ?? "accepted";
    }

    /// <summary>Random pours, undos, extra bottles and restarts on an accepted level, checking after each that no
    /// colour gained or lost volume and no bottle overflowed; then the solver's answer, if any, must win in the model.</summary>
    private static void Play(Level level, Random random)
    {
        foreach (var bottle in level.Bottles)
        {
            Assert.True(bottle.Volume > 0);
            Assert.True(bottle.Content.Sum(w => (long)w.Volume) <= bottle.Volume);
        }
        var volumes = ColourVolumes(level.Bottles);
        var model = new GameModel(new FakeGameData(_ => level), new FakeUserData { LastCompletedLevelIndex = level.Index - 1 });
        model.StartGame();
        for (var step = 0; step < 40 && !model.IsLevelCompleted(); step++)
        {
            var bottles = model.GetBottles();
            switch (random.Next(10))
            {
                case 0:
                    model.Undo();
                    break;
                case 1:
                    model.AddBottle();
                    break;
                case 2:
                    model.RestartLevel();
                    break;
                default:
                    if (bottles.Count > 1)
                    {
                        var from = random.Next(bottles.Count);
                        var to = (from + 1 + random.Next(bottles.Count - 1)) % bottles.Count;
                        model.PourWater(bottles[from].Id, bottles[to].Id);
                    }
                    break;
            }
            var after = model.GetBottles();
            Assert.Equal(volumes, ColourVolumes(after));
            Assert.All(after, b => Assert.True(b.Content.Sum(w => w.Volume) <= b.Volume));
        }

        var solution = PuzzleSolver.Solve(level.Bottles, s_smallSearch);
        if (solution.IsSolved)
        {
            var replay = new GameModel(new FakeGameData(_ => level), new FakeUserData { LastCompletedLevelIndex = level.Index - 1 });
            replay.StartGame();
            foreach (var move in solution.Moves)
            {
                Assert.NotNull(replay.PourWater(move.FromBottleId, move.ToBottleId));
            }
            Assert.True(replay.IsLevelCompleted() || solution.Moves.Count == 0);
        }
    }

    private static SortedDictionary<int, long> ColourVolumes(IEnumerable<Bottle> bottles)
    {
        var sums = new SortedDictionary<int, long>();
        foreach (var water in bottles.SelectMany(b => b.Content))
        {
            sums[water.ColorId] = sums.GetValueOrDefault(water.ColorId) + water.Volume;
        }
        return sums;
    }

    // The problem text without the numbers, so the tally groups alike refusals.
    private static string Kind(string problem)
    {
        var words = problem.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(w => !w.Any(char.IsAsciiDigit) && !w.StartsWith('(') && !w.StartsWith('\'') && !w.StartsWith('"'))
            .Take(6);
        return string.Join(' ', words).Split(':')[0];
    }

    private static string Summary(Dictionary<string, int> tally) =>
        string.Join("\n", tally.OrderByDescending(t => t.Value).Select(t => $"  {t.Value,5}  {t.Key}"));
}

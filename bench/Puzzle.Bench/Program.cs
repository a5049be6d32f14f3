/*
 * Times the puzzle code on the shipped levels, without a window or saved data, and prints each
 * figure as a share of a frame, a minute or the hint budget. The steps build on each other: levels
 * are loaded, each is solved, and the solutions found then drive the pour timing and supply the
 * boards for the hint and dead-end checks. Daily puzzles are timed last and stand alone. The exit
 * code is 0 only if all levels were solved, each board got a hint and the slowest hint fits its
 * budget; the other figures are informative.
 */
using System.Diagnostics;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;

// Puzzle-core figures on the shipped levels, each set against the budget it must fit in:
// GetLevel per call and a pour against one 60 Hz frame, proving every level against CI's one minute.
const double FrameMs = 1000.0 / 60.0;
var resources = new FileResourceText();
// Runs from before the gateway exists until the level count has been read, so it covers whatever
// loading those two steps trigger.
var clock = Stopwatch.StartNew();
var gateway = new GameDataGateway(resources, null);
var count = gateway.LevelsCount;
var loadMs = clock.Elapsed.TotalMilliseconds;
Console.WriteLine($"shipped levels: {count}; first load of the three tables: {loadMs:F1} ms ({loadMs / FrameMs:F2} frames)");

// GetLevel: every call parses its level's JSON again, by design.
for (var i = 0; i < 2000; i++)
{
    // Untimed calls that let the runtime compile the parsing code before the measured loop.
    gateway.GetLevel(i % count);
}

const int Calls = 20_000;
clock.Restart();
long layers = 0;
for (var i = 0; i < Calls; i++)
{
    // The stride jumps about the level list instead of walking it in order. The largest product,
    // 19,999 * 7919, is about 158 million and so stays within an int.
    layers += gateway.GetLevel((i * 7919) % count).Bottles.Count;
}

// Total milliseconds to microseconds per call: 500 ms over 20,000 calls is 25 us, or 0.150 % of a
// frame.
var getLevelUs = clock.Elapsed.TotalMilliseconds * 1000 / Calls;
Console.WriteLine($"GetLevel: {getLevelUs:F1} us per call over {Calls} calls ({getLevelUs / 1000 / FrameMs * 100:F3} % of a frame)");

// Model pours: replay each level's solution, restart, replay again.
var solutions = new List<(Level Level, IReadOnlyList<SolverMove> Moves)>();
var solveClock = Stopwatch.StartNew();
long expanded = 0;
var unsolved = 0;
for (var i = 0; i < count; i++)
{
    var level = gateway.GetLevel(i);
    // Solved with the default options; the moves are kept and replayed by the later steps. A level
    // without a solution is counted and left out of those steps, and makes the exit code 1.
    var result = PuzzleSolver.Solve(level.Bottles);
    expanded += result.ExpandedNodes;
    if (result.IsSolved)
    {
        solutions.Add((level, result.Moves));
    }
    else
    {
        unsolved++;
    }
}

var solveSeconds = solveClock.Elapsed.TotalSeconds;

solveClock.Restart();
foreach (var (level, _) in solutions)
{
    // Same levels again with the fast options, for time alone; the moves used below remain those
    // of the first pass.
    PuzzleSolver.Solve(level.Bottles, SolverOptions.Fast);
}

var fastSeconds = solveClock.Elapsed.TotalSeconds;

long pours = 0;
var poursClock = new Stopwatch();
for (var round = 0; round < 3; round++)
{
    foreach (var (level, moves) in solutions)
    {
        var model = new GameModel(new OneLevel(level), new NoPlayerData());
        model.StartGame();
        // Started after the model is built and the game begun, so set-up is not timed. The
        // restarts inside the loop are timed but not counted as pours, so the cost per pour
        // includes a share of them.
        poursClock.Start();
        for (var repeat = 0; repeat < 4; repeat++)
        {
            // Stop short of the winning pour so the level can be restarted and played again.
            for (var m = 0; m < moves.Count - 1; m++)
            {
                // A solution of 20 moves gives 19 pours a replay, and with 4 replays in each of 3
                // rounds 228 pours for that level.
                model.PourWater(moves[m].FromBottleId, moves[m].ToBottleId);
                pours++;
            }

            model.RestartLevel();
        }

        poursClock.Stop();
    }
}

var poursPerSecond = pours / poursClock.Elapsed.TotalSeconds;
var pourUs = 1e6 / poursPerSecond;
Console.WriteLine($"model pours: {poursPerSecond:N0} per second ({pourUs:F2} us each, {pourUs / 1000 / FrameMs * 100:F4} % of a frame), over {pours:N0} pours on {solutions.Count} levels");
Console.WriteLine($"solver, shortest-first passes: all {count} levels in {solveSeconds:F2} s ({solveSeconds / 60 * 100:F1} % of a one-minute CI budget), {unsolved} unsolved, {expanded:N0} boards expanded");
Console.WriteLine($"solver, fast proof: all {solutions.Count} levels in {fastSeconds:F2} s ({fastSeconds / 60 * 100:F1} % of a one-minute CI budget); {solveSeconds / fastSeconds:F1} x faster than shortest-first");

// Play aids on the largest shipped boards: a hint is asked for on the main loop and answered from a worker, so the
// tap-to-answer time is the search plus the hop to the worker and back (the hop back lands within one frame).
const double HintBudgetMs = 100;
// Needs at least one solved level, as Max throws on an empty sequence.
var largest = solutions.Max(s => s.Level.Bottles.Count);
var hintTimes = new List<double>();
var deadEndTimes = new List<double>();
var boardsChecked = 0;
foreach (var (level, moves) in solutions.Where(s => s.Level.Bottles.Count == largest))
{
    var model = new GameModel(new OneLevel(level), new NoPlayerData());
    model.StartGame();
    // Every board along the way: the start is the hardest, later ones come up in play too.
    for (var m = 0; m < moves.Count; m++)
    {
        var board = model.GetBottles();
        var hintClock = Stopwatch.StartNew();
        // Waiting for the worker here makes the time include the hop to another thread and back,
        // as a player's request would.
        var answer = Task.Run(() => BoardAdvisor.NextMove(board)).GetAwaiter().GetResult();
        hintTimes.Add(hintClock.Elapsed.TotalMilliseconds);
        if (answer.Move is null)
        {
            Console.WriteLine($"no hint on level index {level.Index} after {m} pours");
            // Shares the counter of unsolved levels, so a missing hint also fails the run; the
            // solver line with that count has already been printed by then.
            unsolved++;
        }
        var checkClock = Stopwatch.StartNew();
        Task.Run(() => BoardAdvisor.Assess(board, board[0].Volume)).GetAwaiter().GetResult();
        deadEndTimes.Add(checkClock.Elapsed.TotalMilliseconds);
        boardsChecked++;
        // Follows the recorded solution, not the hint just given, so the boards visited do not
        // depend on the advisor's answers.
        model.PourWater(moves[m].FromBottleId, moves[m].ToBottleId);
    }
}

// Sorts the caller's list in place and needs at least one entry. An even count takes the upper of
// the two middle values: of 28 times, the one at index 14.
static (double Median, double Worst) Spread(List<double> times)
{
    times.Sort();
    return (times[times.Count / 2], times[^1]);
}

var (hintMedian, hintWorst) = Spread(hintTimes);
var (checkMedian, checkWorst) = Spread(deadEndTimes);
Console.WriteLine($"solver hint on the {largest}-bottle levels ({boardsChecked} boards along their solutions): median {hintMedian:F2} ms, " +
    $"worst {hintWorst:F1} ms + one frame ({(hintWorst + FrameMs) / HintBudgetMs * 100:F0} % of the {HintBudgetMs:F0} ms budget)");
Console.WriteLine($"dead-end check on the same boards: median {checkMedian:F2} ms, worst {checkWorst:F1} ms (off the main loop)");

var dailyTimes = new List<double>();
// A fixed start makes each run time the same 28 days, with every weekday in it four times.
var monday = new DateOnly(2027, 1, 4);
for (var day = 0; day < 28; day++)
{
    var dailyClock = Stopwatch.StartNew();
    DailyPuzzle.For(monday.AddDays(day));
    dailyTimes.Add(dailyClock.Elapsed.TotalMilliseconds);
}

var (dailyMedian, dailyWorst) = Spread(dailyTimes);
Console.WriteLine($"daily puzzle, dealt and proven (four weeks): median {dailyMedian:F1} ms, worst {dailyWorst:F1} ms (off the main loop)");
// One frame is added for the answer's way back to the main loop, so the slowest search may take
// about 83.3 ms of the 100.
return unsolved == 0 && hintWorst + FrameMs <= HintBudgetMs ? 0 : 1;

/// <summary>
/// Serves one level whatever index is asked for, with no rewards or chests, so a GameModel can play
/// a level that is already parsed.
/// </summary>
internal sealed class OneLevel(Level level) : IGameDataGateway
{
    public Level GetLevel(int index) => level;

    public int GetLevelBalanceReward(int index) => 0;

    public int GetLevelGiftFillPercentReward(int index) => 0;

    public bool IsChestAvailableForLevel(int index) => false;
}

/// <summary>
/// Player data held in memory for one model: values can be set but are not stored, and collecting
/// or notifying does nothing. The style lists are new and empty at each read.
/// </summary>
internal sealed class NoPlayerData : IUserDataGateway
{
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
    /// One below the first level index, 0, so no level counts as completed.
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

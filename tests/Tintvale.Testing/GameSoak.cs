using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tintvale.Game.App;
using Tintvale.Game.Board;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;
using Tintvale.Sdk.AdMediation.Overlay;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Testing;

/// <summary>What a soak saw.</summary>
public sealed record SoakReport(int Actions, long Frames, int LevelsCompleted, int BoardChecks, int AdsOpened, int DialogsOpened,
    IReadOnlyDictionary<string, int> ActionCounts, IReadOnlyList<(int Level, long Bytes)> Memory, TimeSpan Elapsed, int DailiesCompleted = 0)
{
    /// <summary>Levels and daily puzzles solved: the boards the random player got through.</summary>
    public int BoardsCompleted => LevelsCompleted + DailiesCompleted;

    public double MillisecondsPerFrame => Elapsed.TotalMilliseconds / Math.Max(1, Frames);

    public override string ToString() =>
        $"{Actions:N0} actions, {Frames:N0} frames ({MillisecondsPerFrame:0.000} ms each), {LevelsCompleted} levels, {DailiesCompleted} daily puzzles, " +
        $"{BoardChecks:N0} board checks, {AdsOpened} full-screen ads, {DialogsOpened} dialogs, {Elapsed.TotalSeconds:0.0} s\n  actions: " +
        string.Join(", ", ActionCounts.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value:N0}")) +
        "\n  managed memory after a full collection: " + string.Join(", ", Memory.Select(m => $"level {m.Level}: {m.Bytes / 1e6:0.0} MB"));
}

public sealed class SoakFailure(string message) : Exception(message);

/// <summary>
/// The whole game, from the launcher on, driven by a seeded random player through the headless host's input: pours
/// the solver suggests, taps on random bottles, on whatever buttons are on screen (undo, extra bottle, restart,
/// settings, dialog buttons, an ad's close button), anywhere, the back key, and pauses. Ads run their countdown on a
/// clock that moves with the frames. After every action: no error in either log; whenever the board is at rest, every
/// colour holds exactly the volume the level started with.
/// </summary>
public static class GameSoak
{
    /// <param name="minLevels">Plays on past <paramref name="actions"/> until this many levels are done (at most three
    /// times as many actions).</param>
    public static SoakReport Run(int actions, int seed, IReadOnlyList<int>? memoryAtLevels = null, Action<string>? progress = null,
        int minLevels = 0)
    {
        memoryAtLevels ??= [];
        var random = new Random(seed);
        var errors = new ErrorLog();
        var folder = Path.Combine(Path.GetTempPath(), "tintvale-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var previousSink = PlatformLog.Sink;
        PlatformLog.Sink = errors;
        var counts = new Dictionary<string, int>();
        var memory = new List<(int, long)>();
        var stopwatch = Stopwatch.StartNew();
        var levels = new GameDataGateway();
        var boardChecks = 0;
        int adsOpened = 0, dialogsOpened = 0;
        bool adWasOpen = false, dialogWasOpen = false;
        var startLevel = -1;
        var lastLevel = -1;
        try
        {
            var ads = new AdOverlayPresenter(new Tintvale.Game.Services.Ads.AdOverlayTexts());
            var settings = SdkSettings.Defaults with { InterstitialAdSeconds = SdkSettings.MinAdSeconds, RewardedAdSeconds = SdkSettings.MinAdSeconds };
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                BuildList = GameBuild.Scenes,
                DataFolder = folder,
                Seed = seed,
                ConfigureRuntime = HeadlessGame.Services(settings, ads),
            });
            void Step(int frames = 1)
            {
                for (var i = 0; i < frames; i++)
                {
                    host.StepFrame();
                    var adOpen = AdOverlayPresenter.IsFullScreenAdOpen;
                    var dialogOpen = Scenes.FindObjectOfType<GameScene>() is { IsAnyDialogVisible: true };
                    adsOpened += adOpen && !adWasOpen ? 1 : 0;
                    dialogsOpened += dialogOpen && !dialogWasOpen ? 1 : 0;
                    (adWasOpen, dialogWasOpen) = (adOpen, dialogOpen);
                }
            }

            host.RunUntil(() => Scenes.FindObjectOfType<GameScene>() is { GameBoardView: not null }, TimeSpan.FromSeconds(10));
            Step(30);
            var plan = new Queue<SolverMove>();
            var dailiesCompleted = 0;
            var lastDailyDone = false;
            var action = 0;
            for (; action < actions || (lastLevel - startLevel < minLevels && action < 3 * actions); action++)
            {
                var scene = Scenes.FindObjectOfType<GameScene>() ?? throw new SoakFailure($"action {action}: the game scene is gone");
                // The daily puzzle sits between two boards of the same level: it is checked against its own bottles.
                var daily = scene.GameModel?.ActiveDaily;
                var dailyDone = daily is not null && scene.GameModel!.IsLevelCompleted();
                if (dailyDone && !lastDailyDone)
                {
                    dailiesCompleted++;
                }
                lastDailyDone = dailyDone;
                var level = daily is null ? CurrentLevel(scene) : lastLevel;
                if (level != lastLevel)
                {
                    if (lastLevel >= 0 && level != lastLevel + 1)
                    {
                        throw new SoakFailure($"action {action}: level {level} followed level {lastLevel}");
                    }
                    startLevel = startLevel < 0 ? level : startLevel;
                    lastLevel = level;
                    plan.Clear();
                    var reached = level - startLevel;
                    if (memoryAtLevels.Contains(reached))
                    {
                        memory.Add((reached, MeasureMemory()));
                        progress?.Invoke($"level {reached}: {memory[^1].Item2 / 1e6:0.0} MB, action {action:N0}, {host.FrameCount:N0} frames");
                    }
                }

                var board = scene.GameBoardView!;
                var atRest = AtRest(scene, board);
                if (atRest && ReadBoard(board) is { } bottles)
                {
                    CheckVolumes(daily is null ? levels.GetLevel(level) : new Level(level, [.. daily.Bottles]), bottles, action);
                    boardChecks++;
                }

                var roll = random.Next(100);
                string kind;
                if (roll < 55)
                {
                    kind = "solver pour";
                    // A player who wants to play closes what is in the way.
                    if (scene.IsAnyDialogVisible)
                    {
                        host.PressKey(Key.Escape);
                    }
                    if (atRest && ReadBoard(board) is { } current && !IsSorted(current))
                    {
                        if (plan.Count == 0 || !IsLegal(current, plan.Peek()))
                        {
                            plan = new Queue<SolverMove>(PuzzleSolver.Solve(current, SolverOptions.Fast).Moves);
                        }
                        if (plan.TryDequeue(out var move))
                        {
                            // As a player would: a bottle raised by an earlier tap is lowered first (a refused pour
                            // leaves it raised), unless it is the source itself.
                            var raised = board.BottlesViews.FirstOrDefault(v => v.GetState() == Tintvale.Game.Presenter.BottleViewState.Selected);
                            if (raised is not null && raised.GetBottleId() != move.FromBottleId)
                            {
                                TapBottle(host, board, raised.GetBottleId());
                                Step(random.Next(1, 12));
                            }
                            if (raised is null || raised.GetBottleId() != move.FromBottleId)
                            {
                                TapBottle(host, board, move.FromBottleId);
                                Step(random.Next(1, 12));
                            }
                            TapBottle(host, board, move.ToBottleId);
                        }
                    }
                }
                else if (roll < 70)
                {
                    kind = "bottle tap";
                    if (board.BottlesViews.Count > 0)
                    {
                        var view = board.BottlesViews[random.Next(board.BottlesViews.Count)];
                        if (view != null)
                        {
                            host.TapAt(view.ContentTransform);
                        }
                    }
                }
                else if (roll < 83)
                {
                    kind = "button tap";
                    // The calendar has an action of its own below: as one button among many it would send the player
                    // in and out of the daily puzzle so often that the levels hardly move on.
                    var calendar = scene.DailyButton?.Button;
                    var buttons = Scenes.FindObjectsOfType<Button>()
                        .Where(b => b.SceneObject.ActiveInHierarchy && b.IsInteractable() && !ReferenceEquals(b, calendar)).ToList();
                    if (buttons.Count > 0)
                    {
                        host.TapAt(buttons[random.Next(buttons.Count)].Node);
                    }
                }
                else if (roll < 84 && random.Next(4) == 0)
                {
                    kind = "calendar tap";
                    if (scene.DailyButton?.Button is { } calendar && calendar.SceneObject.ActiveInHierarchy && calendar.IsInteractable())
                    {
                        host.TapAt(calendar.Node);
                    }
                }
                else if (roll < 87)
                {
                    kind = "tap anywhere";
                    host.TapAt(new Vector2(random.Next(1080), random.Next(1920)));
                }
                else if (roll < 90)
                {
                    kind = "back key";
                    // With nothing open the back key opens settings, which the other actions rarely close again: the
                    // player presses it to close things, and now and then to open settings.
                    if (scene.IsAnyDialogVisible || random.Next(4) == 0)
                    {
                        host.PressKey(Key.Escape);
                    }
                }
                else
                {
                    kind = "wait";
                    Step(random.Next(1, 90));
                }
                counts[kind] = counts.GetValueOrDefault(kind) + 1;
                Step(random.Next(1, 5));
                if (errors.First is { } error)
                {
                    throw new SoakFailure($"action {action} ({kind}) at level {level}: {error}");
                }
                if (host.Runtime.HasQuit)
                {
                    throw new SoakFailure($"action {action} ({kind}): the game quit");
                }
            }

            // An ad left open would stay counted as open for the rest of the process: close it as a player would.
            for (var i = 0; i < 600 && AdOverlayPresenter.IsFullScreenAdOpen; i++)
            {
                if (ads.View.CurrentAd is { } open && (open.WatchedToEnd || open.Remaining <= TimeSpan.Zero))
                {
                    host.TapAt(ads.View.CloseButton.Node);
                }
                Step();
            }

            return new SoakReport(action, host.FrameCount, lastLevel - startLevel, boardChecks, adsOpened, dialogsOpened, counts, memory, stopwatch.Elapsed,
                dailiesCompleted);
        }
        finally
        {
            PlatformLog.Sink = previousSink;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder.
            }
        }
    }

    private static long MeasureMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int CurrentLevel(GameScene scene)
    {
        var text = scene.LevelText?.Content ?? "";
        var number = text.Split(' ').LastOrDefault();
        return int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;
    }

    private static bool AtRest(GameScene scene, GameBoardView board) =>
        !scene.IsRestartRunning && !board.IsRebuilding && !board.IsPlayingPourWaterAnimation
        && board.BottlesViews.All(v => v != null && !v.IsPouring);

    private static void TapBottle(HeadlessHost host, GameBoardView board, int bottleId)
    {
        var view = board.FindBottleView(bottleId);
        if (view != null)
        {
            host.TapAt(view.ContentTransform);
        }
    }

    private static void CheckVolumes(Level level, List<Bottle> shown, int action)
    {
        static Dictionary<int, int> Totals(IEnumerable<Bottle> bottles) =>
            bottles.SelectMany(b => b.Content).GroupBy(w => w.ColorId).ToDictionary(g => g.Key, g => g.Sum(w => w.Volume));
        var expected = Totals(level.Bottles);
        var actual = Totals(shown);
        if (expected.Count != actual.Count || expected.Any(p => actual.GetValueOrDefault(p.Key) != p.Value))
        {
            throw new SoakFailure($"action {action}, level {level.Index}: colour volumes {Show(actual)} on the board, {Show(expected)} in the level");
        }
        foreach (var bottle in shown)
        {
            if (bottle.Content.Sum(w => w.Volume) > bottle.Volume)
            {
                throw new SoakFailure($"action {action}, level {level.Index}: bottle {bottle.Id} holds more than {bottle.Volume}");
            }
        }
    }

    private static string Show(Dictionary<int, int> totals) =>
        "{" + string.Join(", ", totals.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")) + "}";

    /// <summary>The board as its views show it at rest.</summary>
    private static List<Bottle>? ReadBoard(GameBoardView board)
    {
        var bottles = new List<Bottle>();
        foreach (var view in board.BottlesViews)
        {
            if (view == null)
            {
                return null;
            }
            var layers = view.WaterViews
                .Select(w => new Water(w.GetWaterId(), w.GetColorId(), (int)MathF.Round(w.GetVolume()), w.IsHidden))
                .Where(w => w.Volume > 0)
                .ToList();
            bottles.Add(new Bottle(view.GetBottleId(), (int)MathF.Round(view.GetVolume()), layers));
        }
        return bottles.Count > 0 ? bottles : null;
    }

    private static bool IsSorted(List<Bottle> bottles) =>
        bottles.All(b => b.Content.Count == 0 || (b.Content.All(w => w.ColorId == b.Content[0].ColorId) && b.Content.Sum(w => w.Volume) == b.Volume));

    private static bool IsLegal(List<Bottle> bottles, SolverMove move)
    {
        var from = bottles.Find(b => b.Id == move.FromBottleId);
        var to = bottles.Find(b => b.Id == move.ToBottleId);
        return from is { Content.Count: > 0 } && to is not null && to.Content.Sum(w => w.Volume) < to.Volume
            && (to.Content.Count == 0 || to.Content[^1].ColorId == from.Content[^1].ColorId);
    }

    /// <summary>The first error written to the log.</summary>
    private sealed class ErrorLog : IPlatformLogSink
    {
        private string? _first;

        public string? First => Volatile.Read(ref _first);

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level == LogLevel.Error)
            {
                Interlocked.CompareExchange(ref _first, exception is null ? message : $"{message} {exception}", null);
            }
        }
    }
}

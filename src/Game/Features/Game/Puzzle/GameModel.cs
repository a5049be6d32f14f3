using Tintvale.Engine.Logging;
using Tintvale.Game.Progress;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// The puzzle rules and the level being played. Plain C#: level data and player progress come in
/// through the two gateways, results go out as immutable records.
/// </summary>
public sealed class GameModel : IGameModel
{
    public const int DefaultUndoHintsCount = 5;
    public const int DefaultAddBottleHintsCount = 1;
    public const int DailyReward = 100;

    /// <summary>Levels before this one always start afresh.</summary>
    public const int FirstResumableLevel = 1;

    private const int GiftMeterFull = 100;

    private readonly IGameDataGateway _gameDataGateway;
    private readonly IUserDataGateway _userDataGateway;
    private readonly IBoardSaveStore? _boardSaves;
    private readonly IDailyProgress? _dailyProgress;
    private readonly Func<DateOnly> _today;
    private readonly List<MutableBottle> _bottles = [];
    private readonly Stack<List<Bottle>> _levelHistory = new();
    private Level? _activeLevel;
    private DailyPuzzle? _daily;
    private SuspendedLevel? _suspended;
    private LevelResult? _levelResult;
    private bool _isLevelCompleted;
    private int _undoHintsCount;
    private int _addBottleHintsCount;

    // Ids of layers and bottles the model creates count up from the lowest value, away from the level data's ids.
    private int _lastWaterId = int.MinValue;
    private int _lastBottleId = int.MinValue;

    /// <param name="dailyProgress">Where daily solves are recorded; without it a daily puzzle pays nothing.</param>
    /// <param name="today">The local calendar date (default: the machine's clock).</param>
    /// <param name="boardSaves">Where the level in progress is kept after every move, so a later start goes on with it;
    /// null keeps nothing.</param>
    public GameModel(IGameDataGateway gameDataGateway, IUserDataGateway userDataGateway, IDailyProgress? dailyProgress = null,
        Func<DateOnly>? today = null, IBoardSaveStore? boardSaves = null)
    {
        ArgumentNullException.ThrowIfNull(gameDataGateway);
        ArgumentNullException.ThrowIfNull(userDataGateway);
        _gameDataGateway = gameDataGateway;
        _userDataGateway = userDataGateway;
        _dailyProgress = dailyProgress;
        _boardSaves = boardSaves;
        _today = today ?? (() => DateOnly.FromDateTime(DateTime.Now));
    }

    public DailyPuzzle? ActiveDaily => _daily;

    public bool IsResumed { get; private set; }

    public void StartGame()
    {
        _suspended = null;
        SetUpLevel(_userDataGateway.LastCompletedLevelIndex + 1);
        ResumeSaved();
    }

    public void StartDaily(DailyPuzzle puzzle)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        // The level in play waits for the player's return; a daily opened from another daily keeps the level it left.
        if (_daily is null)
        {
            _suspended = _activeLevel is not null && !_isLevelCompleted ? Suspend() : null;
        }
        var index = _userDataGateway.LastCompletedLevelIndex + 1;
        SetUp(new Level(index, [.. puzzle.Bottles]));
        _daily = puzzle;
    }

    public bool ReturnFromDaily()
    {
        if (_daily is null)
        {
            return false;
        }
        var index = _userDataGateway.LastCompletedLevelIndex + 1;
        if (_suspended is { } suspended && suspended.Level.Index == index)
        {
            Resume(suspended);
        }
        else
        {
            SetUpLevel(index);
        }
        _suspended = null;
        return true;
    }

    /// <summary>Goes on with the saved board of this level, when there is one that passes its checks.</summary>
    private void ResumeSaved()
    {
        if (_boardSaves?.Load() is not { Length: > 0 } json)
        {
            return;
        }
        var level = ActiveLevel;
        if (level.Index < FirstResumableLevel)
        {
            // The tutorial leads through the first level from its start.
            _boardSaves.Clear();
            return;
        }
        var saved = SavedBoard.FromJson(json, out var error);
        error ??= saved!.Check(level, DefaultUndoHintsCount, DefaultAddBottleHintsCount);
        if (error is not null || saved is null)
        {
            VLLog.LogWarning($"Saved board discarded: {error}; level {level.Index + 1} starts afresh.");
            _boardSaves.Clear();
            return;
        }
        _bottles.Clear();
        foreach (var bottle in SavedBoard.ToBottles(saved.Bottles))
        {
            _bottles.Add(new MutableBottle(bottle));
        }
        foreach (var step in saved.History)
        {
            _levelHistory.Push(SavedBoard.ToBottles(step));
        }
        _undoHintsCount = saved.UndoHints;
        _addBottleHintsCount = saved.AddBottleHints;
        // Ids the model makes count up from the lowest value: carry on past every one in use.
        var made = saved.Bottles.Concat(saved.History.SelectMany(h => h)).ToList();
        _lastWaterId = Math.Max(saved.NextWaterId, made.SelectMany(b => b.Content).Where(w => w.Id < 0).Select(w => w.Id + 1).DefaultIfEmpty(int.MinValue).Max());
        _lastBottleId = Math.Max(saved.NextBottleId, made.Where(b => b.Id < 0).Select(b => b.Id + 1).DefaultIfEmpty(int.MinValue).Max());
        IsResumed = true;
        VLLog.LogMessage($"Level {level.Index + 1} goes on from its saved board ({saved.History.Count} undo steps).");
    }

    /// <summary>Keeps the board as it is now, for a later start; a finished level keeps nothing.</summary>
    private void SaveBoard()
    {
        // A daily puzzle is not the player's level: it is not kept (the level it left is).
        if (_boardSaves is null || _activeLevel is null || _isLevelCompleted || _daily is not null)
        {
            return;
        }
        var saved = new SavedBoard
        {
            LevelIndex = _activeLevel.Index,
            Bottles = SavedBoard.From(Snapshot()),
            History = [.. _levelHistory.Reverse().Select(SavedBoard.From)],
            UndoHints = _undoHintsCount,
            AddBottleHints = _addBottleHintsCount,
            NextWaterId = _lastWaterId,
            NextBottleId = _lastBottleId,
        };
        _boardSaves.Save(saved.ToJson());
    }

    public bool StartNextLevel()
    {
        if (!_isLevelCompleted)
        {
            VLLog.LogMessage("Active level is not completed!");
            return false;
        }

        if (_daily is not null)
        {
            return ReturnFromDaily();
        }
        SetUpLevel(ActiveLevel.Index + 1);
        return true;
    }

    public LevelResult SkipLevel()
    {
        // Skipping a finished level again must not pay its rewards twice.
        if (_isLevelCompleted && _levelResult is not null)
        {
            return _levelResult;
        }

        return FinishLevel();
    }

    public List<Bottle> GetBottles() => Snapshot();

    public Level GetLevel() => ActiveLevel;

    public GameState GetGameState() =>
        new(ActiveLevel, Snapshot(), _addBottleHintsCount, _undoHintsCount, _isLevelCompleted);

    public PourWaterResult? PourWater(int fromBottleId, int toBottleId)
    {
        if (fromBottleId == toBottleId)
        {
            throw new InvalidOperationException(
                "Pour water from same bottle is not permitted: " +
                $"fromBottleId '{fromBottleId}' = toBottleId '{toBottleId}'");
        }

        var source = FindBottle(fromBottleId);
        var target = FindBottle(toBottleId);
        if (source is null || target is null)
        {
            throw new ArgumentNullException(
                source is null ? nameof(fromBottleId) : nameof(toBottleId),
                $"Bottles not found for {fromBottleId} & {toBottleId}");
        }

        if (_isLevelCompleted || source.IsEmpty() || target.IsFull())
        {
            return null;
        }

        if (!target.IsEmpty() && target.TopColorId != source.TopColorId)
        {
            return null;
        }

        _levelHistory.Push(Snapshot());

        if (target.IsEmpty())
        {
            target.AddWater(new MutableWater(_lastWaterId++, source.TopColorId, 0, false));
        }

        var pourInWaterId = target.TopWaterId;
        var pourOutWaterId = source.TopWaterId;

        // Only the top layer record moves, as much of it as fits.
        var volume = Math.Min(target.GetEmptyVolume(), source.TopWaterVolume);
        source.PourOutTopWater(volume);
        target.PourInTopWater(volume);

        LevelResult? levelResult = null;
        if (IsBoardSolved())
        {
            levelResult = FinishLevel();
        }

        SaveBoard();
        return new PourWaterResult(
            source.ToImmutable(),
            target.ToImmutable(),
            pourInWaterId,
            pourOutWaterId,
            volume,
            _isLevelCompleted,
            levelResult);
    }

    public void RestoreUndoHintCount()
    {
        _undoHintsCount = DefaultUndoHintsCount;
        SaveBoard();
    }

    public int GetUndoHintsCount() => _undoHintsCount;

    public int GetAddBottleHintsCount() => _addBottleHintsCount;

    public bool IsBottleEmpty(int bottleId) => FindBottle(bottleId)?.IsEmpty() ?? false;

    public bool IsLevelCompleted() => _isLevelCompleted;

    public bool Undo()
    {
        if (_levelHistory.Count == 0 || _undoHintsCount < 1 || _isLevelCompleted)
        {
            VLLog.LogMessage(
                "Undo hint is not available: " +
                $"hints count {_undoHintsCount}, history {_levelHistory.Count}, level completed {_isLevelCompleted};");
            return false;
        }

        _undoHintsCount--;
        RestoreBoard(_levelHistory.Pop());
        SaveBoard();
        return true;
    }

    public bool AddBottle()
    {
        if (_addBottleHintsCount < 1 || _isLevelCompleted || _bottles.Count == 0)
        {
            VLLog.LogMessage(
                "Add Bottle hint is not available: " +
                $"add bottles hints count {_addBottleHintsCount}, level completed {_isLevelCompleted};");
            return false;
        }

        _bottles.Add(new MutableBottle(_lastBottleId++, _bottles[0].Volume));
        _addBottleHintsCount--;
        SaveBoard();
        return true;
    }

    public bool RestartLevel()
    {
        if (_isLevelCompleted)
        {
            VLLog.LogMessage("Can't restart level: level completed;");
            return false;
        }

        _undoHintsCount = DefaultUndoHintsCount;
        _levelHistory.Clear();
        RestoreBoard(ActiveLevel.Bottles);
        SaveBoard();
        return true;
    }

    private Level ActiveLevel =>
        _activeLevel ?? throw new InvalidOperationException("No level is set up: call StartGame first.");

    private void SetUpLevel(int index) => SetUp(_gameDataGateway.GetLevel(index));

    private void SetUp(Level level)
    {
        IsResumed = false;
        _bottles.Clear();
        _levelHistory.Clear();
        _lastWaterId = int.MinValue;
        _lastBottleId = int.MinValue;
        _activeLevel = level;
        _daily = null;
        _levelResult = null;
        _isLevelCompleted = false;
        _undoHintsCount = DefaultUndoHintsCount;
        _addBottleHintsCount = DefaultAddBottleHintsCount;
        foreach (var bottle in _activeLevel.Bottles)
        {
            _bottles.Add(new MutableBottle(bottle));
        }
    }

    /// <summary>What a level in play needs to go on where it stopped.</summary>
    private sealed record SuspendedLevel(Level Level, List<MutableBottle> Bottles, List<Bottle>[] History, int UndoHints,
        int AddBottleHints, int LastWaterId, int LastBottleId);

    private SuspendedLevel Suspend() => new(ActiveLevel, [.. _bottles.Select(b => new MutableBottle(b))], [.. _levelHistory],
        _undoHintsCount, _addBottleHintsCount, _lastWaterId, _lastBottleId);

    private void Resume(SuspendedLevel level)
    {
        SetUp(level.Level);
        _bottles.Clear();
        _bottles.AddRange(level.Bottles);
        // The stack enumerated newest first: push back oldest first.
        for (var i = level.History.Length - 1; i >= 0; i--)
        {
            _levelHistory.Push(level.History[i]);
        }
        _undoHintsCount = level.UndoHints;
        _addBottleHintsCount = level.AddBottleHints;
        _lastWaterId = level.LastWaterId;
        _lastBottleId = level.LastBottleId;
    }

    private LevelResult FinishLevel() => _daily is { } daily ? FinishDaily(daily) : FinishLevelOfProgress();

    /// <summary>A daily puzzle pays once, on its own day, and touches neither the level progress nor the gift meter.</summary>
    private LevelResult FinishDaily(DailyPuzzle daily)
    {
        foreach (var bottle in _bottles)
        {
            bottle.SetWaterVisible();
        }

        var bottles = Snapshot();
        var reward = 0;
        if (_dailyProgress is { } progress && daily.Date == _today() && !progress.Streak.IsSolved(daily.Date))
        {
            progress.Streak = progress.Streak.Solve(daily.Date);
            reward = DailyReward;
        }

        var balance = (int)Math.Clamp((long)_userDataGateway.Balance + reward, int.MinValue, int.MaxValue);
        if (reward > 0)
        {
            _userDataGateway.Balance = balance;
        }

        var meter = Math.Clamp(_userDataGateway.GiftFillPercent, 0, GiftMeterFull);
        _isLevelCompleted = true;
        _levelResult = new LevelResult(ActiveLevel, bottles, reward, 0, balance, meter, false, false);
        return _levelResult;
    }

    private LevelResult FinishLevelOfProgress()
    {
        var level = ActiveLevel;
        var balanceReward = _gameDataGateway.GetLevelBalanceReward(level.Index);
        var balance = _userDataGateway.Balance;
        var giftReward = _gameDataGateway.GetLevelGiftFillPercentReward(level.Index);

        // A stored meter outside 0..100 (an old or damaged store) must not report a negative reward.
        var giftMeter = Math.Clamp(_userDataGateway.GiftFillPercent, 0, GiftMeterFull);
        var isChestAvailable = _gameDataGateway.IsChestAvailableForLevel(level.Index);

        foreach (var bottle in _bottles)
        {
            bottle.SetWaterVisible();
        }

        var bottles = Snapshot();
        _userDataGateway.LastCompletedLevelIndex = level.Index;

        var resultBalance = (int)Math.Clamp((long)balance + balanceReward, int.MinValue, int.MaxValue);
        _userDataGateway.Balance = resultBalance;

        var total = giftMeter + giftReward;
        var meterFilled = total >= GiftMeterFull;
        var resultMeter = Math.Min(total, GiftMeterFull);
        var reportedGiftReward = giftReward - Math.Max(total - GiftMeterFull, 0);
        _userDataGateway.GiftFillPercent = meterFilled ? 0 : total;

        // The chest takes the place of the dialog that offers the gift, so a gift filled on a chest level is kept in
        // its own slot, written with the rest of the result, and offered when a later level ends; that level's own
        // fill still counts on the meter.
        var pending = _userDataGateway.PendingGifts;
        bool isGiftAvailable;
        if (isChestAvailable)
        {
            isGiftAvailable = meterFilled;
            if (meterFilled)
            {
                _userDataGateway.PendingGifts = pending == int.MaxValue ? pending : pending + 1;
            }
        }
        else
        {
            isGiftAvailable = meterFilled || pending > 0;
            if (!meterFilled && pending > 0)
            {
                _userDataGateway.PendingGifts = pending - 1;
            }
        }

        _isLevelCompleted = true;
        _boardSaves?.Clear();
        _levelResult = new LevelResult(
            level, bottles, balanceReward, reportedGiftReward, resultBalance, resultMeter, isGiftAvailable, isChestAvailable);
        return _levelResult;
    }

    private bool IsBoardSolved()
    {
        foreach (var bottle in _bottles)
        {
            if (!bottle.IsEmpty() && !(bottle.IsFull() && bottle.HasOnlyOneWaterColor()))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Gives every board bottle the layers of its namesake in the snapshot; bottles missing from it are emptied.</summary>
    private void RestoreBoard(IReadOnlyList<Bottle> snapshot)
    {
        foreach (var bottle in _bottles)
        {
            Bottle? saved = null;
            foreach (var candidate in snapshot)
            {
                if (candidate.Id == bottle.Id)
                {
                    saved = candidate;
                    break;
                }
            }

            bottle.SetWater(saved?.GetWaters() ?? []);
        }
    }

    private MutableBottle? FindBottle(int id)
    {
        foreach (var bottle in _bottles)
        {
            if (bottle.Id == id)
            {
                return bottle;
            }
        }

        return null;
    }

    private List<Bottle> Snapshot()
    {
        var bottles = new List<Bottle>(_bottles.Count);
        foreach (var bottle in _bottles)
        {
            bottles.Add(bottle.ToImmutable());
        }

        return bottles;
    }
}

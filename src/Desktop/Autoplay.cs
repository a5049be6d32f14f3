using Tintvale.Engine.Logging;
using Tintvale.Game.Board;
using Tintvale.Game.Chest;
using Tintvale.Game.Gifts;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Screen;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;
using Tintvale.Sdk.AdMediation.Overlay;

namespace Tintvale.Desktop;

/// <summary>
/// <c>--autoplay</c>: the solver plays level after level in the window, as a demo and a smoke test. It taps like a
/// player, through the window's input path: the bottle the tutorial finger points at, else the next pour of a solution
/// found for the board as the bottle views show it; it claims gifts, opens chests, goes on from the level-complete
/// dialog, and closes an ad once it has run to its end. It only acts when the screen is at rest, so every tap lands
/// where a player's would.
/// </summary>
public sealed class Autoplay : Component
{
    public const string ObjectName = "Autoplay";

    /// <summary>Between raising a bottle and pouring it, so the move can be followed on screen.</summary>
    public const float SelectPause = 0.15f;

    public const float MovePause = 0.1f;

    /// <summary>Before pressing a dialog's button: dialogs open with an animation.</summary>
    public const float DialogPause = 0.8f;

    /// <summary>Idle checks without any change before the board is solved afresh.</summary>
    private const int StuckLimit = 120;

    private InjectedInput? _input;
    private float _resumeAt;
    private int? _pendingTarget;
    private readonly Queue<SolverMove> _plan = new();
    private string _lastBoard = "";
    private int _sameBoardChecks;

    /// <summary>Pours tapped so far.</summary>
    public int MovesMade { get; private set; }

    /// <summary>Makes the driver: a persistent object, created on the main loop.</summary>
    public static void Start(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MainLoop.Post(_ =>
        {
            var obj = new SceneObject(ObjectName);
            SceneObject.DontDestroyOnLoad(obj);
            obj.AddComponent<Autoplay>();
        }, null);
    }

    protected override void Awake()
    {
        _input = InjectedInput.Install(GameRuntime.Require());
        VLLog.LogPublicMessage("Autoplay: the solver plays.");
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < _resumeAt || _input is null)
        {
            return;
        }
        if (HandleAd())
        {
            return;
        }
        var scene = Scenes.FindObjectOfType<GameScene>();
        if (scene == null || scene.GameBoardView == null)
        {
            return;
        }
        if (scene.IsAnyDialogVisible)
        {
            HandleDialog();
            return;
        }
        _offerTries = 0;
        if (!scene.IsBoardInputAllowed || scene.IsRestartRunning || scene.IsLevelCompleteRunning)
        {
            return;
        }
        var board = scene.GameBoardView;
        if (board.IsPlayingPourWaterAnimation || board.IsRebuilding || board.BottlesViews.Any(v => v == null || v.IsPouring))
        {
            return;
        }
        if (_pendingTarget is { } target)
        {
            _pendingTarget = null;
            TapBottle(board, target);
            Pause(MovePause);
            return;
        }
        Play(scene, board);
    }

    private void Play(GameScene scene, GameBoardView board)
    {
        var bottles = ReadBoard(board);
        if (bottles is null || IsSorted(bottles))
        {
            return;
        }
        var signature = Signature(bottles);
        _sameBoardChecks = signature == _lastBoard ? _sameBoardChecks + 1 : 0;
        _lastBoard = signature;

        // The tutorial decides the first pours: tap where its finger points.
        if (scene.Presenter is GamePresenter { TutorialHandler: { HasActiveFingerPointer: true } tutorial })
        {
            TapBottle(board, tutorial.SelectableBottleId);
            Pause(SelectPause);
            return;
        }

        // A raised bottle left from before: lower it, so the next two taps are one pour.
        if (board.SelectedBottleView is { } selected && selected != null)
        {
            TapBottle(board, selected.GetBottleId());
            Pause(MovePause);
            return;
        }

        if (_plan.Count == 0 || _sameBoardChecks > StuckLimit || !IsLegal(bottles, _plan.Peek()))
        {
            Replan(bottles);
            if (_plan.Count == 0)
            {
                return;
            }
        }
        var move = _plan.Dequeue();
        MovesMade++;
        TapBottle(board, move.FromBottleId);
        _pendingTarget = move.ToBottleId;
        Pause(SelectPause);
    }

    private void Replan(List<Bottle> bottles)
    {
        _plan.Clear();
        _sameBoardChecks = 0;
        var result = PuzzleSolver.Solve(bottles, SolverOptions.Fast);
        if (!result.IsSolved)
        {
            VLLog.LogWarning($"Autoplay: no solution found for this board ({result.Unsupported ?? "search budget spent"}); waiting.");
            Pause(2f);
            return;
        }
        foreach (var move in result.Moves)
        {
            _plan.Enqueue(move);
        }
        VLLog.LogMessage($"Autoplay: {result.MoveCount} pours to go ({result.Elapsed.TotalMilliseconds:0} ms to find).");
    }

    private bool HandleAd()
    {
        var overlay = Scenes.FindObjectOfType<AdOverlayView>();
        if (overlay == null || overlay.CurrentAd is not { } ad)
        {
            return false;
        }
        // Watched to the end, so a rewarded ad pays as it would for a patient player.
        if (ad.WatchedToEnd || ad.Remaining <= TimeSpan.Zero)
        {
            Tap(overlay.CloseButton.Node);
            Pause(DialogPause);
        }
        return true;
    }

    private const int OfferTries = 3;
    private int _offerTries;

    private void HandleDialog()
    {
        Pause(DialogPause);
        // A dialog we know waits until its button is ready (it opens with an animation); any other one is closed
        // with the back key.
        if (GiftClaimDialogInGameInstance.Instance is { IsVisible: true } gift)
        {
            TapButton(gift.ContinueButton);
            return;
        }
        // A reward whose video could not be shown stays on offer: after a few tries the offer is declined, as a
        // player would, so the run goes on when no ad fills.
        if (LevelCompleteDialogInGameInstance.Instance is { IsVisible: true } levelComplete)
        {
            if (_offerTries >= OfferTries && TapButton(levelComplete.SkipGiftButton))
            {
                return;
            }
            if (TapButton(levelComplete.TakeGiftButton))
            {
                _offerTries++;
                return;
            }
            TapButton(levelComplete.ContinueButton);
            return;
        }
        if (ChestClaimDialogInGameInstance.Instance is { IsVisible: true } chest)
        {
            if (!chest.IsOpening)
            {
                if (_offerTries >= OfferTries && TapButton(chest.SkipChestButton))
                {
                    return;
                }
                if (TapButton(chest.OpenChestButton))
                {
                    _offerTries++;
                }
            }
            return;
        }
        _input!.Press(Key.Escape);
    }

    private bool TapButton(ButtonView? button)
    {
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable || button.Button == null)
        {
            return false;
        }
        Tap(button.Button.Node);
        return true;
    }

    private void TapBottle(GameBoardView board, int bottleId)
    {
        var view = board.FindBottleView(bottleId);
        if (view != null)
        {
            Tap(view.ContentTransform);
        }
    }

    private void Tap(RectNode node) =>
        _input!.Tap(GameRuntime.Require().Scaler.WorldToScreen(node.WorldBounds.Center));

    private void Pause(float seconds) => _resumeAt = Time.UnscaledTime + seconds;

    /// <summary>The board as the views show it at rest: bottle ids and capacities, layers bottom first.</summary>
    private static List<Bottle>? ReadBoard(GameBoardView board)
    {
        var bottles = new List<Bottle>(board.BottlesViews.Count);
        foreach (var view in board.BottlesViews)
        {
            var layers = new List<Water>();
            foreach (var water in view.WaterViews)
            {
                var volume = (int)MathF.Round(water.GetVolume());
                if (volume > 0)
                {
                    layers.Add(new Water(water.GetWaterId(), water.GetColorId(), volume, water.IsHidden));
                }
            }
            var capacity = (int)MathF.Round(view.GetVolume());
            if (capacity <= 0)
            {
                return null;
            }
            bottles.Add(new Bottle(view.GetBottleId(), capacity, layers));
        }
        return bottles.Count > 0 ? bottles : null;
    }

    private static bool IsSorted(List<Bottle> bottles) =>
        bottles.All(b => b.Content.Count == 0 || (b.Content.All(w => w.ColorId == b.Content[0].ColorId) && b.Content.Sum(w => w.Volume) == b.Volume));

    // The solver's next pour still fits this board; if a tap was lost it may not, and the board is solved again.
    private static bool IsLegal(List<Bottle> bottles, SolverMove move)
    {
        var from = bottles.Find(b => b.Id == move.FromBottleId);
        var to = bottles.Find(b => b.Id == move.ToBottleId);
        if (from is null || to is null || from.Content.Count == 0 || to.Content.Sum(w => w.Volume) >= to.Volume)
        {
            return false;
        }
        return to.Content.Count == 0 || to.Content[^1].ColorId == from.Content[^1].ColorId;
    }

    private static string Signature(List<Bottle> bottles) =>
        string.Join('|', bottles.Select(b => b.Id + ":" + string.Join(',', b.Content.Select(w => w.ColorId + "x" + w.Volume))));
}

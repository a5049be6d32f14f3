/*
 * Builds a scene that holds only the game board and drives it without a player.
 * BoardDemoScene.Build assembles the object tree while it is inactive, hands the options, board
 * and confetti bursts to a BoardDemoDriver, and then activates the root. The driver's Start
 * creates the game model and gives its bottles to the board; Update then counts frames and acts
 * according to the mode. A pour goes through the model first and reaches the board only if the
 * model accepts it, which keeps the two in step.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Layouts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Board.Bench;

/// <summary>
/// Selects the branch of BoardDemoDriver.Update that runs each frame; confetti depends on its own
/// option and not on the mode.
/// </summary>
public enum BoardDemoMode
{
    /// <summary>The board at rest.</summary>
    Rest,

    /// <summary>One pour, started after <see cref="BoardDemoOptions.PourFrame"/> frames.</summary>
    Pour,

    /// <summary>Two sources pouring into one target, then again and again (with confetti when asked).</summary>
    JoinedPours,
}

/// <summary>
/// Init-only settings, read both while the scene is built and later by the driver. Callers vary
/// them by copying with a with expression.
/// </summary>
public sealed record BoardDemoOptions
{
    /// <summary>A shipped level (0-based). The default one has hidden layers.</summary>
    public int LevelIndex { get; init; } = 40;

    /// <summary>Adds the extra (empty) bottle, as the add-bottle hint does.</summary>
    public bool AddBottle { get; init; }

    public BoardDemoMode Mode { get; init; } = BoardDemoMode.Rest;

    /// <summary>
    /// Compared with a counter that is already 1 in the first Update. Rest with SelectBottle and
    /// Pour act only on the exact frame, so 0 never triggers them; JoinedPours treats it as the
    /// earliest frame.
    /// </summary>
    public int PourFrame { get; init; } = 10;

    /// <summary>
    /// If BottleTemplates.Find yields nothing for this id, the driver leaves the board's own
    /// template source in place.
    /// </summary>
    public string BottleStyle { get; init; } = BottleTemplates.DefaultStyleId;

    /// <summary>
    /// Sprite name below "Backgrounds/". When no sprite is found, the background image is disabled.
    /// </summary>
    public string Background { get; init; } = "Background_01";

    /// <summary>At rest, raises the first bottle with water after <see cref="PourFrame"/> frames.</summary>
    public bool SelectBottle { get; init; }

    /// <summary>Keeps confetti bursts going above the board.</summary>
    public bool Confetti { get; init; }
}

/// <summary>
/// A stand-alone scene with only the board: a shipped level on the default background, optionally with pours
/// played by a driver, for looking at the board in the window and for measuring it.
/// </summary>
public static class BoardDemoScene
{
    public const string SceneName = "BoardDemo";
    public static readonly Vector2 BoardPosition = new(0f, -70f);

    /// <summary>
    /// The options are resolved once here and captured, so each build of the scene from this
    /// definition uses the same settings.
    /// </summary>
    public static SceneDefinition Definition(BoardDemoOptions? options = null)
    {
        var o = options ?? new BoardDemoOptions();
        return new SceneDefinition(SceneName, _ => Build(o));
    }

    public static BoardDemoDriver Build(BoardDemoOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = new SceneObject(SceneName);
        // The root stays inactive until the whole tree is attached and the driver has its Options
        // and Board. Start needs both, so the activation has to remain the last step before
        // returning.
        root.SetActive(false);
        root.Node.Stretch();
        root.AddComponent<Canvas>();
        var background = new SceneObject("Background", root);
        background.Node.Stretch();
        background.AddComponent<Image>(i =>
        {
            i.Sprite = GameRuntime.Current?.Resources.TryLoadSprite("Backgrounds/" + options.Background);
            i.RaycastTarget = false;
            i.Enabled = i.Sprite is not null;
        });
        var board = BoardLayout.Build(root, BoardPosition);
        var confetti = new List<ParticleBurst>();
        if (options.Confetti)
        {
            for (var i = 0; i < 3; i++)
            {
                var holder = new SceneObject($"Confetti {i + 1}", root);
                // Spreads the three bursts evenly across the board: x is -380, 0 and 380 for i =
                // 0, 1 and 2.
                holder.Node.AnchoredPosition = new Vector2(-380f + i * 380f, -1000f);
                confetti.Add(holder.AddComponent<ParticleBurst>(b =>
                {
                    b.Sprite = GameRuntime.Current?.Resources.TryLoadSprite(i switch
                    {
                        0 => "Sprites/Confetti/Rect",
                        1 => "Sprites/Confetti/Star",
                        _ => "Sprites/Confetti/Circle",
                    });
                    b.Count = 60;
                    b.Direction = 90f;
                    b.Spread = 50f;
                    b.SpeedMin = 1600f;
                    b.SpeedMax = 2500f;
                    b.LifetimeMin = 1.6f;
                    b.LifetimeMax = 2.4f;
                    b.SizeMin = 22f;
                    b.SizeMax = 38f;
                    b.StartColorA = Color.FromHex("#FF5E7E");
                    b.StartColorB = Color.FromHex("#FFD23F");
                }));
            }
        }
        var driver = root.AddComponent<BoardDemoDriver>(d =>
        {
            d.Options = options;
            d.Board = board;
            d.ConfettiBursts = confetti;
        });
        root.SetActive(true);
        return driver;
    }
}

/// <summary>Sets the demo board up on its first frame and plays the pours the options ask for.</summary>
public sealed class BoardDemoDriver : Component
{
    /// <summary>
    /// Null until Start has run; the Model property turns an earlier read into a clear exception.
    /// </summary>
    private GameModel? _model;
    private int _frames;
    /// <summary>
    /// Seconds left until the next round of bursts. It begins at 0, so the first Update already
    /// fires one.
    /// </summary>
    private float _confettiTimer;

    internal BoardDemoOptions Options { get; set; } = new();

    /// <summary>
    /// Assigned by BoardDemoScene.Build before the root is activated; the driver cannot start
    /// without it.
    /// </summary>
    public GameBoardView Board { get; internal set; } = null!;

    internal List<ParticleBurst> ConfettiBursts { get; set; } = [];

    public GameModel Model => _model ?? throw new InvalidOperationException("The demo has not started.");

    /// <summary>Pours started so far.</summary>
    public int PoursStarted { get; private set; }

    protected override void Start()
    {
        // The pool is shared through a static Instance, so one is built only if none exists yet.
        if (WaterViewPool.Instance == null)
        {
            BoardLayout.BuildWaterViewPool().Initialize();
        }
        if (BottleTemplates.Find(Options.BottleStyle) is { } styled)
        {
            // Set before Board.Initialize, so that the chosen style is in place by the time the
            // board sets itself up.
            Board.BottleTemplateSource = () => styled;
        }
        Board.Initialize();
        _model = new GameModel(new SingleLevelGateway(new GameDataGateway(), Options.LevelIndex), new UserDataGateway());
        _model.StartGame();
        // Added before SetBottles, so the list handed to the board already includes the extra
        // bottle.
        if (Options.AddBottle)
        {
            _model.AddBottle();
        }
        Board.SetBottles(_model.GetBottles());
    }

    protected override void Update()
    {
        _frames++;
        if (Options.Confetti)
        {
            // Counts elapsed time and not frames, so bursts come about every 0.8 seconds whatever
            // the frame rate.
            _confettiTimer -= Time.DeltaTime;
            if (_confettiTimer <= 0f)
            {
                _confettiTimer = 0.8f;
                foreach (var burst in ConfettiBursts)
                {
                    burst.Play();
                }
            }
        }
        switch (Options.Mode)
        {
            case BoardDemoMode.Rest when Options.SelectBottle && _frames == Options.PourFrame:
                Board.BottlesViews.FirstOrDefault(v => v.WaterViews.Count > 0)?.SetSelected(true);
                break;
            case BoardDemoMode.Pour when _frames == Options.PourFrame:
                PourOnce();
                break;
            // Waits until the running animation is over before looking for the next pair. When no
            // pair is left the level restarts, and pouring resumes in a later Update, which keeps
            // the board busy for as long as the scene runs.
            case BoardDemoMode.JoinedPours when _frames >= Options.PourFrame && !Board.IsPlayingPourWaterAnimation:
                if (!PourJoined())
                {
                    Restart();
                }
                break;
        }
    }

    /// <summary>Plays one legal pour, preferring one from a bottle with a hidden layer under its top.</summary>
    public bool PourOnce()
    {
        var bottles = Model.GetBottles();
        (int From, int To)? best = null;
        foreach (var from in bottles)
        {
            foreach (var to in bottles)
            {
                if (from.Id == to.Id || !CanPour(from, to))
                {
                    continue;
                }
                // The first legal pair is kept as a fallback. A pair whose target holds water and
                // whose source has a hidden layer directly under its top replaces it, and a later
                // pair of that kind replaces an earlier one.
                best ??= (from.Id, to.Id);
                if (!to.IsEmpty() && from.Content.Count > 1 && from.Content[^2].IsHidden)
                {
                    best = (from.Id, to.Id);
                }
            }
        }
        // False when the board offers no legal move or the model refuses the chosen one.
        return best is { } move && Pour(move.From, move.To);
    }

    /// <summary>Finds two sources with the same top colour and a target that takes both, and pours both at once.</summary>
    public bool PourJoined()
    {
        var bottles = Model.GetBottles();
        foreach (var to in bottles)
        {
            foreach (var a in bottles)
            {
                foreach (var b in bottles)
                {
                    // Requiring a.Id < b.Id visits each pair of sources once and rules out pairing
                    // a bottle with itself: bottles 1 and 2 are tried as (1, 2) but not as (2, 1).
                    if (a.Id >= b.Id || a.Id == to.Id || b.Id == to.Id || a.IsEmpty() || b.IsEmpty())
                    {
                        continue;
                    }
                    var ta = a.Content[^1];
                    var tb = b.Content[^1];
                    // CanPour is asked for a only, since b has the same top colour. The volumes
                    // are checked together: tops of 1 and 2 fit into 3 free units, while 2 and 2
                    // do not.
                    if (ta.ColorId != tb.ColorId || !CanPour(a, to) || ta.Volume + tb.Volume > to.GetEmptyVolume())
                    {
                        continue;
                    }
                    // The second pour is started right after the first, without waiting for its
                    // animation, which is what lets the two overlap on one target.
                    return Pour(a.Id, to.Id) && Pour(b.Id, to.Id);
                }
            }
        }
        return false;
    }

    public void Restart()
    {
        Model.RestartLevel();
        // The board is given the bottles again after the model's reset, so that it shows the
        // restarted level. PoursStarted is not reset and keeps counting across restarts.
        Board.SetBottles(Model.GetBottles());
    }

    private bool Pour(int from, int to)
    {
        // A null result means the model refused the move; returning here leaves both the board and
        // the counter untouched.
        var result = Model.PourWater(from, to);
        if (result is null)
        {
            return false;
        }
        Board.PourWater(result);
        PoursStarted++;
        return true;
    }

    /// <summary>
    /// The source needs water and the target needs room, and the target must be empty or show the
    /// same top colour. The last condition rejects moving a full bottle with a single water into an
    /// empty one, which would change nothing but its place.
    /// </summary>
    private static bool CanPour(Bottle from, Bottle to) =>
        !from.IsEmpty() && to.GetEmptyVolume() > 0 && (to.IsEmpty() || to.Content[^1].ColorId == from.Content[^1].ColorId)
        && !(to.IsEmpty() && from.HasOnlyOneWater() && from.IsFull());

    /// <summary>Serves one shipped level as level 0, so the demo starts on it.</summary>
    private sealed class SingleLevelGateway(IGameDataGateway inner, int levelIndex) : IGameDataGateway
    {
        /// <summary>
        /// Shifts the index on the way in and relabels the level on the way out: with levelIndex
        /// 40, asking for level 0 loads level 40 and returns it with Index 0. The reward lookups
        /// shift in the same way.
        /// </summary>
        public Level GetLevel(int index) => inner.GetLevel(index + levelIndex) with { Index = index };

        public int GetLevelBalanceReward(int index) => inner.GetLevelBalanceReward(index + levelIndex);

        public int GetLevelGiftFillPercentReward(int index) => inner.GetLevelGiftFillPercentReward(index + levelIndex);

        public bool IsChestAvailableForLevel(int index) => false;
    }
}

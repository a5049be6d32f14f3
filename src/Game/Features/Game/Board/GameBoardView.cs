using System.Collections;
using System.Numerics;
using Tintvale.Engine.Logging;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// Lays the bottles out in the designer's rows (scaled down when a row would be too wide), forwards the bottle views'
/// taps and state changes, and turns pour results into pour animations, joining pours into one target. It runs the
/// animations' frame routines and keeps the ones still playing.
/// </summary>
public sealed class GameBoardView : Component, PourWaterAnimation.IHandler
{
    public const int RowBottlesCapacity = 6;
    public const int SingleRowLimit = 7;
    public const float ReferenceWidth = 1162f;
    public const int FirstAnimationOrder = 10;
    public const int AnimationOrderStep = 10;

    private int _animationsOrder = FirstAnimationOrder;
    private List<BottleView> _bottlesViews = [];
    private List<PourWaterAnimation> _pourWaterAnimations = [];
    private List<HorizontalLayout> _bottlesRows = [];
    private float _spacing;
    private float _rowsPitch;
    private bool _isRebuilding;
    private BoardArrangement? _arrangement;
    private bool _keyLabelsShown;

    public Action<GameBoardView, BottleView>? OnBoardBottleClickListener { get; set; }

    /// <summary>Shows the solver's hint (see <see cref="Layouts.BoardLayout"/>); cleared when a pour starts or the board is rebuilt.</summary>
    public SolverHintMarker? HintMarker { get; internal set; }

    public void ShowSolverHint(int fromBottleId, int toBottleId) => HintMarker?.Show(fromBottleId, toBottleId);

    public void ClearSolverHint() => HintMarker?.Clear();

    public Action<GameBoardView, BottleView>? OnBoardBottleStateListener { get; set; }

    /// <summary>Where bottles come from when no style references are set up (tests, the demo scene).</summary>
    public Func<Template?>? BottleTemplateSource { get; set; }

    internal void Bind(IEnumerable<HorizontalLayout> rows, float spacing, float rowsPitch)
    {
        _bottlesRows = [.. rows];
        _spacing = spacing;
        _rowsPitch = rowsPitch;
    }

    public IReadOnlyList<BottleView> BottlesViews => _bottlesViews;

    public IReadOnlyList<HorizontalLayout> BottlesRows => _bottlesRows;

    public IReadOnlyList<PourWaterAnimation> RunningAnimations => _pourWaterAnimations;

    public float Spacing => _spacing;

    /// <summary>Drawing order the next pour animation gets.</summary>
    public int NextAnimationOrder => _animationsOrder;

    public BottleView? SelectedBottleView
    {
        get
        {
            foreach (var view in _bottlesViews)
            {
                if (view.GetState() == BottleViewState.Selected)
                {
                    return view;
                }
            }
            return null;
        }
    }

    public bool IsPlayingPourWaterAnimation => _pourWaterAnimations.Count > 0;

    /// <summary>True from <see cref="BeginRebuild"/> to the next <see cref="SetBottles"/>: the views on screen no
    /// longer match the game, so pours and taps are ignored.</summary>
    public bool IsRebuilding => _isRebuilding;

    public void Initialize()
    {
        _bottlesViews = [];
        _pourWaterAnimations = [];
        _animationsOrder = FirstAnimationOrder;
    }

    /// <summary>
    /// Marks the bottles on screen as stale (the game already restarted while the board waits for its fade): until
    /// the next <see cref="SetBottles"/>, pour results and taps on them are dropped instead of animating old views.
    /// </summary>
    public void BeginRebuild()
    {
        _isRebuilding = true;
        ClearSolverHint();
        foreach (var view in _bottlesViews)
        {
            if (view.GetState() == BottleViewState.Selected)
            {
                view.SetSelected(false);
            }
        }
    }

    public void SetBottles(List<Bottle> bottles)
    {
        ArgumentNullException.ThrowIfNull(bottles);
        ClearSolverHint();
        Clear();
        _isRebuilding = false;
        var template = CurrentTemplate();
        var parent = _bottlesRows.Count > 0 ? _bottlesRows[0].SceneObject : SceneObject;
        for (var i = 0; i < bottles.Count; i++)
        {
            var bottle = bottles[i];
            var view = Templates.Instantiate<BottleView>(template, parent);
            view.Initialize();
            view.OnBottleClickListener = OnBottleClick;
            view.OnBottleStateListener = OnBottleState;
            view.SetBottleId(bottle.Id);
            view.SetVolume(bottle.Volume);
            view.ClearWater();
            foreach (var water in bottle.Content)
            {
                view.AddWaterView(CreateWaterView(view, water, water.Volume));
            }
            _bottlesViews.Add(view);
        }
        PlaceBottles();
        ApplyKeyLabels();
        foreach (var view in _bottlesViews)
        {
            view.UpdateWaterDrawing();
        }
    }

    /// <summary>How the rows are laid out; null = the designer's portrait rows. Setting it moves the bottles on screen
    /// into the new rows at once, keeping every view (selection, water, a pour under way).</summary>
    public BoardArrangement? Arrangement
    {
        get => _arrangement;
        set
        {
            _arrangement = value;
            PlaceBottles();
        }
    }

    /// <summary>The rows the bottles are spread over and how much they are shrunk, for the current arrangement.</summary>
    public BoardPlan Plan(int bottleCount, float preferredWidth)
    {
        var rows = Math.Max(1, _bottlesRows.Count);
        if (_arrangement is not { } fit)
        {
            var perRow = BottlesPerRow(bottleCount, rows);
            return new BoardPlan(perRow, BottleScale(perRow, preferredWidth), perRow < RowBottlesCapacity ? _spacing : 0f);
        }
        return fit.Plan(bottleCount, preferredWidth, _spacing, _rowsPitch, rows);
    }

    /// <summary>Each bottle shows the key that picks it (1 .. 9, 0, then Shift+1 ..), or none.</summary>
    public bool KeyLabelsShown
    {
        get => _keyLabelsShown;
        set
        {
            _keyLabelsShown = value;
            ApplyKeyLabels();
        }
    }

    /// <summary>The key that picks the bottle at <paramref name="index"/> in board order, or null beyond the twentieth.</summary>
    public static string? KeyLabelFor(int index) => index switch
    {
        < 0 or >= 20 => null,
        < 10 => ((index + 1) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "Shift+" + ((index - 9) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private void ApplyKeyLabels()
    {
        for (var i = 0; i < _bottlesViews.Count; i++)
        {
            if (_bottlesViews[i] != null)
            {
                _bottlesViews[i].KeyLabel = _keyLabelsShown ? KeyLabelFor(i) : null;
            }
        }
    }

    /// <summary>Puts the views into their rows, in board order, at the plan's scale.</summary>
    private void PlaceBottles()
    {
        if (_bottlesViews.Count == 0)
        {
            return;
        }
        var rows = Math.Max(1, _bottlesRows.Count);
        var plan = Plan(_bottlesViews.Count, _bottlesViews[0].PreferredLayoutSize.X);
        for (var i = 0; i < _bottlesViews.Count; i++)
        {
            var view = _bottlesViews[i];
            var rowIndex = Math.Min(i / Math.Max(1, plan.PerRow), rows - 1);
            if (_bottlesRows.Count > 0 && view.SceneObject.Parent != _bottlesRows[rowIndex].SceneObject)
            {
                view.SceneObject.SetParent(_bottlesRows[rowIndex].SceneObject, keepWorld: false);
            }
            // Rows list their bottles in board order, whichever row a bottle came from.
            view.Node.SetAsLastSibling();
            view.Node.LocalScale = new Vector2(plan.Scale, plan.Scale);
            if (view.Layout is { } layout)
            {
                // The row spaces its children by their preferred size, so it must see the scaled size.
                layout.PreferredWidth = view.PreferredLayoutSize.X * plan.Scale;
                layout.PreferredHeight = view.PreferredLayoutSize.Y;
            }
        }
        var active = new List<HorizontalLayout>(_bottlesRows.Count);
        foreach (var row in _bottlesRows)
        {
            row.Spacing = plan.Spacing;
            var hasChildren = row.SceneObject.Children.Count > 0;
            row.SceneObject.SetActive(hasChildren);
            if (hasChildren)
            {
                row.ApplyLayout();
                active.Add(row);
            }
        }
        ArrangeRows(active, plan.Scale);
    }

    /// <summary>n bottles on one row below 7, otherwise spread over the rows (the ceiling of n / rows each).</summary>
    public static int BottlesPerRow(int bottleCount, int rowCount)
    {
        if (bottleCount < SingleRowLimit)
        {
            return bottleCount;
        }
        var rows = Math.Max(1, rowCount);
        return (bottleCount + rows - 1) / rows;
    }

    /// <summary>1 up to a full row; beyond it the row is shrunk to the reference width.</summary>
    public static float BottleScale(int bottlesPerRow, float preferredWidth)
    {
        if (bottlesPerRow <= RowBottlesCapacity)
        {
            return 1f;
        }
        var width = Math.Max(bottlesPerRow, 1) * preferredWidth;
        return width > 0f ? Math.Clamp(ReferenceWidth / width, 0f, 1f) : 1f;
    }

    public void SetBottleSelected(int bottleId, bool selected) => FindBottleView(bottleId)?.SetSelected(selected);

    public void ShakeBottle(int bottleId) => FindBottleView(bottleId)?.Shake();

    public BottleView? FindBottleView(int bottleId)
    {
        foreach (var view in _bottlesViews)
        {
            if (view.GetBottleId() == bottleId)
            {
                return view;
            }
        }
        return null;
    }

    /// <exception cref="ArgumentException">No ids given.</exception>
    public bool ContainsBottles(int[] bottlesIds)
    {
        if (bottlesIds is null || bottlesIds.Length == 0)
        {
            throw new ArgumentException("Bottles ids must be non empty!", nameof(bottlesIds));
        }
        var found = 0;
        foreach (var view in _bottlesViews)
        {
            if (Array.IndexOf(bottlesIds, view.GetBottleId()) >= 0)
            {
                found++;
            }
        }
        return found == bottlesIds.Length;
    }

    /// <summary>Shows the layers as the game has them now (colours and hidden flags, animated).</summary>
    public void InvalidateBottlesWaters(List<Bottle> bottles)
    {
        ArgumentNullException.ThrowIfNull(bottles);
        foreach (var bottle in bottles)
        {
            var view = FindBottleView(bottle.Id);
            if (view is null)
            {
                continue;
            }
            foreach (var water in bottle.Content)
            {
                if (view.FindWaterView(water.Id) is { } waterView)
                {
                    waterView.SetColorId(water.ColorId);
                    waterView.SetHidden(water.IsHidden, animate: true);
                }
            }
        }
    }

    public void ForceBottlesWaving()
    {
        foreach (var view in _bottlesViews)
        {
            view.ForceWaving();
        }
    }

    /// <exception cref="InvalidOperationException">A bottle of the result has no view.</exception>
    /// <exception cref="BoardException">The source view lacks the layer the result pours from.</exception>
    public void PourWater(PourWaterResult pourWaterResult)
    {
        ArgumentNullException.ThrowIfNull(pourWaterResult);
        if (_isRebuilding)
        {
            VLLog.LogMessage($"Pour {pourWaterResult.FromBottle.Id} -> {pourWaterResult.ToBottle.Id} dropped: the board is being rebuilt.");
            return;
        }
        if (!ContainsBottles([pourWaterResult.FromBottle.Id, pourWaterResult.ToBottle.Id]))
        {
            throw new InvalidOperationException();
        }
        ClearSolverHint();
        var pouringIn = FindBottleView(pourWaterResult.ToBottle.Id)!;
        var pouringOut = FindBottleView(pourWaterResult.FromBottle.Id)!;
        // Checked before anything moves, so a mismatched result cannot leave bottles stuck half-way.
        pouringOut.GetWaterHandler(pourWaterResult.PourOutWaterId);
        var top = pourWaterResult.ToBottle.Content.Count > 0 ? pourWaterResult.ToBottle.Content[^1] : null;
        if (top is not null && !pouringIn.ContainsWater(top.Id))
        {
            pouringIn.AddWaterView(CreateWaterView(pouringIn, top, 0f));
        }
        foreach (var running in _pourWaterAnimations)
        {
            if (running.GetState() == WaterPouringAnimationState.Running && running.GetPouringInBottleId() == pouringIn.GetBottleId())
            {
                running.AddPouringOutBottle(pouringOut, pourWaterResult);
                return;
            }
        }
        var animation = new PourWaterAnimation(_animationsOrder, this);
        animation.Execute(pouringIn, pouringOut, pourWaterResult);
        _animationsOrder += AnimationOrderStep;
    }

    public void Clear()
    {
        StopAllRoutines();
        _animationsOrder = FirstAnimationOrder;
        _pourWaterAnimations.Clear();
        foreach (var view in _bottlesViews)
        {
            if (view == null)
            {
                continue;
            }
            view.SetBottlePouringState(BottleViewState.None);
            view.ClearWater();
            view.SceneObject.SetActive(false);
            view.SceneObject.SetParent(null, keepWorld: false);
            SceneObject.Destroy(view.SceneObject);
        }
        _bottlesViews.Clear();
        foreach (var row in _bottlesRows)
        {
            row.SceneObject.SetActive(false);
        }
    }

    public void OnPourWaterAnimationStart(PourWaterAnimation waterAnimation) => _pourWaterAnimations.Add(waterAnimation);

    public void OnPourWaterAnimationComplete(PourWaterAnimation waterAnimation) => _pourWaterAnimations.Remove(waterAnimation);

    public RoutineHandle StartAnimationRoutine(IEnumerator routine) => StartRoutine(routine);

    public void StopAnimationRoutine(RoutineHandle handle) => StopRoutine(handle);

    private void OnBottleClick(BottleView view)
    {
        if (_isRebuilding)
        {
            return;
        }
        OnBoardBottleClickListener?.Invoke(this, view);
    }

    private void OnBottleState(BottleView view) => OnBoardBottleStateListener?.Invoke(this, view);

    private Template CurrentTemplate()
    {
        var reference = GamesResourcesReferences.GetInstance()?.GetBottleViewReference();
        if (reference != null && reference.SourceTemplate is { } styled)
        {
            return styled;
        }
        return BottleTemplateSource?.Invoke()
            ?? BottleTemplates.Find(BottleTemplates.DefaultStyleId)
            ?? throw new Platform.Content.ResourceNotFoundException($"Bottles/{BottleTemplates.DefaultStyleId}",
                $"No bottle template: \"Bottles/{BottleTemplates.DefaultStyleId}\" is missing or damaged.");
    }

    private static WaterView CreateWaterView(BottleView bottle, Water water, float volume)
    {
        var view = WaterViewPool.PopOrCreate(bottle.WaterContainer.SceneObject);
        view.SetWaterId(water.Id);
        view.SetColorId(water.ColorId);
        view.SetHidden(water.IsHidden, animate: false);
        view.SetVolume(volume);
        return view;
    }

    /// <summary>Stacks the rows that hold bottles around the board's centre, closer when the bottles are shrunk.</summary>
    private void ArrangeRows(List<HorizontalLayout> activeRows, float scale)
    {
        if (_rowsPitch <= 0f || activeRows.Count == 0)
        {
            return;
        }
        var pitch = _rowsPitch * scale;
        var first = (activeRows.Count - 1) * 0.5f * pitch;
        for (var i = 0; i < activeRows.Count; i++)
        {
            var node = activeRows[i].Node;
            node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, first - i * pitch);
        }
    }
}

/// <summary>Bottles per row, their scale and the gap between them.</summary>
public readonly record struct BoardPlan(int PerRow, float Scale, float Spacing);

/// <summary>
/// A board that fills a given area: the row count (up to the board's rows) that lets the bottles be largest, never
/// above their designed size; fewer rows win a tie. The landscape screen uses it to spread the bottles over its width.
/// </summary>
/// <param name="Width">Row length available, in the board's units.</param>
/// <param name="Height">Height available for all rows, in the board's units.</param>
public sealed record BoardArrangement(float Width, float Height)
{
    public BoardPlan Plan(int bottleCount, float preferredWidth, float spacing, float rowPitch, int maxRows)
    {
        var best = new BoardPlan(Math.Max(bottleCount, 1), 0f, spacing);
        for (var rows = 1; rows <= Math.Max(1, maxRows); rows++)
        {
            var perRow = (Math.Max(bottleCount, 1) + rows - 1) / rows;
            if (rows > 1 && (perRow * (rows - 1)) >= bottleCount)
            {
                break;
            }
            var rowWidth = (perRow * preferredWidth) + ((perRow - 1) * spacing);
            var byWidth = rowWidth > 0f ? Width / rowWidth : 1f;
            var byHeight = rowPitch > 0f ? Height / (rows * rowPitch) : 1f;
            var scale = Math.Clamp(MathF.Min(byWidth, byHeight), 0.05f, 1f);
            if (scale > best.Scale + 0.001f)
            {
                best = new BoardPlan(perRow, scale, spacing * scale);
            }
        }
        return best;
    }
}

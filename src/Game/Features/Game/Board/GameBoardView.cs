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
        var rows = Math.Max(1, _bottlesRows.Count);
        var perRow = BottlesPerRow(bottles.Count, rows);
        var template = CurrentTemplate();
        for (var i = 0; i < bottles.Count; i++)
        {
            var bottle = bottles[i];
            var rowIndex = Math.Min(i / Math.Max(1, perRow), rows - 1);
            var row = _bottlesRows.Count > 0 ? _bottlesRows[rowIndex].SceneObject : SceneObject;
            var view = Templates.Instantiate<BottleView>(template, row);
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
            var scale = BottleScale(perRow, view.PreferredLayoutSize.X);
            view.Node.LocalScale = new Vector2(scale, scale);
            if (view.Layout is { } layout)
            {
                // The row spaces its children by their preferred size, so it must see the scaled size.
                layout.PreferredWidth = view.PreferredLayoutSize.X * scale;
                layout.PreferredHeight = view.PreferredLayoutSize.Y;
            }
            _bottlesViews.Add(view);
        }
        var active = new List<HorizontalLayout>(_bottlesRows.Count);
        foreach (var row in _bottlesRows)
        {
            row.Spacing = perRow < RowBottlesCapacity ? _spacing : 0f;
            var hasChildren = row.SceneObject.Children.Count > 0;
            row.SceneObject.SetActive(hasChildren);
            if (hasChildren)
            {
                row.ApplyLayout();
                active.Add(row);
            }
        }
        ArrangeRows(active);
        foreach (var view in _bottlesViews)
        {
            view.UpdateWaterDrawing();
        }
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
    private void ArrangeRows(List<HorizontalLayout> activeRows)
    {
        if (_rowsPitch <= 0f || activeRows.Count == 0)
        {
            return;
        }
        var scale = _bottlesViews.Count > 0 ? _bottlesViews[0].Node.LocalScale.Y : 1f;
        var pitch = _rowsPitch * scale;
        var first = (activeRows.Count - 1) * 0.5f * pitch;
        for (var i = 0; i < activeRows.Count; i++)
        {
            var node = activeRows[i].Node;
            node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, first - i * pitch);
        }
    }
}

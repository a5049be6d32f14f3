/*
 * Shows one bottle and animates it. Bind hands over a template's nodes and tuning and must come
 * first, since the content and container nodes throw until then; Initialize empties the layer list
 * and hooks the click. Adding or removing a layer, or setting the capacity, calls LayoutWaters,
 * which stacks the layers by their anchors. The pour setters tilt the content, shift its pivot and
 * shape the stream, while selection and return run as one routine at a time on the content's
 * anchored position. LateUpdate then fades the glow and draws the water from the state those calls
 * left.
 */
using System.Collections;
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Extentions;
using Tintvale.Game.Presenter;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// One bottle on the board: the glass, its stack of water views (bottom first), the pour stream and the confetti. It
/// knows its bottle id and capacity, rises when selected, tilts and moves during a pour while its water stays level,
/// and reports every change of its state to its listener. Its water is drawn by <see cref="WaterBands"/>.
/// </summary>
public sealed class BottleView : View
{
    public const float RaiseDuration = 0.1f;
    public const float LowerDuration = 0.3f;
    public const float ResetDuration = 0.3f;
    public const float LayerSideOffset = 300f;
    public const float FirstLayerBottomOffset = -50f;
    public const float StreamNodeWidth = 100f;
    public const float StreamWidthFactor = 0.7f;
    private const float GlowFadeSpeed = 9f;
    /// <summary>
    /// Lower end of the hint's pulse; the upper end is 1, the glow of a selected bottle.
    /// </summary>
    private const float HintGlowLow = 0.55f;
    private const float HintPulseSpeed = 6f;


    /// <summary>Glow of a bottle under the pointer: a hint of the selection's.</summary>
    public const float HoverGlow = 0.35f;

    /// <summary>
    /// The last entry is the top layer, which gives the stream and the confetti their colour.
    /// Layout relies on this order, since each layer starts where the one before it ends.
    /// </summary>
    private readonly List<WaterView> _watersViews = [];
    private BottleViewState _state;
    private int _bottleId;
    /// <summary>
    /// The bottle's capacity, not the amount of water in it; GetWaterVolume adds that up from the
    /// layers.
    /// </summary>
    private float _volume = 1f;
    /// <summary>
    /// Share of the container's height taken by one unit of water, 1 / capacity: 0.25 for a
    /// capacity of 4. SetVolume keeps it in step with _volume.
    /// </summary>
    private float _waterSectionSize = 1f;

    private RectNode? _contentTransform;
    private RectNode? _waterReferenceTransform;
    private RectNode? _waterTransform;
    private RectNode? _waterContainer;
    private RectNode? _glassTransform;
    private Vector2 _pivotPouringRightPosition;
    private Vector2 _pivotPouringLeftPosition;
    private Vector2 _pivotNormalPosition;
    private Vector2 _pouringAngleMinMax;
    private Vector3 _pouringOutOffset;
    private Vector2 _pouringWaterDurationMinMax;
    private float _rotationOffetMax;
    private Button? _selfButton;
    private LayoutElement? _layout;
    private Canvas? _canvas;
    private Vector2 _selectionOffset;
    private PouringWaterView? _pouringWaterView;
    private List<ParticleBurst> _confetti = [];
    private Image? _glow;
    private Text? _keyLabel;
    private static readonly Vector2 s_keyLabelSize = new(240f, 70f);
    private const float KeyLabelFontSize = 60f;
    private Vector2 _preferredSize;
    /// <summary>
    /// Starts with an empty outline so that the surface height and interior can be asked for
    /// without a null check; Bind replaces it with one built from the template's interior.
    /// </summary>
    private WaterBands _bands = new([]);

    /// <summary>
    /// The running rise, lowering or return. They all write the content's anchored position, so the
    /// old one is stopped before a new one starts, or the two would pull against each other.
    /// </summary>
    private RoutineHandle? _movement;
    /// <summary>
    /// Separate from the movement because a shake writes only the rotation, so a bottle can wobble
    /// while it is still rising or sinking.
    /// </summary>
    private RoutineHandle? _shake;
    private float _glowAlpha;
    private bool _isHinted;

    public Action<BottleView>? OnBottleClickListener { get; set; }

    public Action<BottleView>? OnBottleStateListener { get; set; }

    /// <summary>The template this view was made from; the board makes new bottles of the same style from it.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>The style id of the template (for logs and tests).</summary>
    public string StyleId { get; internal set; } = "";

    /// <summary>
    /// Copies the template's parts into the fields. Optional parts (button, canvas, stream, glow)
    /// may be null, and the methods that use them then do nothing for that part.
    /// </summary>
    internal void Bind(in BottleViewParts parts)
    {
        _contentTransform = parts.Content;
        _waterReferenceTransform = parts.WaterReference;
        _waterTransform = parts.Water;
        _waterContainer = parts.WaterContainer;
        _glassTransform = parts.Glass;
        _pivotNormalPosition = parts.PivotNormal;
        _pivotPouringLeftPosition = parts.PivotPouringLeft;
        _pivotPouringRightPosition = parts.PivotPouringRight;
        _pouringAngleMinMax = parts.PouringAngleMinMax;
        _pouringOutOffset = parts.PouringOutOffset;
        _pouringWaterDurationMinMax = parts.PouringWaterDurationMinMax;
        _rotationOffetMax = parts.RotationOffsetMax;
        _selfButton = parts.SelfButton;
        _layout = parts.Layout;
        _canvas = parts.Canvas;
        _selectionOffset = parts.SelectionOffset;
        _pouringWaterView = parts.PouringWater;
        _confetti = [.. parts.Confetti];
        _glow = parts.Glow;
        _preferredSize = parts.PreferredSize;
        _bands = new WaterBands(parts.Interior);
    }

    public RectNode WaterContainer => _waterContainer ?? throw NotBuilt();

    public RectNode ContentTransform => _contentTransform ?? throw NotBuilt();


    public RectNode? WaterReferenceTransform => _waterReferenceTransform;

    public RectNode? WaterGroupTransform => _waterTransform;

    public Vector3 PouringOutOffset => _pouringOutOffset;

    public LayoutElement? Layout => _layout;

    public Canvas? Canvas => _canvas;

    public PouringWaterView? PouringWater => _pouringWaterView;

    public IReadOnlyList<ParticleBurst> Confetti => _confetti;

    public IReadOnlyList<WaterView> WaterViews => _watersViews;

    /// <summary>Width and height the bottle asks of its row before any scaling.</summary>
    public Vector2 PreferredLayoutSize => _preferredSize;

    /// <summary>The pointer is over this bottle: it glows faintly.</summary>
    public bool IsHovered { get; set; }

    /// <summary>The bottle's key, shown under it while the keyboard is in use (null hides it).</summary>
    public string? KeyLabel
    {
        // A hidden label keeps its old text, so the active flag decides whether there is a key to
        // report.
        get => _keyLabel?.SceneObject.ActiveSelf == true ? _keyLabel.Content : null;
        set
        {
            if (value is null)
            {
                _keyLabel?.SceneObject.SetActive(false);
                return;
            }
            // Built on the first key only, so bottles that never show one carry no label node;
            // later keys reuse it.
            _keyLabel ??= CreateKeyLabel();
            _keyLabel.Content = value;
            _keyLabel.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// The label hangs from the view's own object rather than from the content, so it stays in
    /// place while the bottle rises or tilts. Its offset is half its height plus a gap of 6: -35 -
    /// 6 = -41 from the bottom centre.
    /// </summary>
    private Text CreateKeyLabel()
    {
        var obj = new SceneObject("KeyLabel", SceneObject);
        obj.Node.AnchorMin = new Vector2(0.5f, 0f);
        obj.Node.AnchorMax = new Vector2(0.5f, 0f);
        obj.Node.SizeDelta = s_keyLabelSize;
        obj.Node.AnchoredPosition = new Vector2(0f, (-s_keyLabelSize.Y / 2f) - 6f);
        return obj.AddComponent<Text>(t =>
        {
            t.FontSize = KeyLabelFontSize;
            t.Color = Color.FromHex("#FFFFFF");
            t.OutlineColor = Color.FromHex("#5A3C8C");
            t.OutlineWidth = 5f;
            t.Alignment = Platform.Rendering.TextAlignment.MiddleCenter;
        });
    }

    public Vector2 SelectionOffset => _selectionOffset;

    public Vector2 PouringAngleMinMax => _pouringAngleMinMax;

    public Vector2 PouringWaterDurationMinMax => _pouringWaterDurationMinMax;

    public Vector2 PivotNormalPosition => _pivotNormalPosition;

    public Vector2 PivotPouringLeftPosition => _pivotPouringLeftPosition;

    public Vector2 PivotPouringRightPosition => _pivotPouringRightPosition;

    public float RotationOffsetMax => _rotationOffetMax;

    /// <summary>World height of the top surface (the glass bottom when empty), as drawn in the last frame.</summary>
    public float SurfaceWorldHeight => _bands.SurfaceWorldHeight;

    /// <summary>The glass interior in world space, as of the last frame.</summary>
    public ReadOnlySpan<Vector2> InteriorWorld => _bands.InteriorWorld;

    public bool IsPouring => _state.IsPouring();

    public float BottleRotation
    {
        // Reads the world rotation but sets the local one, so the two agree only while the parent
        // nodes are not rotated.
        get => ContentTransform.WorldRotation;
        set => SetBottleRotation(value);
    }

    public Vector2 BottlePosition
    {
        get => ContentTransform.WorldPosition;
        set => ContentTransform.WorldPosition = value;
    }

    /// <summary>
    /// Forgets the layers without handing them to the pool, which is ClearWater's task, and resets
    /// the state without telling the listener.
    /// </summary>
    public void Initialize()
    {
        _watersViews.Clear();
        _state = BottleViewState.None;
        if (_selfButton != null)
        {
            // Removing the handler before adding it keeps a single subscription when Initialize
            // runs again; otherwise one click would be reported several times.
            _selfButton.OnClick -= OnSelfClick;
            _selfButton.OnClick += OnSelfClick;
        }
    }

    public void OnSelfClick() => OnBottleClickListener?.Invoke(this);

    public BottleViewState GetState() => _state;

    public int GetBottleId() => _bottleId;

    public void SetBottleId(int bottleId) => _bottleId = bottleId;

    public float GetVolume() => _volume;

    /// <summary>
    /// The capacity must be above zero, because the height of one unit is its inverse. Existing
    /// layers are laid out again, as their heights depend on it.
    /// </summary>
    public void SetVolume(int volume)
    {
        _volume = volume;
        _waterSectionSize = 1f / volume;
        LayoutWaters();
    }

    /// <summary>
    /// Only a real change gets past the first check, so the listener and the selection feedback do
    /// not repeat for the same state. The new state is stored before the listener runs, so GetState
    /// already returns it there.
    /// </summary>
    public void SetState(BottleViewState state)
    {
        if (_state == state)
        {
            return;
        }
        _state = state;
        OnBottleStateListener?.Invoke(this);
        if (_state == BottleViewState.Selected)
        {
            var app = App;
            // Without a running application there is no feedback, but the state change still
            // stands.
            app?.GetVibrationService().PlaySelectionVibration();
            app?.GetAudioService().PlayBottleSelectionSound();
        }
    }

    /// <exception cref="ArgumentException">The state is Selected: selection goes through <see cref="SetSelected"/>.</exception>
    public void SetBottlePouringState(BottleViewState state)
    {
        if (state == BottleViewState.Selected)
        {
            throw new ArgumentException($"{state} is not permitted!", nameof(state));
        }
        // The shake and the pour both write the rotation, so the shake has to end before the tilt
        // begins.
        if (state.IsPouring())
        {
            StopShake();
        }
        SetState(state);
    }

    public const float ShakeDuration = 0.35f;
    public const float ShakeDegrees = 7f;

    public bool IsShaking => _shake is { IsRunning: true };

    /// <summary>A short wobble about the bottle's base: this bottle cannot take that pour. Nothing while it pours.</summary>
    public void Shake()
    {
        if (IsPouring)
        {
            return;
        }
        StopShake();
        // The sine makes two full swings as t goes from 0 to 1, and the factor 1 - t damps them.
        // At t = 0.125 the angle is 7 × 1 × 0.875 = 6.125 degrees; at t = 1 it is 0, so the bottle
        // ends upright.
        _shake = StartRoutine(AnimationsUtils.ContinuesEnumerator(ShakeDuration, 0f,
            t => SetBottleRotation(ShakeDegrees * MathF.Sin(t * MathF.PI * 4f) * (1f - t))));
    }

    private void StopShake()
    {
        // The rotation is reset only when a running shake is cut short. With no shake running the
        // angle is left alone, so a call in the middle of a pour does not straighten the tilted
        // bottle.
        if (_shake is { IsRunning: true })
        {
            StopRoutine(_shake);
            SetBottleRotation(0f);
        }
        _shake = null;
    }

    /// <exception cref="InvalidOperationException">The bottle is pouring.</exception>
    public void SetSelected(bool selected)
    {
        if (IsPouring)
        {
            throw new InvalidOperationException($"Bottle {Name}.{_bottleId} can not be selected: is pouring!");
        }
        SetState(selected ? BottleViewState.Selected : BottleViewState.None);
        StopMovement();
        var content = ContentTransform;
        // Read after the old movement has stopped, so a bottle caught halfway continues from where
        // it is instead of jumping.
        var from = content.AnchoredPosition;
        var to = selected ? _selectionOffset : Vector2.Zero;
        var duration = selected ? RaiseDuration : LowerDuration;
        StartMovement(AnimationsUtils.ContinuesEnumerator(duration, 0f, t =>
        {
            var e = selected ? t.InterpolateAccelerateDeccelerate() : t.InterpolateDecelerate();
            content.AnchoredPosition = Vector2.Lerp(from, to, e);
        }), to);
    }

    /// <exception cref="ArgumentException">A layer with the same id is already here.</exception>
    public void AddWaterView(WaterView waterView)
    {
        ArgumentNullException.ThrowIfNull(waterView);
        var id = waterView.GetWaterId();
        if (ContainsWater(id))
        {
            throw new ArgumentException($"Water with id {id} already present in {Name}.{_bottleId}", nameof(waterView));
        }
        // The order of steps matters: the layer must be in the list for its index to be found, and
        // inside the container before LayoutWaters, which throws for a view outside it.
        _watersViews.Add(waterView);
        var container = WaterContainer.SceneObject;
        if (!ReferenceEquals(waterView.SceneObject.Parent, container))
        {
            waterView.SceneObject.SetParent(container, keepWorld: false);
        }
        // Keeps the order of the nodes the same as the order of the list, with the newest layer on
        // top.
        waterView.Node.SetAsLastSibling();
        LayoutWaters();
    }

    public void ClearWater()
    {
        foreach (var view in _watersViews)
        {
            if (view != null)
            {
                WaterViewPool.PushOrDestroy(view);
            }
        }
        _watersViews.Clear();
    }

    public void RemoveWater(WaterView waterView)
    {
        ArgumentNullException.ThrowIfNull(waterView);
        _watersViews.Remove(waterView);
        // The view is hidden and detached before it goes to the pool, so it no longer belongs to
        // this bottle when it is reused. The layout afterwards closes the gap it left.
        waterView.SceneObject.SetActive(false);
        waterView.SceneObject.SetParent(null, keepWorld: false);
        WaterViewPool.PushOrDestroy(waterView);
        LayoutWaters();
    }

    public WaterView? FindWaterView(int waterId)
    {
        foreach (var view in _watersViews)
        {
            if (view.GetWaterId() == waterId)
            {
                return view;
            }
        }
        return null;
    }

    public bool ContainsWater(int waterId) => FindWaterView(waterId) is not null;

    /// <exception cref="BoardException">No layer with that id.</exception>
    public BottleWaterHandler GetWaterHandler(int waterId)
    {
        var view = FindWaterView(waterId) ?? throw new BoardException($"Water with id {waterId} not found in bottle view {_bottleId}");
        return new BottleWaterHandler(this, view);
    }

    public float GetWaterVolume()
    {
        var sum = 0f;
        foreach (var view in _watersViews)
        {
            sum += view.GetVolume();
        }
        return sum;
    }

    /// <summary>
    /// Share of the capacity in use: 3 units in a bottle of 4 give 0.75. The result is not clamped
    /// here; GetPouringAngle clamps the fill it is given.
    /// </summary>
    public float GetBottleFill() => GetWaterVolume() / _volume;

    /// <summary>
    /// Goes in a straight line from the shortest to the longest duration by the share of the
    /// capacity poured. With limits of 0.5 and 1.5 and a capacity of 4, pouring 2 takes 0.5 + 1 ×
    /// 0.5 = 1.0; pouring more than the capacity counts as all of it.
    /// </summary>
    public float GetPouringDuration(float pouringVolume) =>
        _pouringWaterDurationMinMax.X + (_pouringWaterDurationMinMax.Y - _pouringWaterDurationMinMax.X) * Math.Clamp(pouringVolume / _volume, 0f, 1f);

    /// <summary>The emptier the bottle, the steeper the tilt; direction −1 mirrors it.</summary>
    public float GetPouringAngle(int direction, float bottleFill) =>
        (_pouringAngleMinMax.Y + Math.Clamp(bottleFill, 0f, 1f) * (_pouringAngleMinMax.X - _pouringAngleMinMax.Y)) * direction;

    /// <summary>A non-zero order draws the bottle in a layer of its own above the board; 0 puts it back.</summary>
    public void SetSortingOrder(int order)
    {
        if (_canvas == null)
        {
            return;
        }
        _canvas.OverrideSorting = order != 0;
        _canvas.SortingOrder = order;
    }

    /// <summary>The solver's hint pours from this bottle: its glow pulses until the hint is cleared.</summary>
    public bool IsHinted
    {
        get => _isHinted;
        set => _isHinted = value;
    }

    public void SetHiddenIndicatorEnabled(bool enabled)
    {
        foreach (var view in _watersViews)
        {
            view.SetHiddenIndicatorEnabled(enabled, animate: true);
        }
    }

    public void ForceWaving()
    {
        if (_watersViews.Count > 0)
        {
            _watersViews[^1].ForceWaving();
        }
    }

    /// <summary>A burst of confetti in the colour of the top layer (the first effect plays with its children).</summary>
    public void PlayConfettiVfx()
    {
        // An empty bottle has no top layer to take a colour from, so its confetti is all white.
        var color = _watersViews.Count > 0 ? _watersViews[^1].WaterColor : Color.White;
        foreach (var burst in _confetti)
        {
            burst.StartColorA = Color.White;
            burst.StartColorB = color;
        }
        if (_confetti.Count == 0)
        {
            return;
        }
        var first = _confetti[0];
        first.Play();
        foreach (var child in first.SceneObject.GetComponentsInChildren<ParticleBurst>(includeInactive: false))
        {
            // The search may return the first burst itself, which is already playing and must not
            // be started twice.
            if (!ReferenceEquals(child, first))
            {
                child.Play();
            }
        }
    }

    /// <summary>
    /// Places the stream at the content's current position and turns it upright, so the bottle
    /// should already be where it pours from. An empty bottle leaves the stream's last colour
    /// unchanged.
    /// </summary>
    public void SetPouringWaterVisible(bool visible)
    {
        var stream = _pouringWaterView;
        if (stream == null)
        {
            return;
        }
        stream.SceneObject.SetActive(visible);
        stream.Node.WorldPosition = ContentTransform.WorldPosition;
        stream.Node.WorldRotation = 0f;
        if (_watersViews.Count > 0)
        {
            stream.SetColorId(_watersViews[^1].GetColorId());
        }
    }

    public void SetPouringWaterWidth(float width)
    {
        if (_pouringWaterView != null)
        {
            _pouringWaterView.Node.LocalScale = new Vector2(StreamWidthFactor * width, 1f);
        }
    }

    public void SetPouringWaterLength(float length)
    {
        var stream = _pouringWaterView;
        if (stream == null)
        {
            return;
        }
        // The length is in world units and is divided by the view's scale to fit the node's local
        // size; a scale of 0 would divide by zero, so the length is then used as it is.
        var scale = Node.LossyScale.X;
        var referenceScale = _waterReferenceTransform?.LocalScale.Y ?? 1f;
        var bottomOffset = _waterContainer?.OffsetMin.Y ?? 0f;
        // For example, a preferred height of 400, a length of 300 at scale 0.5, a reference scale
        // of 1 and a bottom offset of 20 give 200 + 600 - 24 = 776. A negative result becomes 0 in
        // the next step.
        var height = _preferredSize.Y * 0.5f + (scale != 0f ? length / scale : length) - referenceScale * (bottomOffset + 4f);
        stream.Node.SizeDelta = new Vector2(StreamNodeWidth, MathF.Max(0f, height));
    }

    /// <summary>Ends the stream at <paramref name="target"/>'s surface (null: its full length).</summary>
    public void SetPouringWaterTarget(BottleView? target) => _pouringWaterView?.SetFloor(target);

    /// <summary>
    /// Tilts the content, then turns the stream and the water group back to level, since both would
    /// otherwise lean with the glass.
    /// </summary>
    public void SetBottleRotation(float rotation)
    {
        var content = ContentTransform;
        content.LocalRotation = rotation;
        if (_pouringWaterView != null)
        {
            _pouringWaterView.Node.WorldRotation = 0f;
        }
        if (_waterTransform is null)
        {
            return;
        }
        _waterTransform.WorldRotation = 0f;
        // Read after levelling, so this local angle is the turn that cancels the tilt. The
        // constant converts degrees to radians.
        var a = _waterTransform.LocalRotation * 0.017453292f;
        var t = MathF.Min(MathF.Abs(MathF.Sin(a)), 1f);
        // The lift grows slowly at first and then faster with the tilt: none when upright, 0.1 +
        // 0.2 = 0.3 of the maximum at 30 degrees (sine 0.5), all of it at 90.
        var lift = (0.2f * t + 0.8f * t * t) * Node.LossyScale.X * _rotationOffetMax;
        var reference = _waterReferenceTransform?.WorldPosition ?? content.WorldPosition;
        // Set from the reference node each time instead of added to the old position, so repeated
        // calls do not build up an error.
        _waterTransform.WorldPosition = reference + new Vector2(0f, lift);
    }

    /// <summary>Moves the content's pivot without moving the water reference on screen.</summary>
    public void SetPivotPosition(Vector2 pivot)
    {
        var content = ContentTransform;
        var anchor = _waterReferenceTransform ?? _glassTransform;
        // A new pivot shifts the content on screen. The anchor is measured before and after the
        // change and the content moved back by the difference; without a reference node or glass,
        // the content's own position is used.
        var before = anchor?.WorldPosition ?? content.WorldPosition;
        content.Pivot = pivot;
        var after = anchor?.WorldPosition ?? content.WorldPosition;
        content.WorldPosition += before - after;
    }

    /// <summary>
    /// Direction 1 takes the left pivot and any other value the right one.
    /// </summary>
    public void SetPouringOutPivotPosition(int direction) =>
        SetPivotPosition(direction == 1 ? _pivotPouringLeftPosition : _pivotPouringRightPosition);

    /// <summary>Where the content would be with the normal pivot at rest.</summary>
    public Vector2 GetInitialPosition()
    {
        var content = ContentTransform;
        var pivot = content.Pivot;
        var position = content.AnchoredPosition;
        // Puts the node at rest for a moment to measure it, then restores the pivot and position,
        // so a running movement carries on undisturbed. The rotation is not reset for the
        // measurement.
        content.Pivot = _pivotNormalPosition;
        content.AnchoredPosition = Vector2.Zero;
        var result = content.WorldPosition;
        content.Pivot = pivot;
        content.AnchoredPosition = position;
        return result;
    }

    /// <summary>
    /// Stops the movement and restores the normal pivot but leaves the bottle where it is on
    /// screen; ResetPosition does the same and then glides it back to rest.
    /// </summary>
    public void HoldPosition()
    {
        StopMovement();
        SetPivotPosition(_pivotNormalPosition);
    }

    public void ResetPosition()
    {
        StopMovement();
        SetPivotPosition(_pivotNormalPosition);
        var content = ContentTransform;
        StartMovement(AnimationsUtils.ContinuesEnumerator(ResetDuration, 0f, t =>
        {
            // Each step covers the fraction t of the distance still left, not of the original one,
            // so the glide closes faster than a straight line: from 100, a step at t = 0.5 leaves
            // 50, and one at t = 1 leaves 0.
            content.AnchoredPosition += (Vector2.Zero - content.AnchoredPosition) * t;
        }), Vector2.Zero);
    }

    /// <summary>Re-lays every water view (after a change of capacity or of the list).</summary>
    public void LayoutWaters()
    {
        foreach (var view in _watersViews)
        {
            LayoutWater(view);
        }
    }

    /// <exception cref="BoardException">The view is not inside this bottle's water container.</exception>
    public void LayoutWater(WaterView waterView)
    {
        ArgumentNullException.ThrowIfNull(waterView);
        if (_waterContainer is null || !ReferenceEquals(waterView.SceneObject.Parent, _waterContainer.SceneObject))
        {
            throw new BoardException();
        }
        // With a capacity of 4 and volumes of 1 and 2, the bottom layer spans 0 to 0.25 of the
        // container and the next 0.25 to 0.75. Changing one layer does not move those above it;
        // LayoutWaters does that.
        var k = _watersViews.IndexOf(waterView);
        var bottom = k > 0 ? _watersViews[k - 1].Node.AnchorMax.Y : 0f;
        var v = waterView.GetVolume();
        var top = MathF.Max(bottom, bottom + v * _waterSectionSize);
        var node = waterView.Node;
        node.AnchorMin = new Vector2(0f, bottom);
        node.AnchorMax = new Vector2(1f, top);
        node.Pivot = new Vector2(0.5f, 0.5f);
        var first = k <= 0;
        node.OffsetMin = new Vector2(-LayerSideOffset, first ? FirstLayerBottomOffset : 0f);
        // The bottom layer starts 50 units below the container, and its top edge rises to its
        // anchor as it fills: offset -50 at volume 0, which gives no height, -25 at 0.25, and 0
        // from 0.5 up.
        node.OffsetMax = new Vector2(LayerSideOffset, first ? FirstLayerBottomOffset * (1f - MathF.Min(2f * v, 1f)) : 0f);
        waterView.SetParentScale(_waterReferenceTransform?.LocalScale.Y ?? 1f);
        waterView.InvalidateRotation();
    }

    /// <summary>
    /// Runs late in the frame, so the drawing sees the tilt, position and layout already set during
    /// it.
    /// </summary>
    protected override void LateUpdate()
    {
        UpdateGlow();
        UpdateWaterDrawing();
    }

    protected override void OnDestroy()
    {
        _selfButton?.RemoveAllListeners();
    }

    /// <summary>Draws the water for the glass as it stands now.</summary>
    internal void UpdateWaterDrawing()
    {
        if (_glassTransform is not null && _waterContainer is not null)
        {
            _bands.Draw(_glassTransform, _waterContainer, _waterReferenceTransform, _watersViews, _bottleId, _waterSectionSize);
        }
    }

    private void UpdateGlow()
    {
        if (_glow == null)
        {
            return;
        }
        // Selection wins over a hint, and a hint over the pointer, which counts only while the
        // bottle has no other state. The hint swings between 0.55 and 1, passing 0.775 in the
        // middle.
        var target = _state == BottleViewState.Selected ? 1f
            : _isHinted ? HintGlowLow + ((1f - HintGlowLow) * 0.5f * (1f + MathF.Sin(Time.UnscaledTime * HintPulseSpeed)))
            : IsHovered && _state == BottleViewState.None ? HoverGlow : 0f;
        // The exponential makes the fade take the same time at any frame rate: at 60 frames a
        // second each frame closes about 14% of the gap.
        var k = 1f - MathF.Exp(-GlowFadeSpeed * Time.DeltaTime);
        _glowAlpha += (target - _glowAlpha) * k;
        // The fade alone would only creep towards its target; snapping within 0.01 lets it reach
        // exactly 0, at which the image is switched off.
        if (MathF.Abs(target - _glowAlpha) < 0.01f)
        {
            _glowAlpha = target;
        }
        _glow.Color = _glow.Color.WithAlpha(_glowAlpha);
        _glow.Enabled = _glowAlpha > 0f;
    }

    /// <summary>Runs a movement of the content; off screen (inactive) it jumps to where the movement ends.</summary>
    private void StartMovement(IEnumerator routine, Vector2 end)
    {
        // The caller stops the previous movement first. For an inactive bottle the routine is
        // dropped unstarted and only its end position is applied.
        if (!SceneObject.ActiveInHierarchy)
        {
            ContentTransform.AnchoredPosition = end;
            return;
        }
        _movement = StartRoutine(routine);
    }

    private void StopMovement()
    {
        _movement?.Stop();
        _movement = null;
    }

    private static InvalidOperationException NotBuilt() => new("The bottle view has not been built from a bottle template.");
}

/// <summary>What a bottle template gives its view: the designer-set nodes, widgets and tuning.</summary>
internal readonly record struct BottleViewParts(
    RectNode Content,
    RectNode Glass,
    RectNode WaterReference,
    RectNode Water,
    RectNode WaterContainer,
    Vector2 PivotNormal,
    Vector2 PivotPouringLeft,
    Vector2 PivotPouringRight,
    Vector2 PouringAngleMinMax,
    Vector3 PouringOutOffset,
    Vector2 PouringWaterDurationMinMax,
    float RotationOffsetMax,
    Button? SelfButton,
    LayoutElement? Layout,
    Canvas? Canvas,
    Vector2 SelectionOffset,
    PouringWaterView? PouringWater,
    IReadOnlyList<ParticleBurst> Confetti,
    Image? Glow,
    Vector2 PreferredSize,
    IReadOnlyList<Vector2> Interior);

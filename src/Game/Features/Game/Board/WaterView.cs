using System.Collections;
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// One water layer of a bottle: id, colour and (fractional, while a pour runs) volume; the hidden look with its mark;
/// the wave on its surface. Its rectangle in the bottle's level water group follows its volume; the bottle view turns
/// that into the band actually drawn, clipped to the glass and kept level as the glass tilts.
/// </summary>
public sealed class WaterView : View
{
    public const float HiddenFadeDuration = 0.3f;
    public const float IndicatorFadeDuration = 0.08f;
    public const float ForceWavingDuration = 0.3f;
    internal const int MaxColumns = 96;

    private static readonly Color s_transparentWhite = new(1f, 1f, 1f, 0f);

    private int _waterId;
    private int _colorId;
    private float _volume;
    private bool _isHidden;
    private bool _isWaving;
    private bool _isForceWaving;
    private bool _isHiddenIndicatorEnabled = true;
    private float _waveProgress;
    private float _minWaveProgress;
    private Vector2 _waveSize;
    private Color _visibleWaterColor = Color.White;
    private float _revealed = 1f;
    private WaterSymbolGraphic? _symbol;

    private AnimationsHandler? _animationsHandler;
    private Graphic? _idle;
    private Graphic? _wave;
    private RectNode? _waveTransform;
    private Image? _hiddenIndicator;
    private CanvasGroup? _hiddenIndicatorCanvasGroup;
    private Color _hiddenWaterColor = new(0.27f, 0.29f, 0.35f, 1f);
    private Color _hiddenIndicatorColor = Color.White;
    private Vector2 _maxWaveSize = new(160f, 22f);

    private RoutineHandle? _visibilityAnimation;
    private RoutineHandle? _waveAnimation;
    private RoutineHandle? _indicatorAnimation;

    private readonly WaterColumn[] _columns = new WaterColumn[MaxColumns];
    private Vector2 _shadeOrigin;
    private Vector2 _shadeAxis = Vector2.UnitX;
    private float _shadeHalfWidth = 1f;

    /// <summary>The colour symbol's graphic (see <see cref="Layouts.BottleLayout"/>); without one no symbol is drawn.</summary>
    internal void BindSymbol(WaterSymbolGraphic symbol)
    {
        _symbol = symbol;
        symbol.Owner = this;
        UpdateSymbol();
    }

    /// <summary>The parts a designer sets up; see <see cref="Layouts.BottleLayout"/>.</summary>
    internal void Bind(Graphic idle, Graphic wave, RectNode waveTransform, Image hiddenIndicator, CanvasGroup hiddenIndicatorCanvasGroup,
        Color hiddenWaterColor, Color hiddenIndicatorColor, Vector2 maxWaveSize, AnimationsHandler? animationsHandler = null)
    {
        _idle = idle;
        _wave = wave;
        _waveTransform = waveTransform;
        _hiddenIndicator = hiddenIndicator;
        _hiddenIndicatorCanvasGroup = hiddenIndicatorCanvasGroup;
        _hiddenWaterColor = hiddenWaterColor;
        _hiddenIndicatorColor = hiddenIndicatorColor;
        _maxWaveSize = maxWaveSize;
        _animationsHandler = animationsHandler;
        if (idle is WaterBodyGraphic body)
        {
            body.Owner = this;
        }
        if (wave is WaterSurfaceGraphic surface)
        {
            surface.Owner = this;
        }
    }

    public Color WaterColor => _visibleWaterColor;

    public RectNode WaterTransform => Node;

    public Color HiddenWaterColor => _hiddenWaterColor;

    public bool IsHidden => _isHidden;

    public bool IsWaving => _isWaving;

    public bool IsForceWaving => _isForceWaving;

    /// <summary>The wave is shown while either waving flag is set.</summary>
    public bool IsWaveShown => _isWaving || _isForceWaving;

    public Vector2 WaveSize => _waveSize;

    public float MinWaveSize => _minWaveProgress;

    public bool IsHiddenIndicatorEnabled => _isHiddenIndicatorEnabled;

    public Graphic? Body => _idle;

    public Graphic? Surface => _wave;

    public Image? HiddenIndicator => _hiddenIndicator;

    public CanvasGroup? HiddenIndicatorCanvasGroup => _hiddenIndicatorCanvasGroup;

    /// <summary>The band drawn in the last frame, as vertical slices in world space (filled in by the bottle).</summary>
    public ReadOnlySpan<WaterColumn> Columns => _columns.AsSpan(0, ColumnCount);

    public int ColumnCount { get; private set; }

    /// <summary>The top layer of its bottle: it carries the surface rim and the ripple.</summary>
    public bool IsSurface { get; internal set; }

    internal float DrawScale { get; private set; } = 1f;

    /// <summary>What the band in <see cref="Columns"/> was cut from, and its heights: the bottle cuts it again only when
    /// these change.</summary>
    internal BandKey DrawnBand { get; set; }

    internal float DrawnLow { get; set; }

    /// <summary>Grows with every change of <see cref="Columns"/>, so meshes made from them know when to be made again.</summary>
    internal int DrawingVersion { get; private set; }

    internal float DrawnHigh { get; set; }

    public WaterSymbolGraphic? Symbol => _symbol;

    /// <summary>Centre of the symbol in world space, as the bottle placed it in the last frame.</summary>
    public Vector2 SymbolCentre { get; private set; }

    /// <summary>Side of the symbol's square in world units (0: none).</summary>
    public float SymbolSize { get; private set; }

    /// <summary>The symbol shows: the switch is on and the layer's colour is not hidden (it fades in as it is revealed).</summary>
    public bool IsSymbolShown => _revealed > 0f && SymbolSize > 0f && Settings.ColorSymbolsSetting.Enabled;

    public void Initialize()
    {
        if (_animationsHandler == null)
        {
            _animationsHandler = AnimationsHandler.Instance;
        }
    }

    public void SetWaterId(int waterId) => _waterId = waterId;

    public int GetWaterId() => _waterId;

    public int GetColorId() => _colorId;

    public void SetVolume(float volume) => _volume = volume;

    public float GetVolume() => _volume;

    /// <summary>Remembers the colour; the pictures take it at the next <see cref="SetHidden"/>.</summary>
    public void SetColorId(int colorId)
    {
        _colorId = colorId;
        var c = WaterColorPalette.GetActiveInstance().GetColor(colorId);
        _visibleWaterColor = new Color(c.R, c.G, c.B, c.A);
        UpdateSymbol();
    }

    public void SetHidden(bool isHidden, bool animate)
    {
        StopAnimation(ref _visibilityAnimation);
        var changed = _isHidden != isHidden;
        _isHidden = isHidden;
        if (!changed || !animate || !CanAnimate())
        {
            ApplyColors(isHidden ? _hiddenWaterColor : _visibleWaterColor, isHidden ? _hiddenIndicatorColor : s_transparentWhite);
            return;
        }
        var target = isHidden ? _hiddenWaterColor : _visibleWaterColor;
        var indicatorFrom = isHidden ? s_transparentWhite : _hiddenIndicatorColor;
        var indicatorTo = isHidden ? _hiddenIndicatorColor : s_transparentWhite;
        _visibilityAnimation = Animate(AnimationsUtils.ContinuesEnumerator(HiddenFadeDuration, 0f, p =>
        {
            var current = _wave?.Color ?? _idle?.Color ?? target;
            ApplyColors(Color.Lerp(current, target, p), Color.Lerp(indicatorFrom, indicatorTo, p));
        }));
    }

    public void SetHiddenIndicatorEnabled(bool enabled, bool animate)
    {
        StopAnimation(ref _indicatorAnimation);
        _isHiddenIndicatorEnabled = enabled;
        var group = _hiddenIndicatorCanvasGroup;
        if (group == null)
        {
            return;
        }
        var target = enabled ? 1f : 0f;
        if (!animate || !CanAnimate())
        {
            group.Alpha = target;
            return;
        }
        var start = group.Alpha;
        _indicatorAnimation = Animate(AnimationsUtils.ContinuesEnumerator(IndicatorFadeDuration, 0f, p =>
        {
            if (group != null)
            {
                group.Alpha = start + (target - start) * p;
            }
        }));
    }

    public void SetWaving(bool waving)
    {
        _isWaving = waving;
        UpdateWave();
    }

    public void SetForceWaving(bool forceWaving)
    {
        _isForceWaving = forceWaving;
        UpdateWave();
    }

    public void SetWaveSize(float progress)
    {
        _waveProgress = progress;
        UpdateWave();
    }

    public float GetWaveSize() => _waveProgress;

    public void SetMinWaveSize(float minProgress)
    {
        _minWaveProgress = minProgress;
        UpdateWave();
    }

    /// <summary>Keeps the wave going and grows its floor to full over a moment (the level is won).</summary>
    public void ForceWaving()
    {
        StopAnimation(ref _waveAnimation);
        SetForceWaving(true);
        if (!CanAnimate())
        {
            SetMinWaveSize(1f);
            return;
        }
        _waveAnimation = Animate(AnimationsUtils.ContinuesEnumerator(ForceWavingDuration, 0f, SetMinWaveSize));
    }

    /// <summary>Undoes a vertical stretch of the water on the mark, so it stays round.</summary>
    public void SetParentScale(float scale)
    {
        if (_hiddenIndicator != null && scale != 0f)
        {
            _hiddenIndicator.Node.LocalScale = new Vector2(1f, 1f / scale);
        }
    }

    /// <summary>Keeps the mark upright in the world.</summary>
    public void InvalidateRotation()
    {
        if (_hiddenIndicator != null)
        {
            _hiddenIndicator.Node.WorldRotation = 0f;
        }
    }

    /// <summary>Stops the colour, wave and mark animations (the view goes back to the pool).</summary>
    internal void StopAnimations()
    {
        StopAnimation(ref _visibilityAnimation);
        StopAnimation(ref _waveAnimation);
        StopAnimation(ref _indicatorAnimation);
    }

    internal void ResetForPool()
    {
        StopAnimations();
        _isWaving = false;
        _isForceWaving = false;
        _minWaveProgress = 0f;
        _waveProgress = 0f;
        UpdateWave();
        SetHiddenIndicatorEnabled(true, animate: false);
        ColumnCount = 0;
        DrawingVersion++;
        DrawnBand = default;
        IsSurface = false;
    }

    internal void SetDrawing(ReadOnlySpan<WaterColumn> columns, Vector2 shadeOrigin, Vector2 shadeAxis, float shadeHalfWidth, float scale)
    {
        var n = Math.Min(columns.Length, _columns.Length);
        columns[..n].CopyTo(_columns);
        ColumnCount = n;
        DrawingVersion++;
        _shadeOrigin = shadeOrigin;
        _shadeAxis = shadeAxis;
        _shadeHalfWidth = MathF.Max(1e-3f, shadeHalfWidth);
        DrawScale = scale;
    }

    internal void ClearDrawing()
    {
        ColumnCount = 0;
        DrawingVersion++;
        DrawnBand = default;
    }

    internal void SetSymbolPlacement(Vector2 centre, float size)
    {
        SymbolCentre = centre;
        SymbolSize = size;
    }

    /// <summary>Position across the glass, −1 at one wall, 1 at the other.</summary>
    internal float AcrossGlass(Vector2 world) =>
        Math.Clamp(Vector2.Dot(world - _shadeOrigin, _shadeAxis) / _shadeHalfWidth, -1f, 1f);

    private void UpdateWave()
    {
        var w = MathF.Max(_minWaveProgress, _waveProgress);
        _waveSize = _maxWaveSize * w;
        if (_waveTransform is { } t)
        {
            var bottomLeft = t.OffsetMin;
            t.OffsetMax = bottomLeft + Math.Clamp(w, 0f, 1f) * (_waveSize - bottomLeft);
        }
    }

    private void ApplyColors(Color water, Color indicator)
    {
        // The symbol tells the colour, so it shows exactly as much as the "?" mark has faded.
        _revealed = _hiddenIndicatorColor.A > 0f ? Math.Clamp(1f - (indicator.A / _hiddenIndicatorColor.A), 0f, 1f) : (_isHidden ? 0f : 1f);
        UpdateSymbolTint();
        if (_idle != null)
        {
            _idle.Color = water;
        }
        if (_wave != null)
        {
            _wave.Color = water;
        }
        if (_hiddenIndicator != null)
        {
            _hiddenIndicator.Color = indicator;
        }
    }

    private void UpdateSymbol()
    {
        if (_symbol == null)
        {
            return;
        }
        _symbol.Sprite = ColorSymbols.LoadSprite(_colorId);
        UpdateSymbolTint();
    }

    private void UpdateSymbolTint()
    {
        if (_symbol != null)
        {
            var tone = ColorSymbols.ToneFor(_visibleWaterColor);
            _symbol.Color = tone.WithAlpha(tone.A * _revealed);
        }
    }

    private bool CanAnimate() => IsAlive && Application.IsPlaying;

    private RoutineHandle? Animate(IEnumerator routine)
    {
        var handler = _animationsHandler;
        if (handler == null)
        {
            handler = _animationsHandler = AnimationsHandler.Instance;
        }
        return handler.StartAnimationCoroutine(this, routine);
    }

    private void StopAnimation(ref RoutineHandle? handle)
    {
        handle?.Stop();
        handle = null;
    }
}

using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The water of one bottle, drawn as level bands clipped to the glass interior in world space. Each layer's band is the
/// height range its rectangle has in the upright glass, moved to the heights that hold the same area in the glass as it
/// is tilted now, so a layer keeps its volume on screen while the glass turns. The top layer gets the moving ripple,
/// which calms down once the bottle has stood still for a moment. A layer's band is cut again only when what shapes
/// it changed (the glass moved or turned, the layer's height, a moving surface): a board at rest costs little, and
/// draws the same frame over and over, which the window need not present again.
/// </summary>
internal sealed class WaterBands
{
    private const float ColumnStep = 8f;
    private const float IdleRipple = 1.3f;
    private const float RippleWavelength = 120f;
    private const float WaveAmplitudeShare = 0.32f;
    private const float RippleSpeed = 4.2f;

    /// <summary>Seconds of stillness before the idle ripple starts to calm, and how long it takes to die away.</summary>
    private const float RippleHold = 1.5f;
    private const float RippleFade = 1.5f;

    // The colour symbol: a share of one unit's height in the upright glass, and at most this share of the glass width.
    private const float SymbolUnitShare = 0.7f;
    private const float SymbolWidthShare = 0.62f;

    private readonly Vector2[] _interior;
    private readonly float _interiorHalfWidth;
    // Per-frame scratch for the geometry.
    private readonly Vector2[] _tiltedLocal;
    private readonly Vector2[] _tiltedWorld;
    private readonly WaterColumn[] _columnScratch = new WaterColumn[WaterView.MaxColumns];
    private GlassPose _pose = new(new Vector2(float.NaN), float.NaN, float.NaN);
    private Stillness _stillness;
    private float _disturbedAt = float.NegativeInfinity;

    /// <param name="interior">The glass interior polygon (convex), in the glass's own units.</param>
    public WaterBands(IReadOnlyList<Vector2> interior)
    {
        ArgumentNullException.ThrowIfNull(interior);
        _interior = [.. interior];
        _tiltedLocal = new Vector2[_interior.Length];
        _tiltedWorld = new Vector2[_interior.Length];
        var (minX, maxX) = (float.MaxValue, float.MinValue);
        foreach (var p in _interior)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        _interiorHalfWidth = _interior.Length > 0 ? MathF.Max(1f, (maxX - minX) / 2f) : 1f;
    }

    /// <summary>The glass interior in world space, as of the last drawing.</summary>
    public ReadOnlySpan<Vector2> InteriorWorld => _tiltedWorld;

    /// <summary>World height of the top surface (the glass bottom when empty), as of the last drawing.</summary>
    public float SurfaceWorldHeight { get; private set; }

    /// <summary>Turns the layers' upright height ranges into level bands in the glass as it stands now.</summary>
    /// <param name="seed">Shifts the ripple's phase, so bottles side by side do not ripple in step.</param>
    /// <param name="unitShare">One unit of water as a share of the container's height (1 / capacity).</param>
    public void Draw(RectNode glass, RectNode container, RectNode? reference, IReadOnlyList<WaterView> layers, int seed, float unitShare)
    {
        if (_interior.Length < 3)
        {
            return;
        }
        var origin = glass.WorldPosition;
        var rotation = glass.WorldRotation;
        var scale = glass.LossyScale.X;
        var pose = new GlassPose(origin, rotation, scale);
        if (pose != _pose)
        {
            _pose = pose;
            WaterGeometry.Transform(_interior, rotation, 1f, Vector2.Zero, _tiltedLocal);
            WaterGeometry.Transform(_interior, rotation, scale, origin, _tiltedWorld);
        }
        var tilted = MathF.Abs(rotation) > 0.01f;
        var r = rotation * (MathF.PI / 180f);
        var axis = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var containerBottom = ContainerBottomInGlass(container, reference);
        var containerHeight = container.Size.Y;
        var (glassLow, _) = WaterGeometry.HeightRange(_tiltedWorld);
        SurfaceWorldHeight = glassLow;
        var now = Time.GameTime;
        var ripple = IdleRipple * Calm(pose, layers, containerBottom, containerHeight, now);
        var phase = now * RippleSpeed;
        var (solvedRest, solvedLevel) = (float.NaN, 0f);
        var symbolSize = MathF.Min(containerHeight * unitShare * SymbolUnitShare, 2f * _interiorHalfWidth * SymbolWidthShare) * scale;
        for (var k = 0; k < layers.Count; k++)
        {
            var view = layers[k];
            var (restLow, restHigh) = RestBand(view.Node, containerBottom, containerHeight);
            var isSurface = k == layers.Count - 1;
            view.IsSurface = isSurface;
            var amplitude = isSurface ? ripple + (view.IsWaveShown ? view.WaveSize.Y * WaveAmplitudeShare : 0f) : 0f;
            var wave = amplitude > 0f
                ? new SurfaceWave(amplitude * scale, RippleWavelength * scale, phase + seed * 1.7f, origin.X)
                : SurfaceWave.Flat;
            var key = new BandKey(this, pose, restLow, restHigh, isSurface, wave.Amplitude, wave.Phase, symbolSize);
            if (view.DrawnBand == key)
            {
                // Nothing that shapes this band changed: last frame's slices still hold.
                if (isSurface && view.DrawnHigh > view.DrawnLow)
                {
                    SurfaceWorldHeight = MathF.Max(SurfaceWorldHeight, view.DrawnHigh);
                }
                continue;
            }
            // A layer starts where the one below it ends: that level is solved once.
            var low = !tilted ? restLow : restLow == solvedRest ? solvedLevel : WaterGeometry.LevelHeight(_interior, _tiltedLocal, restLow);
            var high = tilted ? WaterGeometry.LevelHeight(_interior, _tiltedLocal, restHigh) : restHigh;
            (solvedRest, solvedLevel) = (restHigh, high);
            low = origin.Y + low * scale;
            high = origin.Y + high * scale;
            if (!isSurface || !(high > low))
            {
                wave = SurfaceWave.Flat;
            }
            else
            {
                SurfaceWorldHeight = MathF.Max(SurfaceWorldHeight, high);
            }
            var count = high > low
                ? WaterGeometry.Columns(_tiltedWorld, low, high, ColumnStep * scale, wave, _columnScratch)
                : 0;
            view.SetDrawing(_columnScratch.AsSpan(0, count), origin, axis, _interiorHalfWidth * scale, scale);
            view.DrawnBand = key;
            view.DrawnLow = low;
            view.DrawnHigh = high;
            PlaceIndicator(view, count, symbolSize);
        }
    }

    private static (float Low, float High) RestBand(RectNode n, float containerBottom, float containerHeight) =>
        (containerBottom + n.AnchorMin.Y * containerHeight + n.OffsetMin.Y, containerBottom + n.AnchorMax.Y * containerHeight + n.OffsetMax.Y);

    /// <summary>How much of the idle ripple shows, 1 to 0: full while the bottle moves, turns, fills, empties or waves,
    /// dying away once it has stood still for a moment.</summary>
    private float Calm(GlassPose pose, IReadOnlyList<WaterView> layers, float containerBottom, float containerHeight, float now)
    {
        var top = layers.Count > 0 ? RestBand(layers[^1].Node, containerBottom, containerHeight).High : 0f;
        var waving = false;
        for (var i = 0; i < layers.Count; i++)
        {
            waving |= layers[i].IsWaveShown;
        }
        var stillness = new Stillness(pose, layers.Count, top, waving);
        if (stillness != _stillness || waving || now < _disturbedAt)
        {
            _stillness = stillness;
            _disturbedAt = now;
        }
        var still = now - _disturbedAt - RippleHold;
        return still <= 0f ? 1f : still >= RippleFade ? 0f : 1f - still / RippleFade;
    }

    private static float ContainerBottomInGlass(RectNode container, RectNode? reference)
    {
        // The water group sits at the reference point; the container's bottom edge is where layer heights start.
        var referenceY = reference?.AnchoredPosition.Y ?? 0f;
        return referenceY + container.AnchoredPosition.Y - container.Pivot.Y * container.Size.Y;
    }

    // The "?" of a hidden layer and the colour symbol sit at the middle of the drawn band (its area's centroid).
    private static void PlaceIndicator(WaterView view, int count, float symbolSize)
    {
        var mark = view.HiddenIndicator;
        if (count < 2)
        {
            view.SetSymbolPlacement(Vector2.Zero, 0f);
            return;
        }
        var columns = view.Columns;
        float sumH = 0f, sumX = 0f, sumY = 0f;
        for (var i = 0; i < count; i++)
        {
            var h = columns[i].High - columns[i].Low;
            sumH += h;
            sumX += columns[i].X * h;
            sumY += (columns[i].Low + columns[i].High) * 0.5f * h;
        }
        if (sumH <= 0f)
        {
            view.SetSymbolPlacement(Vector2.Zero, 0f);
            return;
        }
        var centre = new Vector2(sumX / sumH, sumY / sumH);
        view.SetSymbolPlacement(centre, symbolSize);
        if (mark != null)
        {
            mark.Node.WorldPosition = centre;
            mark.Node.WorldRotation = 0f;
        }
    }
}

/// <summary>Where the glass stands: a band is cut again when this changes.</summary>
internal readonly record struct GlassPose(Vector2 Origin, float Rotation, float Scale);

/// <summary>What a layer's band was cut from, as of its last drawing.</summary>
internal readonly record struct BandKey(WaterBands Owner, GlassPose Pose, float RestLow, float RestHigh, bool IsSurface, float Amplitude, float Phase,
    float SymbolSize);

/// <summary>What keeps the idle ripple going while it changes.</summary>
internal readonly record struct Stillness(GlassPose Pose, int Layers, float Top, bool Waving);

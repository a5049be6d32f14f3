using System.Numerics;

namespace Tintvale.Game.Board;

/// <summary>One vertical slice of a water band: its x and the water's lowest and highest y there (world units).</summary>
public struct WaterColumn
{
    public float X;
    public float Low;
    public float High;

    public WaterColumn(float x, float low, float high)
    {
        X = x;
        Low = low;
        High = high;
    }
}

/// <summary>
/// Geometry of water held in a convex glass interior, with the surface kept level whatever the tilt: the area below
/// a height, the height that holds a given area, and a band cut into vertical slices for drawing (so a wavy surface
/// and shading across the glass need no general triangulation). Allocation-free.
/// </summary>
public static class WaterGeometry
{
    // Halving a glass a few hundred units tall 22 times leaves well under a thousandth of a unit, below float precision there.
    private const int SolverIterations = 22;

    /// <summary>Area of the convex polygon below the line y = <paramref name="height"/>.</summary>
    public static float AreaBelow(ReadOnlySpan<Vector2> polygon, float height)
    {
        var n = polygon.Length;
        if (n < 3)
        {
            return 0f;
        }
        var sum = 0f;
        var count = 0;
        var first = Vector2.Zero;
        var previous = Vector2.Zero;
        static void Emit(Vector2 p, ref float s, ref int c, ref Vector2 f, ref Vector2 prev)
        {
            if (c == 0)
            {
                f = p;
            }
            else
            {
                s += prev.X * p.Y - p.X * prev.Y;
            }
            prev = p;
            c++;
        }
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[i + 1 < n ? i + 1 : 0];
            var aIn = a.Y <= height;
            var bIn = b.Y <= height;
            if (aIn)
            {
                Emit(a, ref sum, ref count, ref first, ref previous);
            }
            if (aIn != bIn)
            {
                var t = (height - a.Y) / (b.Y - a.Y);
                Emit(new Vector2(a.X + (b.X - a.X) * t, height), ref sum, ref count, ref first, ref previous);
            }
        }
        if (count < 3)
        {
            return 0f;
        }
        sum += previous.X * first.Y - first.X * previous.Y;
        return MathF.Abs(sum) / 2f;
    }

    public static (float Min, float Max) HeightRange(ReadOnlySpan<Vector2> polygon)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in polygon)
        {
            min = MathF.Min(min, p.Y);
            max = MathF.Max(max, p.Y);
        }
        return (min, max);
    }

    /// <summary>The height below which the convex polygon holds <paramref name="area"/> (bisection; clamped to the
    /// polygon's own heights).</summary>
    public static float HeightForArea(ReadOnlySpan<Vector2> polygon, float area)
    {
        var (low, high) = HeightRange(polygon);
        if (area <= 0f)
        {
            return low;
        }
        if (area >= AreaBelow(polygon, high))
        {
            return high;
        }
        for (var i = 0; i < SolverIterations; i++)
        {
            var mid = (low + high) * 0.5f;
            if (AreaBelow(polygon, mid) < area)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }
        return (low + high) * 0.5f;
    }

    /// <summary>
    /// Maps a height in the upright glass to the height in the tilted glass that holds the same area below it, so a
    /// layer keeps its volume as the glass turns. Heights outside the upright polygon keep their distance to its
    /// bottom or top (they are clipped away when drawn).
    /// </summary>
    public static float LevelHeight(ReadOnlySpan<Vector2> upright, ReadOnlySpan<Vector2> tilted, float uprightHeight)
    {
        var (uMin, uMax) = HeightRange(upright);
        var (tMin, tMax) = HeightRange(tilted);
        if (uprightHeight <= uMin)
        {
            return tMin - (uMin - uprightHeight);
        }
        if (uprightHeight >= uMax)
        {
            return tMax + (uprightHeight - uMax);
        }
        return HeightForArea(tilted, AreaBelow(upright, uprightHeight));
    }

    /// <summary>
    /// Cuts the part of the convex polygon between <paramref name="low"/> and <paramref name="high"/> into vertical
    /// slices: one at every polygon corner inside the band, plus about one every <paramref name="step"/> units so a
    /// surface wave can bend the top.
    /// Returns the number of columns written (0 when the band is empty).
    /// </summary>
    public static int Columns(ReadOnlySpan<Vector2> polygon, float low, float high, float step, in SurfaceWave surface,
        Span<WaterColumn> columns)
    {
        if (polygon.Length < 3 || high <= low || columns.Length < 2)
        {
            return 0;
        }
        var reachTop = high + MathF.Max(0f, surface.Reach);
        // x extent of the polygon inside the band [low, reachTop].
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var n = polygon.Length;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            if (a.Y >= low && a.Y <= reachTop)
            {
                minX = MathF.Min(minX, a.X);
                maxX = MathF.Max(maxX, a.X);
            }
            CrossAt(a, b, low, ref minX, ref maxX);
            CrossAt(a, b, reachTop, ref minX, ref maxX);
        }
        if (!(maxX > minX))
        {
            return 0;
        }
        // Sample positions: the uniform grid and the corners, merged in order.
        Span<float> xs = stackalloc float[Math.Min(columns.Length, 256)];
        var count = 0;
        var segments = step > 0f ? Math.Clamp((int)MathF.Ceiling((maxX - minX) / step), 1, xs.Length / 2) : 1;
        for (var s = 0; s <= segments && count < xs.Length; s++)
        {
            xs[count++] = minX + (maxX - minX) * s / segments;
        }
        for (var i = 0; i < n && count < xs.Length - 4; i++)
        {
            var a = polygon[i];
            if (a.X > minX && a.X < maxX && a.Y >= low - 0.01f && a.Y <= reachTop + 0.01f)
            {
                xs[count++] = a.X;
            }
            // Where an edge crosses the band's bottom or top the slices change slope: sample there too.
            var b = polygon[(i + 1) % n];
            AddCrossing(a, b, low, xs, ref count);
            AddCrossing(a, b, high, xs, ref count);
            if (reachTop > high)
            {
                AddCrossing(a, b, reachTop, xs, ref count);
            }
        }
        xs[..count].Sort();
        var written = 0;
        var lastX = float.NaN;
        var sweep = new SpanSweep(polygon);
        for (var i = 0; i < count && written < columns.Length; i++)
        {
            var x = xs[i];
            if (MathF.Abs(x - lastX) < 0.01f)
            {
                continue;
            }
            lastX = x;
            if (!sweep.At(x, out var spanLow, out var spanHigh))
            {
                continue;
            }
            var bottom = MathF.Max(spanLow, low);
            var top = high + surface.Offset(x);
            top = MathF.Min(top, spanHigh);
            if (top < bottom)
            {
                top = bottom;
            }
            columns[written++] = new WaterColumn(x, bottom, top);
        }
        return written >= 2 ? written : 0;
    }

    /// <summary>Lowest and highest y of the convex polygon on the vertical line at <paramref name="x"/>.</summary>
    public static bool VerticalSpan(ReadOnlySpan<Vector2> polygon, float x, out float low, out float high)
    {
        low = float.MaxValue;
        high = float.MinValue;
        var n = polygon.Length;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            var minX = MathF.Min(a.X, b.X);
            var maxX = MathF.Max(a.X, b.X);
            if (x < minX - 0.001f || x > maxX + 0.001f)
            {
                continue;
            }
            float y;
            if (MathF.Abs(b.X - a.X) < 1e-5f)
            {
                low = MathF.Min(low, MathF.Min(a.Y, b.Y));
                high = MathF.Max(high, MathF.Max(a.Y, b.Y));
                continue;
            }
            var t = Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f);
            y = a.Y + (b.Y - a.Y) * t;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return high >= low;
    }

    /// <summary>
    /// <see cref="VerticalSpan"/> for x in ascending order, walking the convex polygon's two chains from its leftmost to
    /// its rightmost corner instead of testing every edge at every x.
    /// </summary>
    private ref struct SpanSweep
    {
        private readonly ReadOnlySpan<Vector2> _polygon;
        private readonly int _start;
        private readonly int _forwardEdges;
        private int _forward;
        private int _backward;

        public SpanSweep(ReadOnlySpan<Vector2> polygon)
        {
            _polygon = polygon;
            int min = 0, max = 0;
            for (var i = 1; i < polygon.Length; i++)
            {
                if (polygon[i].X < polygon[min].X)
                {
                    min = i;
                }
                if (polygon[i].X > polygon[max].X)
                {
                    max = i;
                }
            }
            _start = min;
            // Edges from the leftmost corner forwards to the rightmost; the rest of the ring, walked backwards, is the
            // other chain. Both run left to right in a convex polygon.
            _forwardEdges = ((max - min) % polygon.Length + polygon.Length) % polygon.Length;
            _forward = 0;
            _backward = 0;
        }

        public bool At(float x, out float low, out float high)
        {
            low = float.MaxValue;
            high = float.MinValue;
            var n = _polygon.Length;
            Chain(x, ref _forward, _forwardEdges, 1, ref low, ref high);
            Chain(x, ref _backward, n - _forwardEdges, -1, ref low, ref high);
            return high >= low;
        }

        private readonly void Chain(float x, ref int cursor, int edges, int step, ref float low, ref float high)
        {
            // Edges wholly left of x are behind every later x too.
            while (cursor < edges && MathF.Max(Corner(cursor, step).X, Corner(cursor + 1, step).X) < x - 0.001f)
            {
                cursor++;
            }
            for (var e = cursor; e < edges; e++)
            {
                var a = Corner(e, step);
                var b = Corner(e + 1, step);
                if (MathF.Min(a.X, b.X) > x + 0.001f)
                {
                    break;
                }
                if (MathF.Max(a.X, b.X) < x - 0.001f)
                {
                    continue;
                }
                if (MathF.Abs(b.X - a.X) < 1e-5f)
                {
                    low = MathF.Min(low, MathF.Min(a.Y, b.Y));
                    high = MathF.Max(high, MathF.Max(a.Y, b.Y));
                    continue;
                }
                var t = Math.Clamp((x - a.X) / (b.X - a.X), 0f, 1f);
                var y = a.Y + (b.Y - a.Y) * t;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }

        private readonly Vector2 Corner(int k, int step)
        {
            var i = _start + (step == 1 ? k : -k);
            var n = _polygon.Length;
            return _polygon[i >= n ? i - n : i < 0 ? i + n : i];
        }
    }

    /// <summary>Rotates points about the origin by <paramref name="degrees"/> (counter-clockwise), scales and moves them.</summary>
    public static void Transform(ReadOnlySpan<Vector2> source, float degrees, float scale, Vector2 offset, Span<Vector2> result)
    {
        var r = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        for (var i = 0; i < source.Length; i++)
        {
            var p = source[i];
            result[i] = new Vector2((p.X * c - p.Y * s) * scale + offset.X, (p.X * s + p.Y * c) * scale + offset.Y);
        }
    }

    private static void AddCrossing(Vector2 a, Vector2 b, float y, Span<float> xs, ref int count)
    {
        if ((a.Y - y) * (b.Y - y) >= 0f || count >= xs.Length)
        {
            return;
        }
        var t = (y - a.Y) / (b.Y - a.Y);
        xs[count++] = a.X + (b.X - a.X) * t;
    }

    private static void CrossAt(Vector2 a, Vector2 b, float y, ref float minX, ref float maxX)
    {
        if ((a.Y - y) * (b.Y - y) > 0f || MathF.Abs(b.Y - a.Y) < 1e-6f)
        {
            return;
        }
        var t = (y - a.Y) / (b.Y - a.Y);
        var x = a.X + (b.X - a.X) * t;
        minX = MathF.Min(minX, x);
        maxX = MathF.Max(maxX, x);
    }
}

/// <summary>A moving ripple on a water surface: two travelling sines, in world units.</summary>
public readonly struct SurfaceWave
{
    public static readonly SurfaceWave Flat = default;

    public SurfaceWave(float amplitude, float wavelength, float phase, float originX)
    {
        Amplitude = amplitude;
        Wavelength = wavelength;
        Phase = phase;
        OriginX = originX;
    }

    public float Amplitude { get; }

    public float Wavelength { get; }

    public float Phase { get; }

    public float OriginX { get; }

    /// <summary>How far above the still surface the wave can reach.</summary>
    public float Reach => MathF.Abs(Amplitude);

    public float Offset(float x)
    {
        if (Amplitude == 0f || Wavelength <= 0f)
        {
            return 0f;
        }
        var k = 2f * MathF.PI / Wavelength;
        var u = (x - OriginX) * k;
        return Amplitude * (0.62f * MathF.Sin(u + Phase) + 0.38f * MathF.Sin(1.73f * u - 1.31f * Phase + 0.8f));
    }
}

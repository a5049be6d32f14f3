/*
 * Builds bottle outlines as point lists and provides the polygon tools to work on them. A Profile
 * grows through chained calls that append samples from its last point onwards, starting with
 * Start, and Mirrored then closes the half outline into a full ring. Poly works on such rings,
 * which do not repeat their first point: it measures the area, wraps points in a hull, thins
 * vertices and tests convexity. Coordinates have y up, so counter-clockwise rings have positive
 * area.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>The right half of a symmetric glass outline, sampled as a polyline from the bottom centre upwards (y up).</summary>
public sealed class Profile
{
    /// <summary>
    /// Target spacing of samples in pixels; smaller values give smoother outlines with more points.
    /// </summary>
    private const float Step = 1.5f;

    public List<SKPoint> Points { get; } = [];

    /// <summary>
    /// Throws while Points is empty, so Line and Cubic need a point before them; Arc and Curve can
    /// begin a profile.
    /// </summary>
    public SKPoint Last => Points[^1];

    public Profile Start(float x, float y)
    {
        Points.Add(new SKPoint(x, y));
        return this;
    }

    public Profile Line(float x, float y)
    {
        var a = Last;
        var b = new SKPoint(x, y);
        // Rounds up so that no piece exceeds Step: a 37-pixel line gets 25 pieces of 1.48. Max
        // also avoids a division by zero for a line of no length, which adds its end point once
        // more.
        var n = Math.Max(1, (int)MathF.Ceiling(SKPoint.Distance(a, b) / Step));
        // Starts at 1 because the start point is already in the list.
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            Points.Add(new SKPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
        }
        return this;
    }

    /// <summary>Arc around a centre from one angle to another (degrees, counter-clockwise positive, y up).</summary>
    public Profile Arc(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        var length = MathF.Abs(toDeg - fromDeg) * MathF.PI / 180f * r;
        // A quarter circle of radius 30 is 47.1 long and gets 32 pieces.
        var n = Math.Max(2, (int)MathF.Ceiling(length / Step));
        for (var i = 0; i <= n; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            // Skips a first sample that repeats the last point. If the arc starts elsewhere the
            // sample stays, and a straight edge joins the two.
            if (i == 0 && Points.Count > 0 && SKPoint.Distance(p, Last) < 0.01f)
            {
                continue;
            }
            Points.Add(p);
        }
        return this;
    }

    public Profile Cubic(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = Last;
        var p1 = new SKPoint(c1x, c1y);
        var p2 = new SKPoint(c2x, c2y);
        var p3 = new SKPoint(x, y);
        // The control polygon is at least as long as the curve, so the average spacing stays
        // within Step. Samples are even in t, not in distance.
        var approx = SKPoint.Distance(p0, p1) + SKPoint.Distance(p1, p2) + SKPoint.Distance(p2, p3);
        var n = Math.Max(4, (int)MathF.Ceiling(approx / Step));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            Points.Add(new SKPoint(
                u * u * u * p0.X + 3 * u * u * t * p1.X + 3 * u * t * t * p2.X + t * t * t * p3.X,
                u * u * u * p0.Y + 3 * u * u * t * p1.Y + 3 * u * t * t * p2.Y + t * t * t * p3.Y));
        }
        return this;
    }

    /// <summary>A curve given as half-width as a function of height, sampled between two heights.</summary>
    public Profile Curve(Func<float, float> halfWidth, float fromY, float toY)
    {
        // Counts by height alone, so samples lie further apart where the width changes quickly. A
        // span of 352 gives 235 pieces.
        var n = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(toY - fromY) / Step));
        for (var i = 0; i <= n; i++)
        {
            var y = fromY + (toY - fromY) * i / n;
            var p = new SKPoint(halfWidth(y), y);
            if (i == 0 && Points.Count > 0 && SKPoint.Distance(p, Last) < 0.01f)
            {
                continue;
            }
            Points.Add(p);
        }
        return this;
    }

    /// <summary>The widest half-width of the outline at a height.</summary>
    public float HalfWidthAt(float y)
    {
        // Stays 0 for a height outside the outline.
        var best = 0f;
        for (var i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            // Tests both orders of the end points, so falling segments count as well as rising
            // ones.
            if ((y < a.Y || y > b.Y) && (y < b.Y || y > a.Y))
            {
                continue;
            }
            // A level segment would divide by zero, so its wider end is taken. On the crystal's
            // first edge, (0, 5) to (67, 51), height 28 gives 33.5.
            var x = MathF.Abs(b.Y - a.Y) < 1e-4f ? Math.Max(a.X, b.X) : a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            best = Math.Max(best, x);
        }
        return best;
    }

    /// <summary>The closed outline: right half upwards, then the mirrored left half downwards.</summary>
    public List<SKPoint> Mirrored()
    {
        var result = new List<SKPoint>(Points);
        for (var i = Points.Count - 1; i >= 0; i--)
        {
            var p = Points[i];
            // Points on the axis are their own mirror image and would otherwise appear twice.
            if (p.X > 0.01f)
            {
                result.Add(new SKPoint(-p.X, p.Y));
            }
        }
        return result;
    }
}

public static class Poly
{
    /// <summary>Signed area with y up: positive for counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<SKPoint> pts)
    {
        // Shoelace sum over the edges, with the modulo closing the ring. Double precision limits
        // the rounding loss when large products cancel.
        double sum = 0;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return (float)(sum / 2);
    }

    /// <summary>Convex hull (monotone chain), counter-clockwise with y up, no collinear points.</summary>
    public static List<SKPoint> Hull(IEnumerable<SKPoint> input)
    {
        // The chains rely on this order, by x and then y. Fewer than three distinct points are
        // returned as they are.
        var pts = input.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3)
        {
            return pts;
        }
        static float Cross(SKPoint o, SKPoint a, SKPoint b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<SKPoint>();
        foreach (var p in pts)
        {
            // Pops points that make a right turn or lie straight on, leaving only left turns along
            // the lower chain.
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0)
            {
                hull.RemoveAt(hull.Count - 1);
            }
            hull.Add(p);
        }
        // Keeps the return pass from popping the finished lower chain, whose last point is where
        // the upper one starts.
        var lower = hull.Count + 1;
        for (var i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 0)
            {
                hull.RemoveAt(hull.Count - 1);
            }
            hull.Add(p);
        }
        // The upper chain ends on the starting point, which must not be listed twice.
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }

    /// <summary>Drops vertices until none is closer than tolerance to the chord of its neighbours.</summary>
    public static List<SKPoint> Simplify(List<SKPoint> pts, float tolerance, int maxPoints)
    {
        var result = new List<SKPoint>(pts);
        // One vertex goes per round, and distances are measured afresh because its neighbours now
        // have new chords. At least three points remain.
        while (result.Count > 3)
        {
            var bestIndex = -1;
            var bestDist = float.MaxValue;
            for (var i = 0; i < result.Count; i++)
            {
                var a = result[(i + result.Count - 1) % result.Count];
                var p = result[i];
                var b = result[(i + 1) % result.Count];
                var d = DistanceToLine(p, a, b);
                if (d < bestDist)
                {
                    bestDist = d;
                    bestIndex = i;
                }
            }
            // Both conditions must hold to stop, so maxPoints overrides the tolerance. A square of
            // side 2 with an extra midpoint loses the midpoint (distance 0), then stops at four
            // corners (distance 1.41) for tolerance 0.5 and maxPoints 8.
            if (bestDist > tolerance && result.Count <= maxPoints)
            {
                break;
            }
            result.RemoveAt(bestIndex);
        }
        return result;
    }

    /// <summary>
    /// Checks that the turns at all corners share one sign, for either winding. Nearly straight
    /// corners are ignored, so fewer than three points or a straight row count as convex.
    /// </summary>
    public static bool IsConvex(IReadOnlyList<SKPoint> pts)
    {
        var sign = 0;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-3f)
            {
                continue;
            }
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign)
            {
                return false;
            }
            sign = s;
        }
        return true;
    }

    private static float DistanceToLine(SKPoint p, SKPoint a, SKPoint b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        // When both neighbours coincide there is no line, so the distance to that point is used.
        if (len < 1e-5f)
        {
            return SKPoint.Distance(p, a);
        }
        // Twice the triangle's area divided by its base: the distance to the endless line, not to
        // the segment.
        return MathF.Abs(dx * (a.Y - p.Y) - (a.X - p.X) * dy) / len;
    }
}

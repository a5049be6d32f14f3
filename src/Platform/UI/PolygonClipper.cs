/*
 * Clips a polygon by cutting it against the line through each edge of a convex polygon in turn.
 * Each pass in Clip reads one scratch list and writes the other, then the two swap, so the
 * survivors of one cut are the input of the next. Side decides which points stay and Intersect
 * adds the points where the outline crosses the line. ClipBand builds a rectangle and sends it
 * through the same path.
 */
using System.Numerics;

namespace Tintvale.Platform.UI;

/// <summary>
/// Sutherland–Hodgman clipping of a polygon against a convex polygon (either winding), e.g. a horizontal water band
/// against the tilted interior of a glass. Allocation-free when given a result list to reuse.
/// </summary>
public static class PolygonClipper
{
    /// <summary>
    /// One buffer per thread, so threads can clip at the same time. It has no initializer, since
    /// that would run for only one thread; Clip creates the list on first use.
    /// </summary>
    [ThreadStatic]
    private static List<Vector2>? s_scratchA;

    [ThreadStatic]
    private static List<Vector2>? s_scratchB;

    /// <summary>Clips <paramref name="subject"/> to the convex <paramref name="clip"/>; the result (possibly empty) is
    /// written to <paramref name="result"/> in the subject's winding.</summary>
    public static void Clip(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, List<Vector2> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (subject.Length < 3 || clip.Length < 3)
        {
            return;
        }
        // Multiplying Side by this sign makes "inside" non-negative for either winding. A clip
        // polygon with zero area has no inside, so the result stays empty.
        var orientation = MathF.Sign(SignedArea(clip));
        if (orientation == 0)
        {
            return;
        }
        var input = s_scratchA ??= new List<Vector2>(16);
        var output = s_scratchB ??= new List<Vector2>(16);
        input.Clear();
        foreach (var p in subject)
        {
            input.Add(p);
        }
        for (var e = 0; e < clip.Length && input.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            output.Clear();
            for (var i = 0; i < input.Count; i++)
            {
                var current = input[i];
                // Adding Count - 1 before the modulo wraps the first point to the last: with 4
                // points, i = 0 gives 3.
                var previous = input[(i + input.Count - 1) % input.Count];
                // Zero counts as inside, so points exactly on the clip edge are kept.
                var currentIn = Side(a, b, current) * orientation >= 0;
                var previousIn = Side(a, b, previous) * orientation >= 0;
                if (currentIn)
                {
                    if (!previousIn)
                    {
                        // When the outline comes back in, the crossing must be added before the
                        // current point to keep the subject's order.
                        output.Add(Intersect(previous, current, a, b));
                    }
                    output.Add(current);
                }
                else if (previousIn)
                {
                    output.Add(Intersect(previous, current, a, b));
                }
            }
            (input, output) = (output, input);
        }
        if (input.Count >= 3)
        {
            result.AddRange(input);
        }
        input.Clear();
        output.Clear();
    }

    public static Vector2[] Clip(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip)
    {
        var result = new List<Vector2>();
        Clip(subject, clip, result);
        return result.ToArray();
    }

    /// <summary>The part of the convex polygon between two heights (a horizontal band).</summary>
    public static Vector2[] ClipBand(ReadOnlySpan<Vector2> convex, float yMin, float yMax)
    {
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var p in convex)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        if (yMax <= yMin || convex.Length < 3)
        {
            return Array.Empty<Vector2>();
        }
        // The band reaches one unit past the polygon on both sides, so only its top and bottom
        // cut. A square from 0 to 2 with a band from 0.5 to 1 leaves a strip 2 wide and 0.5 high.
        Span<Vector2> band = [new(minX - 1, yMin), new(maxX + 1, yMin), new(maxX + 1, yMax), new(minX - 1, yMax)];
        return Clip(band, convex);
    }

    /// <summary>Twice-signed area over two: positive for counter-clockwise polygons (y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    public static float Area(ReadOnlySpan<Vector2> polygon) => MathF.Abs(SignedArea(polygon));

    /// <summary>Fan indices (0, i, i+1) for a convex polygon of <paramref name="vertexCount"/> vertices.</summary>
    public static void TriangulateFan(int vertexCount, Span<int> indices)
    {
        // The span needs 3 * (vertexCount - 2) entries. Five vertices give 0,1,2, 0,2,3 and 0,3,4;
        // fewer than three write nothing.
        for (var i = 0; i < vertexCount - 2; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = i + 2;
        }
    }

    /// <summary>
    /// Works for either winding: the point is outside only when it lies left of one edge and right
    /// of another. A point on an edge gives zero there and counts as inside.
    /// </summary>
    public static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>
    /// Cross product of the edge and the point: positive when p is left of a→b with y up, zero on
    /// the line.
    /// </summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Finds where p1→p2 meets the infinite line through a and b. From (0,0) to (4,0) against the
    /// line x = 1 through (1,-1) and (1,1), t = 2 / 8 = 0.25, giving (1,0). Nearly parallel lines
    /// return p1 rather than dividing by almost zero.
    /// </summary>
    private static Vector2 Intersect(Vector2 p1, Vector2 p2, Vector2 a, Vector2 b)
    {
        var d = p2 - p1;
        var e = b - a;
        var denominator = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denominator) < 1e-12f)
        {
            return p1;
        }
        var t = ((a.X - p1.X) * e.Y - (a.Y - p1.Y) * e.X) / denominator;
        return p1 + d * t;
    }
}

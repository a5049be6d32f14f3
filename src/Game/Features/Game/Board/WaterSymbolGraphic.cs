using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The colour's symbol on a water layer: a square sprite, upright in the world, centred where its bottle placed it
/// and clipped to the band the layer draws (so it leaves with the water when the band thins or tilts away). Drawn as
/// a mesh: the symbol's square cut against each slice of the band, with texture coordinates carried along.
/// </summary>
public sealed class WaterSymbolGraphic : Graphic
{
    private const int MaxClipVertices = 12;

    public WaterSymbolGraphic() => RaycastTarget = false;

    public WaterView? Owner { get; internal set; }

    public Sprite? Sprite { get; set; }

    public override Texture? MainTexture => Sprite?.Texture;

    protected override void Draw(DrawContext context)
    {
        var owner = Owner;
        var sprite = Sprite;
        if (owner is null || sprite is null || !owner.IsSymbolShown || owner.ColumnCount < 2 || context.Alpha <= 0f || Color.A <= 0f)
        {
            return;
        }
        var half = owner.SymbolSize * 0.5f;
        var centre = owner.SymbolCentre;
        var rect = new Rect(centre.X - half, centre.Y - half, 2f * half, 2f * half);
        var columns = owner.Columns;
        var count = owner.ColumnCount;

        // First pass: how many vertices the clipped pieces need (at most MaxClipVertices each).
        Span<Vector2> piece = stackalloc Vector2[MaxClipVertices];
        Span<Vector2> scratch = stackalloc Vector2[MaxClipVertices];
        var vertexCount = 0;
        var indexCount = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var n = ClipSlice(columns[i], columns[i + 1], rect, piece, scratch);
            if (n >= 3)
            {
                vertexCount += n;
                indexCount += (n - 2) * 3;
            }
        }
        if (vertexCount == 0)
        {
            return;
        }

        var (vertices, indices) = context.ReserveMesh(vertexCount, indexCount);
        var vs = vertices.AsSpan();
        var ids = indices.AsSpan();
        var tint = context.Tint(Color);
        var texture = sprite.Texture;
        var source = sprite.SourceRect;
        var v = 0;
        var k = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var n = ClipSlice(columns[i], columns[i + 1], rect, piece, scratch);
            if (n < 3)
            {
                continue;
            }
            for (var j = 0; j < n; j++)
            {
                var p = piece[j];
                var u = (p.X - rect.X) / rect.Width;
                var w = 1f - ((p.Y - rect.Y) / rect.Height);
                var uv = new Vector2((source.X + (u * source.Width)) / texture.Width, (source.Y + (w * source.Height)) / texture.Height);
                vs[v + j] = new MeshVertex(p, tint, uv);
            }
            for (var j = 1; j < n - 1; j++)
            {
                ids[k++] = v;
                ids[k++] = v + j;
                ids[k++] = v + j + 1;
            }
            v += n;
        }
        context.SubmitMesh(this, vertices, indices, texture);
    }

    /// <summary>
    /// The part of the square inside one slice of the band (a quadrilateral with vertical sides between two columns),
    /// as a convex polygon written to <paramref name="result"/>; returns its vertex count.
    /// </summary>
    public static int ClipSlice(WaterColumn a, WaterColumn b, Rect rect, Span<Vector2> result, Span<Vector2> scratch)
    {
        if (b.X <= rect.X || a.X >= rect.X + rect.Width || b.X - a.X <= 1e-5f)
        {
            return 0;
        }
        result[0] = new Vector2(a.X, a.Low);
        result[1] = new Vector2(b.X, b.Low);
        result[2] = new Vector2(b.X, b.High);
        result[3] = new Vector2(a.X, a.High);
        var n = 4;
        n = ClipAxis(result, n, scratch, 0, rect.X, keepAbove: true);
        n = ClipAxis(scratch, n, result, 0, rect.X + rect.Width, keepAbove: false);
        n = ClipAxis(result, n, scratch, 1, rect.Y, keepAbove: true);
        n = ClipAxis(scratch, n, result, 1, rect.Y + rect.Height, keepAbove: false);
        return n;
    }

    /// <summary>One Sutherland–Hodgman step against x (axis 0) or y (axis 1) = <paramref name="edge"/>.</summary>
    private static int ClipAxis(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, int axis, float edge, bool keepAbove)
    {
        var written = 0;
        if (count == 0)
        {
            return 0;
        }
        var previous = input[count - 1];
        var previousIn = Inside(previous);
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var currentIn = Inside(current);
            if (currentIn != previousIn && written < output.Length)
            {
                var pc = axis == 0 ? previous.X : previous.Y;
                var cc = axis == 0 ? current.X : current.Y;
                var t = (edge - pc) / (cc - pc);
                output[written++] = Vector2.Lerp(previous, current, t);
            }
            if (currentIn && written < output.Length)
            {
                output[written++] = current;
            }
            previous = current;
            previousIn = currentIn;
        }
        return written;

        bool Inside(Vector2 p)
        {
            var c = axis == 0 ? p.X : p.Y;
            return keepAbove ? c >= edge : c <= edge;
        }
    }
}

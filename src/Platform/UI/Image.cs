using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;

namespace Tintvale.Platform.UI;

public enum ImageFillMethod
{
    /// <summary>No fill: the whole image.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>Clockwise from the top, like a clock hand.</summary>
    Radial360,
}

public enum ImageType
{
    /// <summary>Nine-slice when the sprite has borders, else stretched.</summary>
    Auto,

    /// <summary>Always stretched, even with borders.</summary>
    Simple,
}

/// <summary>Draws a sprite (or a plain tinted rectangle without one) over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>0..1 share shown by the fill method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal/vertical fills grow from the right/top instead of the left/bottom; radial runs anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its aspect ratio.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>World-units per sprite pixel for nine-slice borders (1 = borders keep their pixel size).</summary>
    public float BorderScale { get; set; } = 1f;

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>The sprite's own size (or 0 x 0 without one).</summary>
    public Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>Resizes the node to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            Node.SetSize(Sprite.Size);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        var rect = Node.Rect;
        if (rect.Width <= 0 || rect.Height <= 0 || Color.A <= 0f || context.Alpha <= 0f)
        {
            return;
        }
        var texture = Sprite?.Texture ?? Texture.White;
        var source = Sprite?.SourceRect ?? new Rect(0, 0, 1, 1);
        if (PreserveAspect && Sprite is not null)
        {
            rect = FitAspect(rect, Sprite.Size);
        }
        if (FillMethod != ImageFillMethod.None && _fillAmount < 1f)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }
            if (FillMethod == ImageFillMethod.Radial360)
            {
                DrawRadial(context, texture, source, rect);
                return;
            }
            (rect, source) = CropLinear(rect, source);
            context.DrawSprite(this, texture, source, rect, Color);
            return;
        }
        if (Sprite is { HasBorder: true } && Type == ImageType.Auto)
        {
            DrawSliced(context, Sprite, rect);
            return;
        }
        if (PreserveAspect)
        {
            context.DrawSprite(this, texture, source, rect, Color);
        }
        else
        {
            context.DrawNodeSprite(this, texture, source, Color);
        }
    }

    private static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0)
        {
            return rect;
        }
        var scale = MathF.Min(rect.Width / spriteSize.X, rect.Height / spriteSize.Y);
        var size = spriteSize * scale;
        var c = rect.Center;
        return new Rect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
    }

    private (Rect Rect, Rect Source) CropLinear(Rect rect, Rect source)
    {
        var f = _fillAmount;
        if (FillMethod == ImageFillMethod.Horizontal)
        {
            var w = rect.Width * f;
            var sw = source.Width * f;
            return FillFromEnd
                ? (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(source.XMax - sw, source.Y, sw, source.Height))
                : (new Rect(rect.X, rect.Y, w, rect.Height), new Rect(source.X, source.Y, sw, source.Height));
        }
        var h = rect.Height * f;
        var sh = source.Height * f;
        // Texture rows run top-down, world y runs bottom-up.
        return FillFromEnd
            ? (new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(source.X, source.Y, source.Width, sh))
            : (new Rect(rect.X, rect.Y, rect.Width, h), new Rect(source.X, source.YMax - sh, source.Width, sh));
    }

    private void DrawSliced(DrawContext context, Sprite sprite, Rect rect)
    {
        var b = sprite.Border;
        var s = sprite.SourceRect;
        var scale = BorderScale;
        // Shrink borders evenly when the rectangle is smaller than both borders together.
        var left = b.Left * scale;
        var right = b.Right * scale;
        var bottom = b.Bottom * scale;
        var top = b.Top * scale;
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        Span<float> us = [s.X, s.X + b.Left, s.XMax - b.Right, s.XMax];
        // Source rows from the top: world bottom row maps to the texture's bottom rows.
        Span<float> vs = [s.YMax, s.YMax - b.Bottom, s.Y + b.Top, s.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                var sw = us[col + 1] - us[col];
                var sh = vs[row] - vs[row + 1];
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0)
                {
                    continue;
                }
                context.DrawSprite(this, sprite.Texture, new Rect(us[col], vs[row + 1], sw, sh),
                    new Rect(xs[col], ys[row], w, h), Color);
            }
        }
    }

    private void DrawRadial(DrawContext context, Texture texture, Rect source, Rect rect)
    {
        // A fan from the centre over the rectangle's outline, swept clockwise from the top.
        const int Steps = 48;
        var count = Math.Max(1, (int)MathF.Ceiling(Steps * _fillAmount));
        var (vertices, indices) = context.ReserveMesh(count + 2, count * 3);
        var world = Node.LocalToWorld;
        var tint = context.Tint(Color);
        var center = rect.Center;
        var half = rect.Size / 2f;
        MeshVertex Vertex(Vector2 local)
        {
            var u = (local.X - rect.X) / rect.Width;
            var v = 1f - (local.Y - rect.Y) / rect.Height;
            var uv = new Vector2((source.X + u * source.Width) / texture.Width, (source.Y + v * source.Height) / texture.Height);
            return new MeshVertex(Vector2.Transform(local, world), tint, uv);
        }
        vertices[0] = Vertex(center);
        var sweep = _fillAmount * MathF.Tau * (FillFromEnd ? -1f : 1f);
        for (var i = 0; i <= count; i++)
        {
            var a = sweep * i / count;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Scale the direction out to the rectangle's edge.
            var k = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? 1f / MathF.Abs(dir.X) : float.MaxValue,
                MathF.Abs(dir.Y) > 1e-6f ? 1f / MathF.Abs(dir.Y) : float.MaxValue);
            vertices[i + 1] = Vertex(center + dir * k * half);
        }
        for (var i = 0; i < count; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = i + 2;
        }
        context.SubmitMesh(this, vertices, indices, texture);
    }
}

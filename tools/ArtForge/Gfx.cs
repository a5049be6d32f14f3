/*
 * Supplies the shared drawing tools: images, colours, paints, paths, repeatable random numbers and
 * text. Draw is the base for new pictures: it hands a transparent canvas to a callback and returns
 * a snapshot, and Resize is built on it. The paint and path helpers return new objects that the
 * caller must dispose. Fonts holds two typefaces for the whole process, and Load must run before
 * Bold or Medium is read. Canvas coordinates have y down, unlike the outlines made by Profile.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Small drawing helpers shared by every generator.</summary>
public static class Gfx
{
    /// <summary>
    /// Runs the callback before returning, so it may use locals that the caller disposes
    /// afterwards. Width and height must be positive.
    /// </summary>
    public static SKImage Draw(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        // The snapshot stays valid after the surface is disposed; the caller owns it.
        return surface.Snapshot();
    }

    /// <summary>
    /// The alpha argument replaces any alpha in the string, so "#80FF0000" comes out opaque by
    /// default.
    /// </summary>
    public static SKColor Hex(string hex, byte alpha = 255)
    {
        var c = SKColor.Parse(hex);
        return c.WithAlpha(alpha);
    }

    /// <summary>
    /// Blends the four channels separately, with t held to 0..1. Black to white at 0.5 gives 127.5,
    /// which Math.Round takes to the even 128.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes on the colour's own alpha, so lightening does not change opacity; Darken does
    /// the same with black.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Writes alpha last, while SKColor.Parse reads it first in eight-digit strings, so the result
    /// is not meant for Hex.
    /// </summary>
    public static string ToHex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}{c.Alpha:X2}";

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Spreads the colours evenly between the two heights; beyond them Clamp continues the end
    /// colours.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one position per colour, rising from 0 at top to 1 at bottom.
    /// </summary>
    public static SKPaint VerticalAt(float top, float bottom, SKColor[] colors, float[] positions) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, positions, SKShaderTileMode.Clamp),
    };

    public static SKPaint Horizontal(float left, float right, SKColor[] colors, float[]? positions = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0), colors, positions, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? positions = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, positions, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The floor of 0.1 keeps a sigma of zero usable, since a blur filter needs a positive value.
    /// </summary>
    public static SKPaint Blurred(SKColor color, float sigma) => new()
    {
        IsAntialias = true,
        Color = color,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.1f, sigma)),
    };

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }

    public static SKPath Polygon(IEnumerable<SKPoint> points)
    {
        var path = new SKPath();
        path.AddPoly(points.ToArray(), true);
        return path;
    }

    /// <summary>A soft drop shadow under a shape: the shape blurred and offset.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        // Paints the shadow alone, so call this before drawing the shape itself.
        using var paint = Blurred(color, sigma);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Glossy top sheen clipped to a shape: a white band fading down over its upper part.</summary>
    public static void Gloss(SKCanvas canvas, SKPath path, float top, float bottom, byte alphaTop = 120, byte alphaBottom = 0)
    {
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = Vertical(top, bottom, SKColors.White.WithAlpha(alphaTop), SKColors.White.WithAlpha(alphaBottom));
        // The rectangle is far wider than a picture because the clip gives the sides. It ends at
        // bottom, so an alphaBottom above 0 leaves a visible edge there.
        canvas.DrawRect(new SKRect(-10000, top, 10000, bottom), paint);
        canvas.Restore();
    }

    /// <summary>A shape grown outwards by a distance, with round joins.</summary>
    public static SKPath Grow(SKPath path, float by)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = by * 2,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var stroke = new SKPath();
        paint.GetFillPath(path, stroke);
        // The union with the original fills the middle of the outline ring. If the path operation
        // fails, an unchanged copy is returned.
        return path.Op(stroke, SKPathOp.Union) ?? new SKPath(path);
    }

    /// <summary>
    /// Op returns null when it fails; Union and Difference then fall back to a copy of the first
    /// path, Intersect to an empty one. The caller gets a new path in each case.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Tips and notches alternate, so a five-pointed star has ten vertices 36 degrees
            // apart. With y down, -90 puts the first tip at the top.
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return Polygon(pts);
    }

    /// <summary>A star with rounded points, for friendlier badges.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points, float corner)
    {
        using var sharp = Star(cx, cy, outer, inner, points);
        using var effect = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        var result = new SKPath();
        // Bakes the rounded corners into the geometry, so the result no longer depends on the
        // effect or the paint.
        paint.GetFillPath(sharp, result);
        return result;
    }

    /// <summary>A four-pointed sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.18f)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy - r);
        // The control point near the centre pulls the side inwards: r = 100 and waist 0.18 put it
        // 18 pixels away on both axes. A waist of 0.5 would give straight sides.
        path.QuadTo(cx + r * waist, cy - r * waist, cx + r, cy);
        path.QuadTo(cx + r * waist, cy + r * waist, cx, cy + r);
        path.QuadTo(cx - r * waist, cy + r * waist, cx - r, cy);
        path.QuadTo(cx - r * waist, cy - r * waist, cx, cy - r);
        path.Close();
        return path;
    }

    public static SKImage Resize(SKImage image, int width, int height)
    {
        return Draw(width, height, canvas =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            // Fills the whole target without keeping proportions; callers choose a matching size.
            canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        });
    }

    /// <summary>A tiny ordered dither (+-1 level) so long soft gradients do not band when scaled up.</summary>
    public static SKImage Dither(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        int[,] bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // Of the sixteen cells in the repeating 4x4 tile, the values 0 to 3 darken by one
                // level, 12 to 15 brighten, and the middle eight leave the pixel alone. The
                // changes cancel out, so average brightness holds except where a channel is
                // clamped.
                var d = bayer[y & 3, x & 3] < 4 ? -1 : bayer[y & 3, x & 3] > 11 ? 1 : 0;
                if (d == 0)
                {
                    continue;
                }
                bitmap.SetPixel(x, y, new SKColor(Clamp(c.Red + d), Clamp(c.Green + d), Clamp(c.Blue + d), c.Alpha));
            }
        }
        return SKImage.FromBitmap(bitmap);
    }

    /// <summary>
    /// Without the limit, 255 + 1 would wrap to 0 in the cast and leave black specks in white
    /// areas.
    /// </summary>
    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}

/// <summary>A small deterministic generator so every run writes the same bytes.</summary>
public sealed class Rng(uint seed)
{
    /// <summary>
    /// Xorshift maps zero to zero, so a zero seed would yield nothing but zeros and is replaced.
    /// Each draw moves this state on, so adding or reordering calls changes the numbers that
    /// follow.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        // xorshift32
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>
    /// Keeps the upper 24 bits, which a float holds exactly, and divides by 2^24. The result runs
    /// from 0 to just below 1.
    /// </summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// The cast drops the fraction, so Int(2, 5) gives 2, 3 or 4. An empty range returns
    /// minInclusive but still uses up a number.
    /// </summary>
    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));
}

public static class Fonts
{
    public const string BoldFile = "Fonts/Quicksand-Bold.ttf";
    public const string MediumFile = "Fonts/Quicksand-Medium.ttf";

    private static SKTypeface? s_bold;
    private static SKTypeface? s_medium;

    public static SKTypeface Bold => s_bold ?? throw new InvalidOperationException("Fonts are not loaded.");

    public static SKTypeface Medium => s_medium ?? throw new InvalidOperationException("Fonts are not loaded.");

    /// <summary>Baked text uses the same font the game ships, so it is read from the resource folder.</summary>
    public static void Load(string root)
    {
        var bold = Path.Combine(root, BoldFile);
        var medium = Path.Combine(root, MediumFile);
        // Both files are checked before either field is set, so a missing font leaves the earlier
        // state intact.
        if (!File.Exists(bold) || !File.Exists(medium))
        {
            throw new FileNotFoundException(
                $"Fonts missing under {root}/Fonts. Install fonts-quicksand and copy Quicksand-Bold.ttf and Quicksand-Medium.ttf there (see tools/ArtForge/README.md).");
        }
        s_bold = SKTypeface.FromFile(bold);
        s_medium = SKTypeface.FromFile(medium);
    }

    /// <summary>Text centred on a point, optionally with an outline drawn under the fill.</summary>
    public static void Centered(SKCanvas canvas, string text, float cx, float cy, float size, SKColor fill,
        SKColor? outline = null, float outlineWidth = 0, SKTypeface? typeface = null, SKPaint? fillPaint = null)
    {
        using var font = new SKFont(typeface ?? Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var bounds = path.TightBounds;
        canvas.Save();
        // Centres the visible ink rather than the baseline, so "a" and "g" get different baselines
        // at the same cy.
        canvas.Translate(cx - bounds.MidX, cy - bounds.MidY);
        if (outline is { } o && outlineWidth > 0)
        {
            // The stroke straddles the glyph edge and the fill then covers its inner half: a width
            // of 8 shows 4 pixels outside.
            using var stroke = Gfx.Stroke(o, outlineWidth);
            canvas.DrawPath(path, stroke);
        }
        using var paint = Gfx.Fill(fill);
        // A given fillPaint replaces the fill colour and stays the caller's to dispose. Its
        // gradient coordinates count from the text's own origin, because the canvas has been
        // moved.
        canvas.DrawPath(path, fillPaint ?? paint);
        canvas.Restore();
    }

    public static SKPath TextPath(string text, float cx, float cy, float size, SKTypeface? typeface = null)
    {
        using var font = new SKFont(typeface ?? Bold, size) { Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var bounds = path.TightBounds;
        // Moves the path itself instead of the canvas, so the caller can combine it with other
        // shapes in picture coordinates.
        path.Transform(SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY));
        return path;
    }
}

/*
 * Builds icon outlines as Skia paths from literal coordinates, with x growing to the right and y
 * growing downward. A typical icon draws bare lines or a polygon, turns the lines into fillable
 * outlines with StrokeToPath, softens straight-edged shapes with Rounded, then joins or cuts the
 * pieces with Gfx.Union and Gfx.Difference. ArcArrow and Arrowhead serve the two circular arrows,
 * while Speaker and Phone supply bodies for the sound and vibration icons. Nothing is shared
 * between calls, so they can run in any order. Intermediate paths are disposed inside each method,
 * and the returned path is left for the caller to dispose.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Icon glyphs as white-fillable paths in a 96 x 96 box.</summary>
public static class Icons
{
    /// <summary>
    /// The methods below use literal coordinates and do not read this value, so changing it alone
    /// rescales nothing.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Skia computes the area the pen would cover, so the result is a closed outline that can be
    /// filled, joined or cut like other shapes. Half the width falls on each side of the line, and
    /// a round cap adds the same half beyond each end: width 15 adds 7.5. The input path is left as
    /// it was and still belongs to the caller.
    /// </summary>
    private static SKPath StrokeToPath(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>
    /// The direction may have any length but zero, because it is divided by its own length to get a
    /// unit vector.
    /// </summary>
    private static SKPath Arrowhead(SKPoint tip, SKPoint direction, float length, float halfWidth)
    {
        var len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y);
        var d = new SKPoint(direction.X / len, direction.Y / len);
        // A quarter turn of the unit direction gives the sideways axis of the base. For direction
        // (0, 2), length 10 and half width 5, d is (0, 1), n is (-1, 0), and the base corners lie
        // 10 above the tip and 5 to either side.
        var n = new SKPoint(-d.Y, d.X);
        var baseCentre = new SKPoint(tip.X - d.X * length, tip.Y - d.Y * length);
        using var sharp = Gfx.Polygon([
            tip,
            new SKPoint(baseCentre.X + n.X * halfWidth, baseCentre.Y + n.Y * halfWidth),
            new SKPoint(baseCentre.X - n.X * halfWidth, baseCentre.Y - n.Y * halfWidth),
        ]);
        return Rounded(sharp, 3);
    }

    /// <summary>
    /// The corner effect applies to a fill paint, so GetFillPath bends the corners between straight
    /// segments without thickening the shape. Sharp points therefore end a little short of their
    /// original corner.
    /// </summary>
    private static SKPath Rounded(SKPath path, float corner)
    {
        using var effect = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>An arc arrow around a centre; sweep in degrees, clockwise on screen; the head sits at the end.</summary>
    private static SKPath ArcArrow(float cx, float cy, float r, float startDeg, float sweepDeg, float width)
    {
        using var arc = new SKPath();
        // Skia measures arc angles from the right-hand side, and positive ones run clockwise
        // because y points down.
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        using var body = StrokeToPath(arc, width);
        var end = (startDeg + sweepDeg) * MathF.PI / 180f;
        var endPoint = new SKPoint(cx + r * MathF.Cos(end), cy + r * MathF.Sin(end));
        var sign = MathF.Sign(sweepDeg);
        // This is the derivative of the circle, flipped for negative sweeps so that the head
        // follows the direction of travel. The sweep must not be zero, or the direction would have
        // no length. For Undo the end angle is 60 - 235 = -175 degrees, and the tangent comes to
        // about (-0.09, 1.00), which points down.
        var tangent = new SKPoint(-MathF.Sin(end) * sign, MathF.Cos(end) * sign);
        // The tip lies 1.2 widths past the arc's end and the head is 2.1 widths long, so its base
        // starts 0.9 widths before the end and overlaps the stroke, leaving no seam in the union.
        var tip = new SKPoint(endPoint.X + tangent.X * width * 1.2f, endPoint.Y + tangent.Y * width * 1.2f);
        using var head = Arrowhead(tip, tangent, width * 2.1f, width * 1.45f);
        return Gfx.Union(body, head);
    }

    public static SKPath Undo()
    {
        // Counter-clockwise arrow: the arc runs from the lower right over the top, the head points down on the left.
        return ArcArrow(52, 54, 24, 60, -235, 12);
    }

    /// <summary>
    /// Sweeping 290 degrees from -60 ends at 230, which leaves a 70 degree opening at the top for
    /// the head to point into.
    /// </summary>
    public static SKPath Restart() => ArcArrow(48, 50, 26, -60, 290, 12);

    public static SKPath Close()
    {
        using var lines = new SKPath();
        lines.MoveTo(26, 26);
        lines.LineTo(70, 70);
        // A new MoveTo starts a separate contour; a LineTo here would draw an extra edge down the
        // right side.
        lines.MoveTo(70, 26);
        lines.LineTo(26, 70);
        return StrokeToPath(lines, 15);
    }

    /// <summary>
    /// The round caps make each arm reach half + width / 2 from the centre, 31.5 with the defaults.
    /// The parameters let AddBottle place a small copy inside its badge.
    /// </summary>
    public static SKPath Plus(float cx = 48, float cy = 48, float half = 24, float width = 15)
    {
        using var lines = new SKPath();
        lines.MoveTo(cx - half, cy);
        lines.LineTo(cx + half, cy);
        lines.MoveTo(cx, cy - half);
        lines.LineTo(cx, cy + half);
        return StrokeToPath(lines, width);
    }

    public static SKPath Check()
    {
        using var line = new SKPath();
        line.MoveTo(24, 50);
        line.LineTo(41, 66);
        line.LineTo(72, 31);
        return StrokeToPath(line, 15);
    }

    public static SKPath Menu()
    {
        using var lines = new SKPath();
        // Bars 12 thick at a spacing of 20 leave 8 clear between them.
        foreach (var y in new[] { 28f, 48f, 68f })
        {
            lines.MoveTo(24, y);
            lines.LineTo(72, y);
        }
        return StrokeToPath(lines, 12);
    }

    public static SKPath Gear()
    {
        const int Teeth = 8;
        var pts = new List<SKPoint>();
        for (var i = 0; i < Teeth; i++)
        {
            var a = i * MathF.PI * 2 / Teeth;
            // This is a bit over half of a tooth's half pitch, about 11.7 degrees. The factors
            // below put the root corners at 14.6 degrees either side of the tooth's centre and the
            // tip corners at 8.8, so the teeth taper outward. Listing the four points in rising
            // angle keeps the 32-point polygon from crossing itself.
            var w = MathF.PI / Teeth * 0.52f;
            foreach (var (da, r) in new[] { (-w * 1.25f, 27f), (-w * 0.75f, 38f), (w * 0.75f, 38f), (w * 1.25f, 27f) })
            {
                pts.Add(new SKPoint(48 + r * MathF.Cos(a + da), 48 + r * MathF.Sin(a + da)));
            }
        }
        using var sharp = Gfx.Polygon(pts);
        using var rounded = Rounded(sharp, 4);
        // Between teeth the polygon runs straight at radius 27 or less. The circle of radius 30
        // covers those flats, so the body looks round and the teeth stand 8 proud of it.
        using var body = Gfx.Union(rounded, Gfx.Circle(48, 48, 30));
        using var hole = Gfx.Circle(48, 48, 12);
        return Gfx.Difference(body, hole);
    }

    public static SKPath Bag()
    {
        using var body = new SKPath();
        body.MoveTo(22, 38);
        body.LineTo(74, 38);
        body.LineTo(78, 80);
        body.LineTo(18, 80);
        body.Close();
        using var soft = Rounded(body, 8);
        using var handleLine = new SKPath();
        // The upper half of this oval ends at y 34, and the caps of the 8-wide stroke carry it to
        // y 38, the bag's top edge. Move the oval, the width and the bag together.
        handleLine.AddArc(new SKRect(34, 18, 62, 50), 180, 180);
        using var handle = StrokeToPath(handleLine, 8);
        using var bag = Gfx.Union(soft, handle);
        // Two small dots where the handle meets the bag, cut out for a sewn look.
        using var dots = Gfx.Union(Gfx.Circle(34, 50, 4), Gfx.Circle(62, 50, 4));
        return Gfx.Difference(bag, dots);
    }

    public static SKPath Lock()
    {
        using var shackleLine = new SKPath();
        shackleLine.MoveTo(34, 46);
        shackleLine.LineTo(34, 36);
        // Passing false continues the current contour with a line from the leg to the arc's start
        // at (34, 34), so the shackle is stroked as one piece. Its legs end at y 46, inside the
        // body that starts at y 42, which hides their caps.
        shackleLine.ArcTo(new SKRect(34, 20, 62, 48), 180, 180, false);
        shackleLine.LineTo(62, 46);
        using var shackle = StrokeToPath(shackleLine, 9);
        using var body = Gfx.RoundRect(new SKRect(24, 42, 72, 80), 10);
        using var all = Gfx.Union(shackle, body);
        using var keyhole = Gfx.Union(Gfx.Circle(48, 57, 6), Gfx.RoundRect(new SKRect(45, 58, 51, 70), 3));
        return Gfx.Difference(all, keyhole);
    }

    /// <summary>
    /// Sound and SoundOff share this body so that it stays put when one icon replaces the other. It
    /// ends at x 48, leaving the right half for waves or a cross.
    /// </summary>
    private static SKPath Speaker()
    {
        using var shape = Gfx.Polygon([new(16, 38), new(30, 38), new(48, 22), new(48, 74), new(30, 58), new(16, 58)]);
        return Rounded(shape, 4);
    }

    public static SKPath Sound()
    {
        using var speaker = Speaker();
        using var waves = new SKPath();
        // Both arcs span 50 degrees either side of straight right. AddArc opens a new contour each
        // time, so no line joins the two waves.
        waves.AddArc(new SKRect(44, 36, 68, 60), -50, 100);
        waves.AddArc(new SKRect(42, 24, 82, 72), -50, 100);
        using var stroked = StrokeToPath(waves, 7);
        return Gfx.Union(speaker, stroked);
    }

    public static SKPath SoundOff()
    {
        using var speaker = Speaker();
        using var cross = new SKPath();
        cross.MoveTo(58, 38);
        cross.LineTo(78, 58);
        cross.MoveTo(78, 38);
        cross.LineTo(58, 58);
        using var stroked = StrokeToPath(cross, 8);
        return Gfx.Union(speaker, stroked);
    }

    private static SKPath Phone()
    {
        using var outer = Gfx.RoundRect(new SKRect(33, 16, 63, 80), 8);
        using var screen = Gfx.RoundRect(new SKRect(39, 24, 57, 66), 3);
        // Cutting out the screen leaves side walls 6 wide.
        using var frame = Gfx.Difference(outer, screen);
        return Gfx.Union(frame, Gfx.Circle(48, 73, 3));
    }

    public static SKPath Vibration()
    {
        using var phone = Phone();
        using var buzz = new SKPath();
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign mirrors the zigzag about x 48: the left one runs between 24 and 18, the
            // right one between 72 and 78.
            var x = 48 + side * 24;
            buzz.MoveTo(x, 30);
            buzz.LineTo(x + side * 6, 38);
            buzz.LineTo(x, 46);
            buzz.LineTo(x + side * 6, 54);
            buzz.LineTo(x, 62);
        }
        using var stroked = StrokeToPath(buzz, 5);
        return Gfx.Union(phone, stroked);
    }

    /// <summary>
    /// Cutting a 16-wide gap before adding the 7-wide bar leaves 4.5 clear on each side, without
    /// which the bar would melt into a one-colour icon. The line is fixed, so the icon should fill
    /// the usual box. It is not disposed here.
    /// </summary>
    public static SKPath Slash(SKPath icon)
    {
        using var line = new SKPath();
        line.MoveTo(20, 20);
        line.LineTo(76, 76);
        using var gap = StrokeToPath(line, 16);
        using var cut = Gfx.Difference(icon, gap);
        using var bar = StrokeToPath(line, 7);
        return Gfx.Union(cut, bar);
    }

    public static SKPath Play()
    {
        // The corners average to (48, 48), so the triangle is centred by weight, not by its
        // bounds.
        using var tri = Gfx.Polygon([new(34, 22), new(76, 48), new(34, 74)]);
        return Rounded(tri, 7);
    }

    public static SKPath Bottle()
    {
        using var outline = new SKPath();
        outline.MoveTo(40, 14);
        outline.LineTo(56, 14);
        outline.MoveTo(42, 16);
        outline.LineTo(42, 30);
        outline.CubicTo(42, 36, 30, 38, 30, 46);
        outline.LineTo(30, 76);
        outline.CubicTo(30, 82, 34, 84, 40, 84);
        outline.LineTo(56, 84);
        outline.CubicTo(62, 84, 66, 82, 66, 76);
        outline.LineTo(66, 46);
        outline.CubicTo(66, 38, 54, 36, 54, 30);
        outline.LineTo(54, 16);
        using var glass = StrokeToPath(outline, 7);
        // The inner faces of the 7-wide glass lie at x 33.5 and 62.5 and y 80.5, so the water
        // keeps a 2.5 gap from walls and floor.
        using var water = Gfx.RoundRect(new SKRect(36, 56, 60, 78), 5);
        return Gfx.Union(glass, water);
    }

    public static SKPath AddBottle()
    {
        using var bottle = Bottle();
        var m = SKMatrix.CreateScale(0.86f, 0.86f);
        // PostConcat applies the shift after the scale, so the shift itself is not shrunk: (50,
        // 50) goes to (43, 43), then to (41, 53).
        m = m.PostConcat(SKMatrix.CreateTranslation(-2, 10));
        using var small = new SKPath(bottle);
        small.Transform(m);
        // The ring of radius 19 is cut from the bottle and the disc has radius 15, which leaves a
        // gap of 4 around the badge. The plus reaches 10.5 from the centre and so stays a closed
        // hole in the disc.
        using var ring = Gfx.Circle(70, 26, 19);
        using var cut = Gfx.Difference(small, ring);
        using var disc = Gfx.Circle(70, 26, 15);
        using var plus = Plus(70, 26, 8, 5);
        using var badge = Gfx.Difference(disc, plus);
        return Gfx.Union(cut, badge);
    }

    public static SKPath Picture()
    {
        using var frame = Gfx.RoundRect(new SKRect(16, 22, 80, 74), 9);
        using var inner = Gfx.RoundRect(new SKRect(23, 29, 73, 67), 4);
        using var ring = Gfx.Difference(frame, inner);
        // The hills' base and sides coincide with the frame's inner edge, so the union fuses them
        // with the frame.
        using var hills = new SKPath();
        hills.MoveTo(23, 67);
        hills.LineTo(40, 46);
        hills.LineTo(52, 58);
        hills.LineTo(60, 50);
        hills.LineTo(73, 64);
        hills.LineTo(73, 67);
        hills.Close();
        using var withHills = Gfx.Union(ring, hills);
        return Gfx.Union(withHills, Gfx.Circle(60, 38, 5));
    }

    public static SKPath Question() => Fonts.TextPath("?", 48, 48, 76);

    /// <summary>A light bulb: the solver's hint.</summary>
    public static SKPath Bulb()
    {
        var glass = new SKPath();
        glass.MoveTo(36, 64);
        glass.CubicTo(34, 56, 22, 50, 22, 36);
        glass.CubicTo(22, 21, 34, 10, 48, 10);
        glass.CubicTo(62, 10, 74, 21, 74, 36);
        glass.CubicTo(74, 50, 62, 56, 60, 64);
        glass.Close();
        using (glass)
        {
            using var cap = Gfx.RoundRect(new SKRect(36, 68, 60, 76), 3);
            using var tip = Gfx.RoundRect(new SKRect(40, 79, 56, 86), 4);
            using var body = Gfx.Union(glass, cap);
            using var shine = new SKPath();
            // The arc covers the upper left from 180 to 250 degrees and is subtracted, so the
            // highlight is a hole in the glass.
            shine.AddArc(new SKRect(32, 22, 58, 48), 180, 70);
            using var shineStroke = StrokeToPath(shine, 5);
            using var lit = Gfx.Difference(body, shineStroke);
            return Gfx.Union(lit, tip);
        }
    }

    /// <summary>A page of a calendar with two rings: the daily puzzle.</summary>
    public static SKPath Calendar()
    {
        using var page = Gfx.RoundRect(new SKRect(14, 20, 82, 84), 10);
        using var band = Gfx.RoundRect(new SKRect(20, 38, 76, 78), 5);
        using var framed = Gfx.Difference(page, band);
        using var dot = Gfx.RoundRect(new SKRect(30, 46, 46, 62), 3);
        using var withDot = Gfx.Union(framed, dot);
        // The rings stop at y 30, above the opening that starts at y 38, so they rise from the
        // solid header strip.
        using var rings = Gfx.Union(Gfx.RoundRect(new SKRect(28, 10, 36, 30), 4), Gfx.RoundRect(new SKRect(60, 10, 68, 30), 4));
        return Gfx.Union(withDot, rings);
    }

    /// <summary>A plump arrow pointing down, for the hint's target.</summary>
    public static SKPath DownArrow()
    {
        using var sharp = Gfx.Polygon([
            new SKPoint(36, 8), new SKPoint(60, 8), new SKPoint(60, 46), new SKPoint(80, 46), new SKPoint(48, 88), new SKPoint(16, 46),
            new SKPoint(36, 46),
        ]);
        return Rounded(sharp, 6);
    }

    /// <summary>Three small shapes (circle, triangle, square): the colour symbols switch.</summary>
    public static SKPath Shapes()
    {
        using var circle = Gfx.Circle(32, 32, 17);
        using var triangle = Rounded(Gfx.Polygon([new SKPoint(66, 13), new SKPoint(85, 47), new SKPoint(47, 47)]), 3);
        using var square = Gfx.RoundRect(new SKRect(32, 54, 66, 86), 5);
        // The three shapes do not touch, so the unions only gather them into one path.
        using var two = Gfx.Union(circle, triangle);
        return Gfx.Union(two, square);
    }
}

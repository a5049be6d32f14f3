/*
 * Turns a table of named path factories into one sprite per symbol. Run calls each factory for a
 * path, fills it on a canvas, passes the image to the output and then disposes the path.
 * Straight-sided shapes start as sharp polygons and go through Rounded, while Heart, Drop and Leaf
 * are drawn as curves; Moon and the leaf's vein come from subtracting one path from another.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>
/// The colour symbols drawn on the water for players who cannot tell some colours apart: twelve shapes that differ in
/// outline, not only in size, filled solid so they still read when a bottle is small. Paths in a 96 x 96 box.
/// </summary>
public static class Symbols
{
    /// <summary>
    /// The shapes hard-code their coordinates around the centre (48, 48), so changing this alone
    /// resizes the canvas and leaves the shapes off centre or cropped.
    /// </summary>
    public const int Size = 96;

    /// <summary>By colour id (the game maps id modulo 12 in this order; see the board's symbol table).</summary>
    public static readonly (string Name, Func<SKPath> Shape)[] All =
    [
        ("Heart", Heart), ("Circle", () => Gfx.Circle(48, 48, 34)), ("Star", () => Gfx.SoftStar(48, 51, 42, 18, 5, 3)),
        ("Leaf", Leaf), ("Triangle", Triangle), ("Drop", Drop), ("Moon", Moon), ("Square", Square), ("Diamond", Diamond),
        ("Cross", Cross), ("Bolt", Bolt), ("Hexagon", Hexagon),
    ];

    /// <summary>
    /// Bakes rounded corners into the geometry, so a plain fill paint can draw the result later.
    /// The caller keeps ownership of the input path and must dispose the returned one.
    /// </summary>
    private static SKPath Rounded(SKPath path, float corner)
    {
        using var effect = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>
    /// Places corner i at rotationDeg + i * 360 / sides. Y grows downwards, so -90 points up and
    /// larger angles run clockwise.
    /// </summary>
    private static SKPath RegularPolygon(int sides, float r, float rotationDeg, float cy = 48)
    {
        var points = Enumerable.Range(0, sides).Select(i =>
        {
            var a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            return new SKPoint(48 + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        });
        using var sharp = Gfx.Polygon(points);
        return Rounded(sharp, 5);
    }

    public static SKPath Square()
    {
        using var sharp = Gfx.Polygon([new SKPoint(17, 17), new SKPoint(79, 17), new SKPoint(79, 79), new SKPoint(17, 79)]);
        return Rounded(sharp, 7);
    }

    /// <summary>
    /// Corners fall at about (48, 12), (86, 78) and (10, 78). The centre is lowered to 56 because a
    /// triangle reaches only half its radius below it.
    /// </summary>
    public static SKPath Triangle() => RegularPolygon(3, 44, -90, 56);

    public static SKPath Diamond()
    {
        using var sharp = Gfx.Polygon([new SKPoint(48, 6), new SKPoint(82, 48), new SKPoint(48, 90), new SKPoint(14, 48)]);
        return Rounded(sharp, 5);
    }

    public static SKPath Hexagon() => RegularPolygon(6, 40, 0);

    public static SKPath Cross()
    {
        using var sharp = Gfx.Polygon([
            new SKPoint(36, 12), new SKPoint(60, 12), new SKPoint(60, 36), new SKPoint(84, 36), new SKPoint(84, 60), new SKPoint(60, 60),
            new SKPoint(60, 84), new SKPoint(36, 84), new SKPoint(36, 60), new SKPoint(12, 60), new SKPoint(12, 36), new SKPoint(36, 36),
        ]);
        return Rounded(sharp, 4);
    }

    /// <summary>
    /// Mirrored about x = 48, so a control point at x needs its partner at 96 - x, such as 20 and
    /// 76. Move both or the heart turns lopsided.
    /// </summary>
    public static SKPath Heart()
    {
        var path = new SKPath();
        path.MoveTo(48, 86);
        path.CubicTo(20, 66, 8, 50, 8, 34);
        path.CubicTo(8, 20, 19, 11, 30, 11);
        path.CubicTo(38, 11, 45, 16, 48, 24);
        path.CubicTo(51, 16, 58, 11, 66, 11);
        path.CubicTo(77, 11, 88, 20, 88, 34);
        path.CubicTo(88, 50, 76, 66, 48, 86);
        path.Close();
        return path;
    }

    public static SKPath Drop()
    {
        var path = new SKPath();
        path.MoveTo(48, 6);
        path.CubicTo(58, 24, 78, 42, 78, 60);
        path.CubicTo(78, 78, 64, 90, 48, 90);
        path.CubicTo(32, 90, 18, 78, 18, 60);
        path.CubicTo(18, 42, 38, 24, 48, 6);
        path.Close();
        return path;
    }

    /// <summary>
    /// The bite's centre lies about 22 px from the disc's, and 22 + 30 exceeds the radius 38, so it
    /// breaks through the edge and leaves a crescent, not a hole.
    /// </summary>
    public static SKPath Moon()
    {
        using var disc = Gfx.Circle(46, 48, 38);
        using var bite = Gfx.Circle(66, 38, 30);
        return Gfx.Difference(disc, bite);
    }

    public static SKPath Leaf()
    {
        var path = new SKPath();
        path.MoveTo(14, 82);
        path.CubicTo(10, 40, 40, 12, 84, 12);
        path.CubicTo(84, 56, 56, 86, 14, 82);
        path.Close();
        // The vein: a slim cut from the stalk towards the tip.
        using var vein = new SKPath();
        vein.MoveTo(22, 74);
        vein.LineTo(66, 30);
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round };
        using var cut = new SKPath();
        // A bare line has no area to subtract, so the stroke is first converted to a filled
        // outline 5 px wide.
        paint.GetFillPath(vein, cut);
        using (path)
        {
            return Gfx.Difference(path, cut);
        }
    }

    public static SKPath Bolt()
    {
        using var sharp = Gfx.Polygon([
            new SKPoint(56, 4), new SKPoint(18, 54), new SKPoint(44, 54), new SKPoint(36, 92), new SKPoint(78, 38), new SKPoint(51, 38),
            new SKPoint(62, 4),
        ]);
        return Rounded(sharp, 3);
    }

    public static void Run(ArtOutput output)
    {
        foreach (var (name, shape) in All)
        {
            // The drawing callback uses this path, so it has to run before the iteration ends and
            // disposes it.
            using var path = shape();
            output.Png($"Sprites/Symbols/{name}", Gfx.Draw(Size, Size, c =>
            {
                using var paint = Gfx.Fill(SKColors.White);
                c.DrawPath(path, paint);
            }), note: "colour symbol, white on transparent: the water view tints it light or dark against its colour");
        }
    }
}

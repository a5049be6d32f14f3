/*
 * Defines the bottle designs as data: a right-half outline plus neck, lip and fill heights,
 * decoration and colours. Build draws each outline with chained Profile calls, adds one
 * BottleStyle per block, and All keeps the resulting list from the first use of the class. An
 * outline starts on the axis at the floor, runs outwards and upwards, and ends at x = NeckHalf, so
 * the last outline point and that argument must change together. ArcToward serves the two designs
 * whose wall leans and must leave its bottom corner without a kink.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>
/// Powers of two let one style carry several decorations; the designs in Build set at most one.
/// </summary>
[Flags]
public enum BottleDecor
{
    None = 0,
    Facets = 1,
    Ridges = 2,
    Foot = 4,
    Dots = 8,
}

/// <summary>One glass design. Heights are in pixels above the outer bottom of the glass, y up, x from the axis.</summary>
public sealed record BottleStyle(
    string Id,
    string Name,
    string Tint,
    string Outline,
    Profile Body,
    float NeckHalf,
    float NeckTop,
    float LipHalf,
    float LipHeight,
    float PolygonTop,
    float WaterTop,
    BottleDecor Decor,
    string[] PreviewColors)
{
    /// <summary>
    /// Lifts the outline off the outer bottom: bodies start at y = 5, the beaker at 5 + 24 = 29.
    /// </summary>
    public const float Wall = 5f;

    /// <summary>
    /// Reads the first outline point, so a body must begin at its lowest point; an empty profile
    /// throws here.
    /// </summary>
    public float WaterBottom => Body.Points[0].Y;
}

public static class BottleStyles
{
    /// <summary>Arc from a start angle until its tangent runs straight at a target point, then a line to it.</summary>
    private static Profile ArcToward(this Profile p, float cx, float cy, float r, float fromDeg, float tx, float ty)
    {
        var theta = fromDeg;
        // Tries the angle in quarter degrees. If no angle within the half turn passes the test,
        // theta stays at the last one tried, fromDeg + 179.75.
        for (var deg = fromDeg; deg < fromDeg + 180; deg += 0.25f)
        {
            var a = deg * MathF.PI / 180f;
            var px = cx + r * MathF.Cos(a);
            var py = cy + r * MathF.Sin(a);
            var tX = -MathF.Sin(a);
            var tY = MathF.Cos(a);
            // Cross product of the tangent and the direction to the target: positive while the
            // target is still to the left, zero when the tangent points at it. For the cone it is
            // about 0.8 at 5 degrees and -0.8 at 5.25, so the arc stops at 5.25, just past
            // vertical, and the wall leans inwards.
            var cross = tX * (ty - py) - tY * (tx - px);
            theta = deg;
            if (cross <= 0)
            {
                break;
            }
        }
        return p.Arc(cx, cy, r, fromDeg, theta).Line(tx, ty);
    }

    public static IReadOnlyList<BottleStyle> All { get; } = Build();

    private static List<BottleStyle> Build()
    {
        const float W = BottleStyle.Wall;
        var list = new List<BottleStyle>();

        // Classic round-shouldered bottle.
        {
            var b = W;
            // The first control point sits straight above the wall's end and the second straight
            // below the neck, so the shoulder joins both without a corner.
            var p = new Profile().Start(0, b).Line(37, b).Arc(37, b + 30, 30, -90, 0).Line(67, b + 340)
                .Cubic(67, b + 385, 40, b + 392, 40, b + 428);
            // As in the other designs, the lip is wider than the neck and WaterTop (355) stays
            // below PolygonTop (410).
            list.Add(new BottleStyle("Bottle_01", "Classic", "#E4F6FF", "#5C8FB8", p, 40, b + 452, 50, 24, b + 405, b + 350,
                BottleDecor.None, ["#FF6B6B", "#FFD93D", "#4D96FF", "#6BCB77"]));
        }

        // Tall test tube with a round bottom and a flared lip.
        {
            var b = W;
            // The arc begins at the Start point itself; Arc skips that duplicate.
            var p = new Profile().Start(0, b).Arc(0, b + 65, 65, -90, 0).Line(65, b + 458);
            list.Add(new BottleStyle("Bottle_02", "Test Tube", "#EAF4FF", "#6A86C9", p, 65, b + 458, 74, 20, b + 458, b + 398,
                BottleDecor.None, ["#9B5DE5", "#F15BB5", "#00BBF9", "#FEE440"]));
        }

        // Square-shouldered jar with a wide screw mouth.
        {
            var b = W;
            var p = new Profile().Start(0, b).Line(51, b).Arc(51, b + 18, 18, -90, 0).Line(69, b + 372)
                .Cubic(69, b + 392, 62, b + 398, 52, b + 403);
            list.Add(new BottleStyle("Bottle_03", "Jar", "#FFF3DC", "#B48A4A", p, 52, b + 428, 64, 30, b + 403, b + 360,
                BottleDecor.Ridges, ["#FF9F43", "#EE5253", "#10AC84", "#FECA57"]));
        }

        // Potion flask: an egg-shaped bulb under a narrow neck.
        {
            var b = W;
            const float Hw = 70f;
            var centre = b + 128f;
            // Two half ellipses share the widest height, 133: a short one below (146) and a long
            // one above (290). The Max keeps the root real beyond their ends.
            Func<float, float> egg = y =>
            {
                var ry = y < centre ? 146f : 290f;
                var d = (y - centre) / ry;
                return Hw * MathF.Sqrt(MathF.Max(0, 1 - d * d));
            };
            var neck = 25f;
            // Solves the upper ellipse for the height where the half-width has shrunk to the
            // neck's 25, about 403.9, so the curve meets the neck exactly.
            var neckY = centre + 290f * MathF.Sqrt(1 - neck * neck / (Hw * Hw));
            var p = new Profile().Start(0, b).Line(egg(b), b).Curve(egg, b, neckY);
            list.Add(new BottleStyle("Bottle_04", "Potion", "#FFE6F6", "#B5649A", p, neck, neckY + 34, 35, 22, b + 402, b + 318,
                BottleDecor.Dots, ["#F15BB5", "#9B5DE5", "#00F5D4", "#FEE440"]));
        }

        // Slim vial with a flat base.
        {
            var b = W;
            var p = new Profile().Start(0, b).Line(39, b).Arc(39, b + 26, 26, -90, 0).Line(65, b + 436)
                .Cubic(65, b + 452, 56, b + 456, 52, b + 466);
            list.Add(new BottleStyle("Bottle_05", "Vial", "#EFE7FF", "#7E6BC4", p, 52, b + 478, 60, 18, b + 446, b + 400,
                BottleDecor.None, ["#4D96FF", "#6BCB77", "#FFD93D", "#FF6B6B"]));
        }

        // Faceted, hexagon-like body.
        {
            var b = W;
            var p = new Profile().Start(0, b).Line(42, b).Line(68, b + 30).Line(68, b + 374).Line(40, b + 410);
            list.Add(new BottleStyle("Bottle_06", "Hexa", "#E2FCEE", "#4E9E7A", p, 40, b + 438, 50, 22, b + 410, b + 364,
                BottleDecor.Facets, ["#10AC84", "#48DBFB", "#FF9FF3", "#FECA57"]));
        }

        // Conical flask: wide base narrowing to the neck.
        {
            var b = W;
            var p = new Profile().Start(0, b).Line(50, b).ArcToward(50, b + 20, 20, -90, 36, b + 400)
                .Cubic(35, b + 406, 33, b + 410, 33, b + 416);
            list.Add(new BottleStyle("Bottle_07", "Cone", "#DDEEFF", "#4F7FC0", p, 33, b + 448, 43, 20, b + 400, b + 335,
                BottleDecor.None, ["#00BBF9", "#F15BB5", "#FEE440", "#9B5DE5"]));
        }

        // Rounded milk bottle with gently bulging sides.
        {
            var b = W;
            // The sine is zero at both ends of the 352-pixel wall, giving 58 to match the corner
            // arc (34 + 24), and peaks at 70 halfway up.
            Func<float, float> side = y => 58f + 12f * MathF.Sin(MathF.PI * (y - b - 24f) / 352f);
            var p = new Profile().Start(0, b).Line(34, b).Arc(34, b + 24, 24, -90, 0).Curve(side, b + 24, b + 376)
                .Cubic(58, b + 402, 41, b + 405, 41, b + 424);
            list.Add(new BottleStyle("Bottle_08", "Milk", "#F6FFE0", "#8AA64A", p, 41, b + 448, 51, 24, b + 408, b + 360,
                BottleDecor.None, ["#6BCB77", "#FFD93D", "#FF9F43", "#4D96FF"]));
        }

        // Crystal: a pointed base and a pointed roof.
        {
            var b = W;
            // The first line already climbs, so the floor is a single point on the axis and
            // WaterBottom is the height of that tip.
            var p = new Profile().Start(0, b).Line(67, b + 46).Line(67, b + 384).Line(36, b + 420);
            list.Add(new BottleStyle("Bottle_09", "Crystal", "#DDFBFF", "#3F9DB0", p, 36, b + 446, 46, 22, b + 420, b + 374,
                BottleDecor.Facets, ["#00F5D4", "#9B5DE5", "#FF6B6B", "#FEE440"]));
        }

        // Beaker on a solid foot, widening to a flared rim.
        {
            // The extra 24 pixels raise the floor above the foot, and WaterBottom follows because
            // it is read from the outline.
            var b = W + 24f;
            var p = new Profile().Start(0, b).Line(40, b).ArcToward(40, b + 22, 22, -90, 70, b + 428);
            list.Add(new BottleStyle("Bottle_10", "Beaker", "#FFEAE2", "#C27A62", p, 70, b + 428, 75, 18, b + 428, b + 372,
                BottleDecor.Foot, ["#FF6B6B", "#FF9F43", "#FECA57", "#EE5253"]));
        }

        return list;
    }
}

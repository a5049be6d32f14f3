/*
 * Paints the ten game backgrounds and writes each through ArtOutput at full size and as a small
 * preview. Run walks a table of moods, gives each a generator seeded from its table position, and
 * hands canvas and generator to the mood's paint method. The paint methods stack shared helpers
 * from back to front: an opaque gradient first, then light, scenery and bokeh, and a vignette
 * last. Random values are taken from one stream per picture, so adding, removing or reordering an
 * rng call shifts all later random shapes in that picture.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Soft full-screen backgrounds (720 x 1280, shown scaled up to 1080 x 1920) and their shop previews.</summary>
public static class BackgroundForge
{
    public const int Width = 720;
    public const int Height = 1280;

    /// <summary>
    /// Id becomes the file name under both Backgrounds/ and Previews/, so it has to be unique in
    /// the table; Name only goes into the notes.
    /// </summary>
    private sealed record Mood(string Id, string Name, Action<SKCanvas, Rng> Paint);

    public static void Run(ArtOutput output)
    {
        // The position in this table feeds the seed below. Append new moods at the end: inserting
        // or moving one changes the random layout of those whose index shifts.
        Mood[] moods =
        [
            new("Background_01", "Mint", Mint),
            new("Background_02", "Sky", Sky),
            new("Background_03", "Dusk", Dusk),
            new("Background_04", "Peach", Peach),
            new("Background_05", "Lavender", Lavender),
            new("Background_06", "Night", Night),
            new("Background_07", "Ocean", Ocean),
            new("Background_08", "Forest", Forest),
            new("Background_09", "Candy", Candy),
            new("Background_10", "Sand", Sand),
        ];
        for (var i = 0; i < moods.Length; i++)
        {
            var mood = moods[i];
            // Seeds are 7919 for Mint, 15838 for Sky and so on. A separate generator per mood
            // means that extra draws in one picture leave the others as they were.
            var rng = new Rng((uint)(7919 * (i + 1)));
            // The picture is painted once and the preview is scaled from it. A second paint call
            // would go on with the used generator and place the random shapes elsewhere.
            var image = Gfx.Dither(Gfx.Draw(Width, Height, c => mood.Paint(c, rng)));
            output.Png($"Backgrounds/{mood.Id}", image, "background", note: $"{mood.Name} background, stretch to the full canvas");
            // 256 x 455 keeps the 9:16 shape: 1280 * 256 / 720 is 455.1.
            output.Png($"Previews/{mood.Id}", Gfx.Resize(image, 256, 455), "preview", note: $"shop and gift picture of the {mood.Name} background");
        }
    }

    /// <summary>
    /// Runs top to bottom over the whole canvas and hides what is under it, so it has to be a
    /// mood's first layer. Positions, when given, need one entry per colour; null spreads the
    /// colours evenly.
    /// </summary>
    private static void Gradient(SKCanvas c, string[] colors, float[]? positions = null)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                colors.Select(h => Gfx.Hex(h)).ToArray(), positions, SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, Width, Height), paint);
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The colour fades to its own zero-alpha version exactly at the circle's radius, so the
        // disc ends without a visible rim and without a shift in hue.
        using var paint = Gfx.Radial(new SKPoint(x, y), r, [color, color.WithAlpha(0)]);
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// Scatters soft discs with a slightly brighter rim. Each disc takes four random values in a
    /// fixed order: radius, x, y, alpha. The y limits apply to centres, so a disc can reach past
    /// them by its radius.
    /// </summary>
    private static void Bokeh(SKCanvas c, Rng rng, int count, float rMin, float rMax, SKColor color, byte aMin, byte aMax,
        float yMin = 0, float yMax = Height)
    {
        for (var i = 0; i < count; i++)
        {
            var r = rng.Range(rMin, rMax);
            // Centres may lie up to 20 px outside the left and right edges, so some discs are cut
            // off there instead of all floating inside.
            var x = rng.Range(-20, Width + 20);
            var y = rng.Range(yMin, yMax);
            var a = (byte)rng.Range(aMin, aMax);
            // The blur grows with the disc, so large ones look further out of focus: radius 50
            // gives 7.5.
            using var fill = Gfx.Blurred(color.WithAlpha(a), r * 0.12f + 1.5f);
            c.DrawCircle(x, y, r, fill);
            // The rim has one and a half times the fill's alpha, 60 becoming 90. The cap matters
            // for alphas above 170, where the product no longer fits a byte.
            using var ring = Gfx.Stroke(color.WithAlpha((byte)Math.Min(255, a * 1.5f)), 2);
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            // A 2 px stroke centred on r - 1 has its outer edge at r, in line with the fill.
            c.DrawCircle(x, y, r - 1, ring);
        }
    }

    /// <summary>A band of rolling hills filled down to the bottom edge.</summary>
    private static void Hills(SKCanvas c, float baseY, float amplitude, float waves, float phase, SKColor top, SKColor bottom)
    {
        using var path = new SKPath();
        path.MoveTo(0, Height);
        // Width is a multiple of 6, so the last sample falls exactly on the right edge. Keep that
        // true if the step or the width changes, or the ridge ends early and slopes down to the
        // corner.
        for (var x = 0; x <= Width; x += 6)
        {
            var t = x / (float)Width;
            // The weights 0.6 and 0.4 add up to 1, which keeps the ridge within baseY plus or
            // minus amplitude: 1130 and 40 stay between 1090 and 1170. The faster second sine
            // breaks the regular rhythm. Here waves counts half periods, so 2 gives one full swing
            // of the main sine.
            var y = baseY - amplitude * (0.6f * MathF.Sin(t * MathF.PI * waves + phase) + 0.4f * MathF.Sin(t * MathF.PI * waves * 2.3f + phase * 1.7f));
            path.LineTo(x, y);
        }
        path.LineTo(Width, Height);
        path.Close();
        // The top colour is anchored at the highest point the ridge could reach, not at its actual
        // crest, so the shading does not depend on phase.
        using var paint = Gfx.Vertical(baseY - amplitude, Height, top, bottom);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Draws a filled body of water down to the bottom edge when thickness is 0, or just the curve
    /// when it is positive. Unlike in Hills, waves counts full periods here.
    /// </summary>
    private static void Wave(SKCanvas c, float baseY, float amplitude, float waves, float phase, SKColor color, float thickness = 0)
    {
        using var path = new SKPath();
        path.MoveTo(0, baseY);
        for (var x = 0; x <= Width; x += 6)
        {
            var y = baseY + amplitude * MathF.Sin(x / (float)Width * MathF.PI * 2 * waves + phase);
            path.LineTo(x, y);
        }
        // The line version has to return before the bottom corners are added, or the stroke would
        // also trace the sides and the bottom of the canvas.
        if (thickness > 0)
        {
            using var stroke = Gfx.Stroke(color, thickness);
            c.DrawPath(path, stroke);
            return;
        }
        path.LineTo(Width, Height);
        path.LineTo(0, Height);
        path.Close();
        using var paint = Gfx.Fill(color);
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Fans count wedges evenly around a full turn from (cx, cy). Angles run clockwise on screen
    /// because y points down. With 18 rays of 5.5 degrees, a wedge starts every 20 degrees and 14.5
    /// degrees stay empty between two.
    /// </summary>
    private static void Rays(SKCanvas c, float cx, float cy, int count, float spreadDeg, SKColor color, float startDeg = 0)
    {
        for (var i = 0; i < count; i++)
        {
            var a0 = (startDeg + i * 360f / count) * MathF.PI / 180f;
            var a1 = a0 + spreadDeg * MathF.PI / 180f;
            using var path = new SKPath();
            path.MoveTo(cx, cy);
            // The far corners lie at 2400, well past the 1500 px where the colour has faded out,
            // so the wedge's straight outer edge is not seen.
            path.LineTo(cx + 2400 * MathF.Cos(a0), cy + 2400 * MathF.Sin(a0));
            path.LineTo(cx + 2400 * MathF.Cos(a1), cy + 2400 * MathF.Sin(a1));
            path.Close();
            using var paint = Gfx.Radial(new SKPoint(cx, cy), 1500, [color, color.WithAlpha(0)]);
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// The four shapes are drawn one by one, so a translucent colour builds up where they overlap
    /// and the middle looks denser. At scale 1 the cloud covers x - 90 to x + 96 and y - 88 to y +
    /// 26 before blurring, which puts y near its base.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float scale, SKColor color)
    {
        using var paint = Gfx.Blurred(color, 5 * scale);
        c.DrawOval(new SKRect(x - 90 * scale, y - 24 * scale, x + 90 * scale, y + 26 * scale), paint);
        c.DrawCircle(x - 38 * scale, y - 22 * scale, 40 * scale, paint);
        c.DrawCircle(x + 18 * scale, y - 36 * scale, 52 * scale, paint);
        c.DrawCircle(x + 62 * scale, y - 12 * scale, 34 * scale, paint);
    }

    /// <summary>
    /// Leaves the picture untouched up to 55 percent of a 998 px radius, about 549 px from a centre
    /// slightly above the middle. Full edge strength lies outside the canvas: the bottom corners,
    /// 791 px away, get about 54 percent of it. Called last so that it darkens all layers alike.
    /// </summary>
    private static void Vignette(SKCanvas c, SKColor edge)
    {
        using var paint = Gfx.Radial(new SKPoint(Width / 2f, Height * 0.45f), Height * 0.78f,
            [edge.WithAlpha(0), edge.WithAlpha(0), edge], [0f, 0.55f, 1f]);
        c.DrawRect(new SKRect(0, 0, Width, Height), paint);
    }

    private static void Mint(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#E6FBF2", "#BFEFDC", "#94DCC3"], [0f, 0.55f, 1f]);
        Glow(c, 560, 180, 420, SKColors.White.WithAlpha(120));
        Bokeh(c, rng, 22, 18, 70, SKColors.White, 26, 60);
        // The hills are translucent and come after the bokeh, so discs that hang low shine through
        // them. The nearer hill follows the farther one.
        Hills(c, 1130, 40, 1.4f, 0.6f, Gfx.Hex("#86D3B6", 150), Gfx.Hex("#6FC6A6", 200));
        Hills(c, 1200, 30, 1.8f, 2.2f, Gfx.Hex("#6CC3A2", 170), Gfx.Hex("#5AB594", 220));
        Vignette(c, Gfx.Hex("#2F8A6A", 40));
    }

    private static void Sky(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#8FD3FF", "#BFE6FF", "#EAF7FF"], [0f, 0.5f, 1f]);
        Glow(c, 140, 140, 360, Gfx.Hex("#FFFBE6", 170));
        for (var i = 0; i < 7; i++)
        {
            var s = rng.Range(0.6f, 1.3f);
            // Rows are 165 px apart with up to 30 px of jitter, and even rows sit left while odd
            // rows sit right, so the clouds spread out without a collision test. Arguments are
            // evaluated left to right, which fixes the order of the random draws.
            Cloud(c, (i % 2 == 0 ? rng.Range(60, 300) : rng.Range(420, 680)), 120 + i * 165 + rng.Range(-30, 30), s, SKColors.White.WithAlpha((byte)rng.Range(110, 190)));
        }
        Vignette(c, Gfx.Hex("#3C7FB8", 36));
    }

    private static void Dusk(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#4B3A7A", "#9A5E9E", "#F29B8C", "#FFC89A"], [0f, 0.42f, 0.78f, 1f]);
        Glow(c, 360, 930, 330, Gfx.Hex("#FFE3B0", 150));
        // The sun keeps most of its strength up to 84 px, 70 percent of its radius, and then melts
        // into the glow around the same centre. Both precede the hills, since the glow reaches
        // down to 1260 and would otherwise wash over them.
        using (var sun = Gfx.Radial(new SKPoint(360, 930), 120, [Gfx.Hex("#FFF3D6", 230), Gfx.Hex("#FFD49A", 200), Gfx.Hex("#FFB48A", 0)], [0f, 0.7f, 1f]))
        {
            c.DrawCircle(360, 930, 120, sun);
        }
        for (var i = 0; i < 30; i++)
        {
            using var star = Gfx.Blurred(SKColors.White.WithAlpha((byte)rng.Range(60, 150)), 0.8f);
            c.DrawCircle(rng.Range(0, Width), rng.Range(0, 420), rng.Range(1.2f, 2.6f), star);
        }
        Hills(c, 1040, 50, 1.2f, 0.3f, Gfx.Hex("#8A5A8E", 200), Gfx.Hex("#6E4878", 230));
        Hills(c, 1140, 40, 1.7f, 1.9f, Gfx.Hex("#5E3F6E", 230), Gfx.Hex("#4A3260", 250));
        Vignette(c, Gfx.Hex("#2A1A45", 60));
    }

    private static void Peach(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#FFE8D6", "#FFD0BA", "#FFB3A0"], [0f, 0.55f, 1f]);
        // The fan's centre is off the top-left corner, so only the wedges starting at 20, 40, 60
        // and 80 degrees cross the picture.
        Rays(c, -60, -80, 18, 5.5f, SKColors.White.WithAlpha(60), 0);
        Glow(c, 80, 60, 460, SKColors.White.WithAlpha(130));
        Bokeh(c, rng, 26, 10, 56, Gfx.Hex("#FFF6EE"), 30, 70);
        Vignette(c, Gfx.Hex("#C0604A", 40));
    }

    private static void Lavender(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#F1EBFF", "#DCCFFB", "#C2AEF0"], [0f, 0.5f, 1f]);
        Glow(c, 520, 260, 420, SKColors.White.WithAlpha(120));
        Bokeh(c, rng, 16, 14, 50, SKColors.White, 24, 55, 0, 800);
        Wave(c, 980, 22, 1.2f, 0.4f, Gfx.Hex("#B8A2EC", 120));
        Wave(c, 1060, 26, 1.0f, 2.0f, Gfx.Hex("#A58EE3", 140));
        Wave(c, 1150, 20, 1.5f, 3.8f, Gfx.Hex("#937AD8", 160));
        // The positive thickness makes this a line. It swings between 922 and 958, and 958 is also
        // the highest point the first filled wave can reach, so the line stays above the water.
        Wave(c, 940, 18, 1.3f, 1.1f, SKColors.White.WithAlpha(70), 4);
        Vignette(c, Gfx.Hex("#5B3FA0", 40));
    }

    private static void Night(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#0E1838", "#1E2C63", "#33468A"], [0f, 0.6f, 1f]);
        Glow(c, 560, 200, 360, Gfx.Hex("#8FA8FF", 60));
        for (var i = 0; i < 120; i++)
        {
            var r = rng.Range(0.8f, 2.4f);
            using var star = Gfx.Blurred(SKColors.White.WithAlpha((byte)rng.Range(70, 220)), 0.7f);
            // Star centres stop at 1088, above the hill's highest possible ridge at 1124.
            c.DrawCircle(rng.Range(0, Width), rng.Range(0, Height * 0.85f), r, star);
        }
        using (var sparkPaint = Gfx.Blurred(SKColors.White.WithAlpha(200), 0.8f))
        {
            for (var i = 0; i < 9; i++)
            {
                using var sparkle = Gfx.Sparkle(rng.Range(30, 690), rng.Range(40, 900), rng.Range(7, 13));
                c.DrawPath(sparkle, sparkPaint);
            }
        }
        // A crescent moon: a disc with a shifted disc taken away.
        using (var moon = Gfx.Circle(560, 200, 62))
        using (var bite = Gfx.Circle(588, 180, 56))
        using (var crescent = Gfx.Difference(moon, bite))
        {
            // The halo is a full disc under the crescent, so the dark part of the moon glows too.
            // The removed disc sits 28 px right and 20 px up, which leaves a crescent about 40 px
            // thick facing lower left.
            using var glow = Gfx.Blurred(Gfx.Hex("#FFF4C8", 90), 18);
            c.DrawCircle(560, 200, 70, glow);
            using var fill = Gfx.Fill(Gfx.Hex("#FFF1C2"));
            c.DrawPath(crescent, fill);
        }
        Hills(c, 1160, 36, 1.5f, 1.2f, Gfx.Hex("#26366E", 230), Gfx.Hex("#1B285A", 250));
        Vignette(c, Gfx.Hex("#050A1E", 80));
    }

    private static void Ocean(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#9FE3F7", "#4FB7E3", "#1F7FB8", "#155E93"], [0f, 0.35f, 0.75f, 1f]);
        // The rays start 200 px above the canvas, so they are already spread apart when they enter
        // at the top edge.
        Rays(c, 360, -200, 14, 3.5f, SKColors.White.WithAlpha(46), 60);
        for (var i = 0; i < 34; i++)
        {
            var r = rng.Range(5, 26);
            var x = rng.Range(0, Width);
            var y = rng.Range(300, Height);
            using var ring = Gfx.Stroke(SKColors.White.WithAlpha((byte)rng.Range(50, 110)), 2.2f);
            c.DrawCircle(x, y, r, ring);
            using var shine = Gfx.Fill(SKColors.White.WithAlpha(110));
            // The highlight sits up and to the left, scaled with the bubble. Below radius 7.5 the
            // 1.5 px minimum takes over so that it stays visible.
            c.DrawCircle(x - r * 0.38f, y - r * 0.38f, Math.Max(1.5f, r * 0.2f), shine);
        }
        Wave(c, 1130, 16, 1.6f, 0.5f, Gfx.Hex("#0F4F82", 120));
        Wave(c, 1190, 14, 2.1f, 2.5f, Gfx.Hex("#0C436F", 150));
        Vignette(c, Gfx.Hex("#06304F", 60));
    }

    private static void Forest(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#EAF8DC", "#CDEBB5", "#A4D68E"], [0f, 0.55f, 1f]);
        Glow(c, 540, 210, 420, Gfx.Hex("#FFFBE0", 150));
        Bokeh(c, rng, 16, 8, 30, Gfx.Hex("#FFFDE8"), 40, 90, 100, 900);
        Hills(c, 990, 60, 1.1f, 0.2f, Gfx.Hex("#9CCB84", 200), Gfx.Hex("#8CC077", 220));
        // Round tree tops along the back hill.
        for (var i = 0; i < 9; i++)
        {
            var x = 30 + i * 84 + rng.Range(-12, 12);
            var r = rng.Range(34, 52);
            var y = 1000 - r * 0.6f + rng.Range(-14, 14);
            using var trunk = Gfx.Fill(Gfx.Hex("#7FA868", 200));
            // The trunk runs from the crown's centre to 1.3 r below it and is drawn first, so the
            // crown hides all but the last 0.3 r, 12 px for a radius of 40.
            c.DrawRoundRect(new SKRect(x - 5, y, x + 5, y + r * 1.3f), 4, 4, trunk);
            using var top = Gfx.Radial(new SKPoint(x - r * 0.3f, y - r * 0.4f), r * 1.4f, [Gfx.Hex("#A9D88F", 235), Gfx.Hex("#7DB866", 235)]);
            c.DrawCircle(x, y, r, top);
        }
        Hills(c, 1110, 40, 1.6f, 1.7f, Gfx.Hex("#7DB866", 235), Gfx.Hex("#6AA857", 250));
        Hills(c, 1210, 30, 2.2f, 3.1f, Gfx.Hex("#64A252", 240), Gfx.Hex("#55924A", 255));
        Vignette(c, Gfx.Hex("#3E6E2E", 40));
    }

    private static void Candy(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#FFE1F0", "#FAD0EC", "#DCCBFF"], [0f, 0.5f, 1f]);
        // Broad diagonal stripes, barely there.
        c.Save();
        c.RotateDegrees(-28, Width / 2f, Height / 2f);
        using (var stripe = Gfx.Fill(SKColors.White.WithAlpha(34)))
        {
            // The stripes extend far past the canvas because it is turned 28 degrees about its
            // centre. Its corners are 734 px from there, so x from -374 to 1094 and y from -94 to
            // 1374 must be covered to leave no bare corner.
            for (var x = -900; x < 1700; x += 120)
            {
                c.DrawRect(new SKRect(x, -800, x + 52, 2200), stripe);
            }
        }
        c.Restore();
        string[] sprinkles = ["#FF8FB8", "#8FD3FF", "#FFE08A", "#B59CFF", "#9BE8C4"];
        for (var i = 0; i < 46; i++)
        {
            var x = rng.Range(0, Width);
            var y = rng.Range(0, Height);
            c.Save();
            // Half a turn is enough, since a capsule looks the same after 180 degrees. Save and
            // Restore keep the turn from adding up over the sprinkles.
            c.RotateDegrees(rng.Range(0, 180), x, y);
            // Colours cycle by index instead of by chance, so the five appear in nearly equal
            // numbers.
            using var paint = Gfx.Fill(Gfx.Hex(sprinkles[i % sprinkles.Length], 120));
            c.DrawRoundRect(new SKRect(x - 11, y - 3.5f, x + 11, y + 3.5f), 3.5f, 3.5f, paint);
            c.Restore();
        }
        Bokeh(c, rng, 12, 20, 60, SKColors.White, 30, 60);
        Vignette(c, Gfx.Hex("#A0509A", 36));
    }

    private static void Sand(SKCanvas c, Rng rng)
    {
        Gradient(c, ["#FFF6DE", "#FFE7B8", "#F6D39A"], [0f, 0.5f, 1f]);
        Glow(c, 540, 240, 300, Gfx.Hex("#FFFFFF", 150));
        using (var sun = Gfx.Radial(new SKPoint(540, 240), 90, [Gfx.Hex("#FFF9E8", 240), Gfx.Hex("#FFE9B0", 180), Gfx.Hex("#FFE0A0", 0)], [0f, 0.75f, 1f]))
        {
            c.DrawCircle(540, 240, 90, sun);
        }
        Hills(c, 1010, 50, 0.9f, 0.9f, Gfx.Hex("#F3CF92", 210), Gfx.Hex("#EBC081", 230));
        Hills(c, 1110, 44, 1.3f, 2.6f, Gfx.Hex("#E9BC7A", 230), Gfx.Hex("#DEAE6B", 245));
        Hills(c, 1210, 30, 1.8f, 4.0f, Gfx.Hex("#DDAA66", 240), Gfx.Hex("#D29E5B", 255));
        // Drawn after the dunes yet kept off them: centres end at 900 and radii at 24, while the
        // highest dune can rise only to 960.
        Bokeh(c, rng, 10, 8, 24, SKColors.White, 30, 70, 0, 900);
        Vignette(c, Gfx.Hex("#B07A30", 40));
    }
}

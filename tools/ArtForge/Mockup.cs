/*
 * Paints four sample screens from finished sprites: a board in play, a reward dialog, a shop and a
 * chest screen. Each public method hands Gfx.Draw a callback that works from back to front, so the
 * order of statements is the stacking order. Put, Tinted and Slice place single sprites, and
 * Bottle assembles a filled bottle from several sprites plus a JSON description. The sprites must
 * already be in the ArtOutput, and the bottle's JSON must be on disk under its root before Board
 * runs. A missing sprite stops the drawing with an exception.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Rough screens assembled from the generated sprites, to judge them together (written next to the contact sheet).</summary>
public static class Mockup
{
    /// <summary>
    /// Backgrounds, dimming layers, the header bar and the bottle columns follow this size; other
    /// positions are literal pixels and would need moving by hand.
    /// </summary>
    private const int W = 1080;
    private const int H = 1920;

    /// <summary>
    /// The exception carries the sprite path as its message, so a renamed or ungenerated sprite can
    /// be found at once.
    /// </summary>
    private static SKImage Img(ArtOutput o, string path) => o.Image(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// The position is the sprite's centre, not its corner. A 300 x 200 image at scale 0.5 around
    /// (400, 400) fills 150 x 100 from (325, 350).
    /// </summary>
    private static void Put(SKCanvas c, SKImage image, float cx, float cy, float scale = 1)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var w = image.Width * scale;
        var h = image.Height * scale;
        c.DrawImage(image, SKRect.Create(cx - w / 2, cy - h / 2, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    }

    private static void Tinted(SKCanvas c, SKImage image, float cx, float cy, SKColor tint, float scale = 1, float rotation = 0)
    {
        // Modulate multiplies each channel: white areas take the tint, greys become darker shades
        // of it, and black stays black. Alpha is multiplied too, so a translucent tint fades the
        // sprite.
        using var paint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
        c.Save();
        // Moving the origin to the centre first makes the sprite turn about its own middle, and
        // the rectangle below is therefore laid out around (0, 0). Restore keeps the turn from
        // affecting later draws.
        c.Translate(cx, cy);
        c.RotateDegrees(rotation);
        var w = image.Width * scale;
        var h = image.Height * scale;
        c.DrawImage(image, SKRect.Create(-w / 2, -h / 2, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        c.Restore();
    }

    /// <summary>Nine-slice draw of a sprite into a rectangle, with the manifest's borders.</summary>
    private static void Slice(SKCanvas c, ArtOutput o, string path, SKRect dest)
    {
        // First throws if the manifest has no entry for the path, so an image without an entry
        // cannot be sliced.
        var entry = o.Entries.First(e => e.Path == path);
        // Without a border the centre patch is the whole image, and the sprite simply stretches.
        var b = entry.Border ?? new Border(0, 0, 0, 0);
        var image = Img(o, path);
        using var paint = new SKPaint { IsAntialias = true };
        // The rectangle marks the stretchable centre. A 100 x 80 image with borders of 20 gives
        // (20, 20, 80, 60): corners keep their size, edges stretch along one axis and the centre
        // along both.
        c.DrawImageNinePatch(image, new SKRectI(b.Left, b.Top, image.Width - b.Right, image.Height - b.Bottom), dest, SKFilterMode.Linear, paint);
    }

    /// <summary>
    /// Layers are listed from the bottom up, and an empty array gives an empty bottle. The sprite's
    /// origin point lands on (x, baseY). Glow, back, water and front are painted in that order, so
    /// the water sits between the two glass sprites.
    /// </summary>
    private static void Bottle(SKCanvas c, ArtOutput o, string id, float x, float baseY, string[] layers, bool hiddenBottom, bool selected)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(o.Root, id + ".json")))!;
        var lift = selected ? 50 : 0;
        c.Save();
        // After this shift everything below uses the sprite's own pixel coordinates. The lift is
        // subtracted because y grows downward.
        c.Translate(x - BottleForge.OriginX, baseY - BottleForge.OriginY - lift);
        if (selected)
        {
            Tinted(c, Img(o, id + "_glow"), 100, 280, Gfx.Hex("#FFF6A0"));
        }
        c.DrawImage(Img(o, id + "_back"), 0, 0);
        // The JSON measures from the bottle's origin with y pointing up, while the canvas points
        // down, hence the subtraction. A point [10, 40] lands 10 right of the origin and 40 above
        // it.
        var poly = json["interior"]!.AsArray().Select(n => new SKPoint(BottleForge.OriginX + (float)n![0]!, BottleForge.OriginY - (float)n![1]!)).ToList();
        var bottom = (float)json["waterBottom"]!;
        var unit = (float)json["unitHeight"]!;
        using (var clip = Gfx.Polygon(poly))
        {
            c.Save();
            // The layers are plain rectangles 200 wide, and this clip gives them the bottle's
            // inner shape. The inner Save and Restore end the clip before the front glass is
            // drawn.
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            for (var k = 0; k < layers.Length; k++)
            {
                // The top layer keeps its colour even in a bottle with hidden layers: of four,
                // indices 0 to 2 turn grey and index 3 stays visible.
                var hidden = hiddenBottom && k < layers.Length - 1;
                using var paint = Gfx.Fill(hidden ? Gfx.Hex("#5E6477") : Gfx.Hex(layers[k]));
                // With a water bottom of 20 and a unit height of 50, layer 1 spans from 120 to 70
                // above the origin.
                var top = BottleForge.OriginY - (bottom + unit * (k + 1));
                // The lowest layer runs 10 past the origin so that no gap shows under the water;
                // the clip trims the excess.
                var bot = k == 0 ? BottleForge.OriginY + 10 : BottleForge.OriginY - (bottom + unit * k);
                c.DrawRect(new SKRect(0, top, 200, bot), paint);
                if (k == layers.Length - 1)
                {
                    // Only the topmost layer has a surface, so the wave is drawn once, in that
                    // layer's colour and slightly above its edge.
                    Tinted(c, Img(o, "Sprites/Water/Wave"), 100, top - 12, Gfx.Hex(layers[k]), 0.8f);
                }
                if (hidden)
                {
                    // Min leaves out the extra 10 below the origin, which would otherwise push the
                    // lowest mark 5 too low.
                    Put(c, Img(o, "Sprites/Water/HiddenMark"), 100, (top + Math.Min(bot, BottleForge.OriginY)) / 2, 0.8f);
                }
            }
            c.Restore();
        }
        c.DrawImage(Img(o, id + "_front"), 0, 0);
        c.Restore();
    }

    public static SKImage Board(ArtOutput o) => Gfx.Draw(W, H, c =>
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.DrawImage(Img(o, "Backgrounds/Background_01"), new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        // The bar overshoots the canvas by 40 on both sides, which keeps its left and right ends
        // out of view.
        Slice(c, o, "Sprites/UI/HeaderBar", new SKRect(-40, 0, W + 40, 190));
        Slice(c, o, "Sprites/UI/Pill", new SKRect(60, 60, 400, 156));
        Fonts.Centered(c, "Level 12", 230, 106, 52, SKColors.White);
        Slice(c, o, "Sprites/UI/Pill", new SKRect(700, 60, 1020, 156));
        Put(c, Img(o, "Sprites/Coin"), 735, 106, 0.78f);
        Fonts.Centered(c, "1,250", 880, 106, 52, SKColors.White);
        // One array per bottle, lowest colour first. The loop below reads seven entries, so its
        // limit and the row split must change along with this list.
        string[][] rows =
        [
            ["#FF6B6B", "#4D96FF", "#FFD93D", "#6BCB77"], ["#9B5DE5", "#FF6B6B", "#4D96FF"], ["#FFD93D", "#FFD93D"],
            ["#6BCB77", "#9B5DE5", "#FF9F43", "#FF6B6B"], ["#4D96FF", "#FF9F43", "#6BCB77", "#9B5DE5"], [], ["#FF9F43"],
        ];
        for (var i = 0; i < 7; i++)
        {
            var row = i < 4 ? 0 : 1;
            var col = row == 0 ? i : i - 4;
            var count = row == 0 ? 4 : 3;
            // Centres each row on the canvas with 200 between bottles: four land at 240, 440, 640
            // and 840, three at 340, 540 and 740.
            var x = W / 2f + (col - (count - 1) / 2f) * 200;
            Bottle(c, o, "Bottles/Bottle_01", x, row == 0 ? 880 : 1480, rows[i], hiddenBottom: i == 3 || i == 4, selected: i == 1);
        }
        var by = 1700f;
        Put(c, Img(o, "Sprites/Buttons/Undo"), 200, by);
        // Badges follow their button, offset 50 right and 60 up, so they overlap its upper right.
        Put(c, Img(o, "Sprites/UI/BadgePlus5"), 250, by - 60);
        Put(c, Img(o, "Sprites/Buttons/AddBottle"), 420, by);
        Put(c, Img(o, "Sprites/UI/AdBadge"), 470, by - 60);
        Put(c, Img(o, "Sprites/Buttons/Restart"), 660, by);
        Put(c, Img(o, "Sprites/Buttons/Settings"), 880, by);
        Put(c, Img(o, "Sprites/Tutorial/Finger"), 360, 1060);
        Tinted(c, Img(o, "Sprites/Water/Stream"), 540, 1100, Gfx.Hex("#4D96FF"), 0.5f);
    });

    public static SKImage Dialog(ArtOutput o) => Gfx.Draw(W, H, c =>
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.DrawImage(Img(o, "Backgrounds/Background_03"), new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        // Drawn after the background and before the panel, so only the background darkens, by
        // about 55 percent.
        using (var dim = Gfx.Fill(SKColors.Black.WithAlpha(140)))
        {
            c.DrawRect(new SKRect(0, 0, W, H), dim);
        }
        Slice(c, o, "Sprites/UI/DialogPanel", new SKRect(90, 420, 990, 1500));
        Tinted(c, Img(o, "Sprites/FX/Sunburst"), 540, 830, Gfx.Hex("#FFE9A0", 200), 1.1f, 10);
        Put(c, Img(o, "Sprites/Gift/Box"), 540, 830, 1.1f);
        // The darker back piece must come before the front, and the title after both.
        Tinted(c, Img(o, "Sprites/Ribbon/Back"), 540, 450, Gfx.Hex("#E0476C"), 1.15f);
        Tinted(c, Img(o, "Sprites/Ribbon/Front"), 540, 450, Gfx.Hex("#FF6B8B"), 1.15f);
        Fonts.Centered(c, "Awesome!", 540, 444, 70, SKColors.White, Gfx.Hex("#B8304F"), 8);
        Slice(c, o, "Sprites/GiftMeter/Frame", new SKRect(240, 1030, 840, 1110));
        using (var paint = new SKPaint { IsAntialias = true })
        {
            var fill = Img(o, "Sprites/GiftMeter/Fill");
            c.Save();
            // Clipping reveals part of the fill at its natural size instead of squeezing it. The
            // bar sits 12 inside the frame, giving 576 of width, and 80 percent of that ends at x
            // 712.8. The label below is separate text, so change both together.
            c.ClipRect(new SKRect(252, 1042, 252 + 576 * 0.8f, 1098));
            c.DrawImage(fill, 252, 1042, paint);
            c.Restore();
        }
        Fonts.Centered(c, "80%", 540, 1070, 40, SKColors.White, Gfx.Hex("#3A2A10"), 6);
        Slice(c, o, "Sprites/UI/PillLight", new SKRect(360, 1150, 720, 1246));
        Put(c, Img(o, "Sprites/Coin"), 405, 1198, 0.75f);
        Fonts.Centered(c, "+25", 560, 1198, 52, Gfx.Hex("#7A4A12"));
        Slice(c, o, "Sprites/UI/ButtonGreen", new SKRect(300, 1300, 780, 1450));
        Fonts.Centered(c, "Continue", 540, 1362, 60, SKColors.White, Gfx.Hex("#2A8F3A"), 8);
        string[] confetti = ["Rect", "Circle", "Strip", "Ribbon", "Square"];
        string[] colors = ["#FF6B6B", "#FFD93D", "#4D96FF", "#6BCB77", "#9B5DE5", "#FF9F43"];
        var rng = new Rng(3);
        for (var i = 0; i < 40; i++)
        {
            // Five shapes and six colours share no factor, so all 30 pairings appear before any
            // repeats. The random calls run in argument order, so reordering them changes the
            // scatter.
            Tinted(c, Img(o, "Sprites/Confetti/" + confetti[i % confetti.Length]), rng.Range(40, 1040), rng.Range(60, 400),
                Gfx.Hex(colors[i % colors.Length]), rng.Range(0.8f, 1.3f), rng.Range(0, 360));
        }
        Slice(c, o, "Sprites/UI/Toast", new SKRect(240, 1620, 840, 1720));
        Fonts.Centered(c, "Ad not available — try again later", 540, 1670, 40, SKColors.White);
    });

    public static SKImage Shop(ArtOutput o) => Gfx.Draw(W, H, c =>
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.DrawImage(Img(o, "Backgrounds/Background_05"), new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        using (var dim = Gfx.Fill(SKColors.Black.WithAlpha(120)))
        {
            c.DrawRect(new SKRect(0, 0, W, H), dim);
        }
        // The idle tab comes before the panel, which covers its lower edge from y 340. The
        // selected tab comes after and reaches y 380, so it overlaps the panel and reads as the
        // open one.
        Slice(c, o, "Sprites/Shop/TabIdle", new SKRect(560, 250, 880, 374));
        Put(c, Img(o, "Sprites/Icons/Picture"), 720, 312, 0.8f);
        Slice(c, o, "Sprites/UI/DialogPanel", new SKRect(60, 340, 1020, 1640));
        Slice(c, o, "Sprites/Shop/TabSelected", new SKRect(200, 240, 520, 380));
        Tinted(c, Img(o, "Sprites/Icons/Bottle"), 360, 306, Gfx.Hex("#B98F55"), 0.8f);
        Slice(c, o, "Sprites/UI/DialogInset", new SKRect(110, 420, 970, 1360));
        for (var i = 0; i < 9; i++)
        {
            var x = 260 + i % 3 * 280f;
            // Integer division gives the row before the float multiplication. Card 5 is column 2,
            // row 1, at (820, 840).
            var y = 580 + i / 3 * 260f;
            var owned = i < 4;
            // The active card is also owned, so it has to be tested first.
            var face = i == 1 ? "Sprites/Shop/CardActive" : owned ? "Sprites/Shop/Card" : "Sprites/Shop/CardHidden";
            Put(c, Img(o, face), x, y, 0.9f);
            if (owned)
            {
                // Numbering starts at one with two digits, so the four owned cards use Bottle_01
                // to Bottle_04.
                Put(c, Img(o, $"Previews/Bottle_{i + 1:00}"), x, y - 6, 0.82f);
            }
            if (i == 1)
            {
                Put(c, Img(o, "Sprites/Shop/ActiveCheck"), x + 82, y - 100, 0.9f);
            }
        }
        Slice(c, o, "Sprites/UI/ButtonOrange", new SKRect(300, 1400, 780, 1550));
        Put(c, Img(o, "Sprites/Coin"), 400, 1458, 0.6f);
        Fonts.Centered(c, "1,000", 580, 1460, 58, SKColors.White, Gfx.Hex("#D1640F"), 8);
        Put(c, Img(o, "Sprites/UI/MarkerDot"), 760, 1408, 1.2f);
        Put(c, Img(o, "Sprites/Buttons/Close"), 960, 380, 0.75f);
        Slice(c, o, "Sprites/UI/Pill", new SKRect(360, 120, 720, 216));
        Put(c, Img(o, "Sprites/Coin"), 400, 168, 0.72f);
        Fonts.Centered(c, "1,250", 560, 168, 50, SKColors.White);
    });

    public static SKImage Chest(ArtOutput o) => Gfx.Draw(W, H, c =>
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            c.DrawImage(Img(o, "Backgrounds/Background_07"), new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        using (var dim = Gfx.Fill(SKColors.Black.WithAlpha(130)))
        {
            c.DrawRect(new SKRect(0, 0, W, H), dim);
        }
        // The glow is painted first so that it shines from behind the open chest. The closed and
        // opening states follow at a smaller scale for comparison.
        Put(c, Img(o, "Sprites/Chest/Glow"), 540, 520, 1.3f);
        Put(c, Img(o, "Sprites/Chest/Open"), 540, 560, 1.1f);
        Put(c, Img(o, "Sprites/Chest/Closed"), 300, 1000, 0.6f);
        Put(c, Img(o, "Sprites/Chest/Opening"), 780, 1000, 0.6f);
        Slice(c, o, "Sprites/UI/ButtonGreen", new SKRect(290, 1180, 790, 1330));
        Put(c, Img(o, "Sprites/Icons/Play"), 390, 1238, 0.7f);
        Fonts.Centered(c, "Open", 580, 1242, 62, SKColors.White, Gfx.Hex("#2A8F3A"), 8);
        Fonts.Centered(c, "No, thanks", 540, 1420, 44, SKColors.White.WithAlpha(200));
        Slice(c, o, "Sprites/UI/DialogPanel", new SKRect(140, 1500, 940, 1860));
        // Each column pairs an icon with its switch at the same x: sound with the on state,
        // vibration with the off state.
        Put(c, Img(o, "Sprites/Settings/Sound"), 300, 1620, 0.7f);
        Put(c, Img(o, "Sprites/Settings/ToggleOn"), 300, 1760, 0.8f);
        Put(c, Img(o, "Sprites/Settings/VibrationOff"), 540, 1620, 0.7f);
        Put(c, Img(o, "Sprites/Settings/ToggleOff"), 540, 1760, 0.8f);
        Put(c, Img(o, "Sprites/Buttons/Shop"), 780, 1650, 0.8f);
    });
}

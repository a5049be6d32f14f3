/*
 * Draws the game's reward, effect, tutorial and water sprites in code with SkiaSharp and hands
 * each finished picture to the ArtOutput it is given, under an asset path and with a note for
 * whoever uses it. Run is the entry point: it paints the coins, chest and gift itself, then calls
 * one method per remaining family. The drawing helpers take a canvas and paint back to front, so
 * the order of their calls decides what covers what. Coins, sunbursts and sparkles are shared by
 * several pictures, and the only shared state is three read-only chest colours. Most shapes use
 * fixed pixel coordinates that match the canvas size chosen by the caller, so the two must change
 * together.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Coins, chest, gift, ribbon, confetti, light effects, the tutorial hand and the water pieces.</summary>
public static class RewardForge
{
    /// <summary>
    /// Pictures drawn here directly come first, then the families. AppIcon is the one step that
    /// reads an image back from the output, so it depends on what that output already holds; the
    /// other steps need nothing from each other.
    /// </summary>
    public static void Run(ArtOutput output)
    {
        // The centre sits 2 px above the middle because the coin hangs lower than it rises: with r
        // = 58 the outline runs from y = 4 down to about 123, and the shadow reaches a little
        // further.
        output.Png("Sprites/Coin", Gfx.Draw(128, 128, c => Coin(c, 64, 62, 58)), note: "gold coin icon");
        output.Png("Sprites/CoinParticle", Gfx.Draw(64, 64, c =>
        {
            // No shadow here: a flying coin has no surface under it, and a baked shadow would
            // travel along with the sprite.
            Coin(c, 32, 32, 27, shadow: false);
            using var sparkle = Gfx.Sparkle(50, 13, 9);
            using var paint = Gfx.Fill(SKColors.White.WithAlpha(240));
            c.DrawPath(sparkle, paint);
        }), note: "flying coin");
        output.Png("Misc/Coins", Gfx.Draw(360, 320, CoinPile), "sprite", note: "gift picture for a coin gift");

        // The chest frames share one 420 x 400 canvas and the same body coordinates, so swapping
        // one sprite for another leaves the body in place while the lid and light change.
        output.Png("Sprites/Chest/Closed", Gfx.Draw(420, 400, c => Chest(c, 0)), note: "chest, closed");
        output.Png("Sprites/Chest/Opening", Gfx.Draw(420, 400, c => Chest(c, 1)), note: "chest, lid lifting with light in the gap");
        output.Png("Sprites/Chest/Open", Gfx.Draw(420, 400, c => Chest(c, 2, coins: false)), note: "chest, open and glowing, light only");
        output.Png("Sprites/Chest/OpenCoins", Gfx.Draw(420, 400, c => Chest(c, 2, coins: true)), note: "chest, open, coins inside");
        output.Png("Sprites/Chest/Glow", Gfx.Draw(512, 512, c =>
        {
            // Fourteen rays of 14 degrees each cover 196 of the 360 degrees, leaving gaps of
            // nearly 12 degrees. The gradient has the same radius as the rays, so they fade out at
            // their tips instead of ending in a hard edge.
            using (var rays = Sunburst(256, 256, 250, 14, 7f))
            using (var paint = Gfx.Radial(new SKPoint(256, 256), 250, [Gfx.Hex("#FFF6C8", 200), Gfx.Hex("#FFE27A", 90), Gfx.Hex("#FFD24A", 0)], [0f, 0.5f, 1f]))
            {
                // The blur belongs to the paint, so it has to be set before the path is drawn; it
                // softens the straight sides of the wedges.
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                c.DrawPath(rays, paint);
            }
            // A rounder, smaller glow goes over the rays and hides the point where all the wedges
            // meet.
            using var glow = Gfx.Radial(new SKPoint(256, 256), 200, [Gfx.Hex("#FFFBE6", 230), Gfx.Hex("#FFE488", 110), Gfx.Hex("#FFD24A", 0)], [0f, 0.4f, 1f]);
            c.DrawCircle(256, 256, 200, glow);
        }), note: "warm glow behind the chest (spin it slowly)");

        output.Png("Sprites/Gift/Box", Gfx.Draw(300, 300, GiftBox), note: "gift box, closed");

        Confetti(output);
        Ribbon(output);
        Light(output);
        Tutorial(output);
        Water(output);
        AppIcon(output);
    }

    /// <summary>
    /// Draws a coin facing the viewer as a stack of discs, each covering part of the one before.
    /// Offsets are fractions of r, so the design holds at any size. The drawing is not symmetric
    /// about cy: rim and outline reach r * 1.05 below it, and the optional shadow a bit more, so
    /// leave room underneath.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r, bool shadow = true)
    {
        if (shadow)
        {
            using var s = Gfx.Blurred(Gfx.Hex("#6A3A00", 70), r * 0.06f + 1);
            c.DrawCircle(cx, cy + r * 0.07f, r, s);
        }
        // This darker disc is set 5% of r lower and shows only as a crescent under the face, which
        // gives the coin its thickness. With r = 58 it ends 60.9 px below the centre and the disc
        // above it at 56.3 px, so about 4.6 px stay visible.
        using (var edge = Gfx.Fill(Gfx.Hex("#C06A0C")))
        {
            c.DrawCircle(cx, cy + r * 0.05f, r, edge);
        }
        using (var outer = Gfx.Vertical(cy - r, cy + r, Gfx.Hex("#FFE97A"), Gfx.Hex("#F4A21E")))
        {
            c.DrawCircle(cx, cy, r * 0.97f, outer);
        }
        // The next three discs make a sunken centre: the dark one is shifted up and left, the
        // light one down and right, and the slightly smaller face covers the middle. What remains
        // is a dark sliver at the upper left and a light one at the lower right.
        var inner = r * 0.74f;
        using (var bevelDark = Gfx.Fill(Gfx.Hex("#D9820F")))
        {
            c.DrawCircle(cx - r * 0.02f, cy - r * 0.025f, inner, bevelDark);
        }
        using (var bevelLight = Gfx.Fill(Gfx.Hex("#FFF2B0")))
        {
            c.DrawCircle(cx + r * 0.025f, cy + r * 0.03f, inner, bevelLight);
        }
        using (var face = Gfx.Vertical(cy - inner, cy + inner, Gfx.Hex("#FFD54A"), Gfx.Hex("#FFB02E")))
        {
            c.DrawCircle(cx, cy, inner * 0.97f, face);
        }
        // An embossed star: a dark copy below-right, a light copy above-left, the face on top.
        using var star = Gfx.SoftStar(cx, cy + r * 0.03f, r * 0.46f, r * 0.22f, 5, r * 0.06f);
        using (var dark = Gfx.Fill(Gfx.Hex("#D27A0E")))
        {
            c.Save();
            c.Translate(r * 0.035f, r * 0.045f);
            c.DrawPath(star, dark);
            c.Restore();
        }
        using (var light = Gfx.Fill(Gfx.Hex("#FFF6C4")))
        {
            c.Save();
            c.Translate(-r * 0.03f, -r * 0.035f);
            c.DrawPath(star, light);
            c.Restore();
        }
        using (var face = Gfx.Vertical(cy - r * 0.46f, cy + r * 0.46f, Gfx.Hex("#FFE066"), Gfx.Hex("#FFB938")))
        {
            c.DrawPath(star, face);
        }
        // The gloss oval starts above the coin's top edge, so it is clipped to the face. Its
        // gradient reaches zero at cy, just below the oval's end, so the lower edge of the shine
        // does not show as a line.
        using (var disc = Gfx.Circle(cx, cy, r * 0.97f))
        {
            c.Save();
            c.ClipPath(disc, SKClipOperation.Intersect, true);
            using var gloss = Gfx.Vertical(cy - r, cy, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0));
            c.DrawOval(new SKRect(cx - r * 0.8f, cy - r * 1.05f, cx + r * 0.5f, cy - r * 0.05f), gloss);
            c.Restore();
        }
        // The rectangle is 5% of r taller than it is wide, so corner radii of r give a near-circle
        // that encloses both face and rim. The minimum width keeps small coins outlined: at r = 27
        // the share would be 1.35 px, so 1.5 px is used.
        using (var line = Gfx.Stroke(Gfx.Hex("#A85A08"), Math.Max(1.5f, r * 0.05f)))
        {
            using var outline = new SKPath();
            outline.AddRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r * 1.05f), r, r);
            c.DrawPath(outline, line);
        }
    }

    /// <summary>A coin seen from the side at an angle, as an ellipse with a rim.</summary>
    private static void FlatCoin(SKCanvas c, float cx, float cy, float r, float squash)
    {
        // squash is the ratio of height to width: r = 50 with 0.42 gives a half height of 21. The
        // thickness stays 9 px whatever the radius, so coins of different sizes stack at the same
        // step.
        var ry = r * squash;
        const float Thickness = 9f;
        // The side wall is the top ellipse moved down by Thickness, joined to a rectangle between
        // the two centre lines. The top face is painted afterwards and hides the upper part, so
        // the wall has to come first.
        using (var side = Gfx.Vertical(cy, cy + ry + Thickness, Gfx.Hex("#E08A14"), Gfx.Hex("#B8640A")))
        {
            using var band = new SKPath();
            band.AddOval(new SKRect(cx - r, cy - ry + Thickness, cx + r, cy + ry + Thickness));
            band.AddRect(new SKRect(cx - r, cy, cx + r, cy + Thickness));
            c.DrawPath(band, side);
            c.DrawOval(new SKRect(cx - r, cy - ry + Thickness, cx + r, cy + ry + Thickness), side);
            c.DrawRect(new SKRect(cx - r, cy, cx + r, cy + Thickness), side);
        }
        using (var top = Gfx.Vertical(cy - ry, cy + ry, Gfx.Hex("#FFEB85"), Gfx.Hex("#F6AE2A")))
        {
            c.DrawOval(new SKRect(cx - r, cy - ry, cx + r, cy + ry), top);
        }
        using (var ring = Gfx.Stroke(Gfx.Hex("#E39A1E"), 3))
        {
            c.DrawOval(new SKRect(cx - r * 0.72f, cy - ry * 0.72f, cx + r * 0.72f, cy + ry * 0.72f), ring);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#A85A08"), 2.5f))
        {
            c.DrawOval(new SKRect(cx - r, cy - ry, cx + r, cy + ry), line);
            c.DrawLine(cx - r, cy, cx - r, cy + Thickness, line);
            c.DrawLine(cx + r, cy, cx + r, cy + Thickness, line);
            // Skia measures angles clockwise from the right, so a sweep from 0 to 180 is the lower
            // half of the ellipse: only the front edge of the coin's underside gets a line.
            c.DrawArc(new SKRect(cx - r, cy - ry + Thickness, cx + r, cy + ry + Thickness), 0, 180, false, line);
        }
    }

    /// <summary>
    /// Painted for a 360 x 320 canvas. Shadow and glow lie underneath, then come the stacks from
    /// back to front, the two upright coins and finally the sparkles, which must stay on top.
    /// </summary>
    private static void CoinPile(SKCanvas c)
    {
        using (var shadow = Gfx.Blurred(Gfx.Hex("#6A3A00", 60), 10))
        {
            c.DrawOval(new SKRect(30, 266, 330, 306), shadow);
        }
        using (var glow = Gfx.Radial(new SKPoint(180, 170), 170, [Gfx.Hex("#FFF3B0", 150), Gfx.Hex("#FFE27A", 0)]))
        {
            c.DrawCircle(180, 170, 170, glow);
        }
        // Back stack, then the front stacks, then coins leaning in front.
        for (var i = 0; i < 7; i++)
        {
            // Stacks grow upwards from i = 0, so each coin covers the one below it. The 16 px step
            // is more than the 9 px thickness, which leaves a 7 px strip of the lower coin's face
            // visible and keeps the coins apart to the eye.
            FlatCoin(c, 200, 232 - i * 16, 50, 0.42f);
        }
        for (var i = 0; i < 5; i++)
        {
            FlatCoin(c, 110, 250 - i * 16, 46, 0.42f);
        }
        for (var i = 0; i < 3; i++)
        {
            FlatCoin(c, 270, 262 - i * 16, 44, 0.42f);
        }
        Coin(c, 150, 226, 46);
        Coin(c, 236, 240, 40);
        using var sparkle = Gfx.Fill(SKColors.White.WithAlpha(240));
        foreach (var (x, y, r) in new[] { (252f, 108f, 16f), (92f, 170f, 11f), (300f, 200f, 9f), (168f, 190f, 8f) })
        {
            using var s = Gfx.Sparkle(x, y, r);
            c.DrawPath(s, sparkle);
        }
    }

    /// <summary>
    /// Closed lid and body share this colour at the seam: the lid's gradient ends in it and the
    /// body's starts from it, so the two read as one piece of wood.
    /// </summary>
    private static readonly SKColor s_wood = Gfx.Hex("#C67B3C");
    private static readonly SKColor s_woodDark = Gfx.Hex("#8E4F22");
    /// <summary>
    /// Outline colour for the wooden parts; the gold parts use a lighter brown of their own.
    /// </summary>
    private static readonly SKColor s_ink = Gfx.Hex("#5A2E12");

    /// <summary>
    /// Paints a gold strip for body and lid, upright or lying. The shine is a vertical line near
    /// the left edge, inset by 5 px at both ends, so the rectangle must be more than 10 px tall:
    /// the 22 px high bands get a 12 px mark.
    /// </summary>
    private static void GoldBand(SKCanvas c, SKRect rect, float radius = 6)
    {
        using var path = Gfx.RoundRect(rect, radius);
        using (var paint = Gfx.Vertical(rect.Top, rect.Bottom, Gfx.Hex("#FFE98A"), Gfx.Hex("#E6A532")))
        {
            c.DrawPath(path, paint);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#A0620F"), 3))
        {
            c.DrawPath(path, line);
        }
        using var shine = Gfx.Stroke(SKColors.White.WithAlpha(150), 2.5f);
        c.DrawLine(rect.Left + 5, rect.Top + 5, rect.Left + 5, rect.Bottom - 5, shine);
    }

    /// <summary>
    /// Draws the body, which stays the same in all three chest states. Whatever should look as if
    /// it is inside the chest must be painted before this call, and whatever rests on it after.
    /// </summary>
    private static void ChestBase(SKCanvas c)
    {
        var body = new SKRect(62, 196, 358, 356);
        using var path = Gfx.RoundRect(body, 20);
        using (var paint = Gfx.Vertical(body.Top, body.Bottom, s_wood, s_woodDark))
        {
            c.DrawPath(path, paint);
        }
        // The shade is a plain rectangle and the plank lines run from edge to edge, so the clip
        // keeps both inside the rounded body. The lines at 250 and 304 split the 160 px height
        // into three nearly equal planks.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var plank = Gfx.Stroke(Gfx.Hex("#7A401A", 120), 3))
        {
            c.DrawLine(62, 250, 358, 250, plank);
            c.DrawLine(62, 304, 358, 304, plank);
        }
        using (var shade = Gfx.Horizontal(62, 358, [SKColors.White.WithAlpha(40), SKColors.Transparent, SKColors.Black.WithAlpha(50)], [0f, 0.4f, 1f]))
        {
            c.DrawRect(body, shade);
        }
        c.Restore();
        using (var line = Gfx.Stroke(s_ink, 4))
        {
            c.DrawPath(path, line);
        }
        GoldBand(c, new SKRect(90, 196, 122, 356));
        GoldBand(c, new SKRect(298, 196, 330, 356));
        // The rim goes last and outside the clip, because it covers the tops of the upright bands
        // and overhangs the body by 6 px on each side.
        GoldBand(c, new SKRect(56, 190, 364, 212), 8);
    }

    /// <summary>
    /// Draws the domed lid in its closed position; a caller that wants it elsewhere transforms the
    /// canvas first. Its lower edge at 206 overlaps the body's top at 196, so the lid has to be
    /// painted after the body.
    /// </summary>
    private static void ChestLid(SKCanvas c, bool inside)
    {
        var rect = new SKRect(56, 96, 364, 206);
        using var path = new SKPath();
        path.MoveTo(rect.Left, rect.Bottom);
        path.LineTo(rect.Left, rect.Top + 56);
        // A cubic curve does not reach its control points: with ends at y = 152 and controls at
        // 90, the dome peaks at 0.25 * 152 + 0.75 * 90 = 105.5, not at the rectangle's top of 96.
        path.CubicTo(rect.Left, rect.Top - 6, rect.Right, rect.Top - 6, rect.Right, rect.Top + 56);
        path.LineTo(rect.Right, rect.Bottom);
        path.Close();
        using (var paint = inside
                   ? Gfx.Vertical(rect.Top, rect.Bottom, Gfx.Hex("#6E3A18"), Gfx.Hex("#4A2410"))
                   : Gfx.Vertical(rect.Top, rect.Bottom, Gfx.Lighten(s_wood, 0.12f), s_wood))
        {
            c.DrawPath(path, paint);
        }
        if (!inside)
        {
            Gfx.Gloss(c, path, rect.Top, rect.Top + 50, 90, 0);
        }
        using (var line = Gfx.Stroke(s_ink, 4))
        {
            c.DrawPath(path, line);
        }
        // Bands run over the dome: clip them to it.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // These bands use the same x ranges as the ones on the body, so the straps run on across
        // the seam. They start above the dome and end below the lid, and the clip cuts them to its
        // outline.
        GoldBand(c, new SKRect(90, 80, 122, 210));
        GoldBand(c, new SKRect(298, 80, 330, 210));
        c.Restore();
        // The lip is wider than the dome by 6 px on each side, so it is drawn after the clip has
        // been lifted.
        GoldBand(c, new SKRect(50, 188, 370, 210), 8);
    }

    /// <summary>
    /// The plate is fixed at x = 210, the middle of the chest canvas, and only its height varies.
    /// It reaches 34 px either way from cy, so a cy near the seam makes it span lid and body.
    /// </summary>
    private static void LockPlate(SKCanvas c, float cy)
    {
        using var plate = new SKPath();
        plate.AddRoundRect(new SKRect(180, cy - 34, 240, cy + 34), 14, 14);
        using (var paint = Gfx.Vertical(cy - 34, cy + 34, Gfx.Hex("#FFF0A0"), Gfx.Hex("#E3A02C")))
        {
            c.DrawPath(plate, paint);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#A0620F"), 3.5f))
        {
            c.DrawPath(plate, line);
        }
        using var hole = new SKPath();
        hole.AddCircle(210, cy - 6, 8);
        hole.AddRoundRect(new SKRect(206, cy - 4, 214, cy + 18), 3, 3);
        using var dark = Gfx.Fill(Gfx.Hex("#6A3A08"));
        c.DrawPath(hole, dark);
    }

    /// <summary>state 0 closed, 1 opening (lid tilted, light in the gap), 2 open.</summary>
    private static void Chest(SKCanvas c, int state, bool coins = false)
    {
        using (var shadow = Gfx.Blurred(Gfx.Hex("#3A1A00", 80), 10))
        {
            c.DrawOval(new SKRect(50, 340, 370, 384), shadow);
        }
        // For the open chest the rays and the raised lid come first, since they stand behind
        // everything else. The lid narrows from 288 px at the hinge to 252 px at the top to
        // suggest that it leans away.
        if (state == 2)
        {
            // The radius of 210 equals the distance from the centre to the left and right canvas
            // edges, so the rays have faded out by the time they reach the sides.
            using (var rays = Sunburst(210, 150, 210, 12, 6))
            using (var paint = Gfx.Radial(new SKPoint(210, 150), 210, [Gfx.Hex("#FFF6C8", 200), Gfx.Hex("#FFD24A", 0)]))
            {
                c.DrawPath(rays, paint);
            }
            // The lid thrown back shows its inside above the body.
            using var lid = new SKPath();
            lid.MoveTo(66, 194);
            lid.LineTo(84, 58);
            lid.QuadTo(210, 40, 336, 58);
            lid.LineTo(354, 194);
            lid.Close();
            using (var paint = Gfx.Vertical(50, 194, Gfx.Hex("#7E4622"), Gfx.Hex("#56290F")))
            {
                c.DrawPath(lid, paint);
            }
            c.Save();
            c.ClipPath(lid, SKClipOperation.Intersect, true);
            using (var plank = Gfx.Stroke(Gfx.Hex("#3E1C08", 120), 3))
            {
                c.DrawLine(60, 104, 360, 104, plank);
                c.DrawLine(60, 150, 360, 150, plank);
            }
            c.Restore();
            using (var trim = Gfx.Stroke(Gfx.Hex("#F2BE45"), 12))
            {
                c.DrawPath(lid, trim);
            }
            using (var line = Gfx.Stroke(s_ink, 3.5f))
            {
                c.DrawPath(lid, line);
            }
        }
        if (state == 2)
        {
            // The dark mouth runs down to y = 210, but the body painted later covers everything
            // below its rim at 190. The overlap makes sure that no gap opens between the two.
            using (var opening = Gfx.RoundRect(new SKRect(66, 170, 354, 210), 14))
            using (var dark = Gfx.Fill(Gfx.Hex("#3A1A08")))
            {
                c.DrawPath(opening, dark);
            }
            using (var glow = Gfx.Radial(new SKPoint(210, 186), 190, [Gfx.Hex("#FFFBE0", 255), Gfx.Hex("#FFE07A", 190), Gfx.Hex("#FFC840", 0)], [0f, 0.4f, 1f]))
            {
                c.DrawOval(new SKRect(30, 96, 390, 262), glow);
            }
            // Coins show only for a chest that pays coins; a style reward opens onto light alone.
            if (coins)
            {
                // The middle coin is drawn last, so it lies in front of its neighbours. The lower
                // parts of all three are then hidden by the body, which makes them look sunk into
                // the chest.
                Coin(c, 150, 180, 26);
                Coin(c, 270, 182, 24);
                Coin(c, 210, 166, 30);
            }
            // Painting the body after mouth, glow and coins puts those inside it. The return below
            // then keeps the closed lid from being drawn over them.
            ChestBase(c);
            LockPlate(c, 226);
            Sparkles(c, [(120f, 120f, 14f), (306f, 104f, 18f), (214f, 92f, 12f), (350f, 168f, 9f), (80f, 170f, 8f)]);
            return;
        }
        ChestBase(c);
        if (state == 1)
        {
            // The light lies between body and lid in drawing order: it spills over the front of
            // the body, and the lid covers part of it.
            using (var light = Gfx.Radial(new SKPoint(210, 196), 190, [Gfx.Hex("#FFF7C8", 255), Gfx.Hex("#FFE07A", 160), Gfx.Hex("#FFD04A", 0)], [0f, 0.35f, 1f]))
            {
                c.DrawOval(new SKRect(20, 150, 400, 240), light);
            }
            c.Save();
            c.RotateDegrees(-9, 364, 206);
            c.Translate(0, -10);
            ChestLid(c, inside: false);
            // The plate is drawn under the same transform as the lid, so it moves and tilts with
            // it. The sparkles wait until after Restore, because their positions are plain canvas
            // coordinates.
            LockPlate(c, 204);
            c.Restore();
            Sparkles(c, [(96f, 176f, 12f), (330f, 150f, 10f)]);
            return;
        }
        ChestLid(c, inside: false);
        // With cy = 212 the plate spans 178 to 246 and crosses the seam, so it has to follow both
        // body and lid.
        LockPlate(c, 212);
    }

    /// <summary>
    /// Each sparkle gets a soft halo of 0.8 times its radius first, then the sharp star on top. The
    /// halo's blur is a fixed 5 px, so small sparkles look relatively softer than large ones.
    /// </summary>
    private static void Sparkles(SKCanvas c, (float X, float Y, float R)[] where)
    {
        using var paint = Gfx.Fill(SKColors.White.WithAlpha(245));
        using var glow = Gfx.Blurred(Gfx.Hex("#FFF3B0", 160), 5);
        foreach (var (x, y, r) in where)
        {
            c.DrawCircle(x, y, r * 0.8f, glow);
            using var s = Gfx.Sparkle(x, y, r);
            c.DrawPath(s, paint);
        }
    }

    /// <summary>
    /// Builds one path of count thin triangles that share the centre, spaced evenly from the
    /// right-hand direction. With count 12 and a half width of 6, rays start every 30 degrees, are
    /// 12 wide and leave gaps of 18. A count of zero gives an empty path. The caller owns the path
    /// and disposes it.
    /// </summary>
    public static SKPath Sunburst(float cx, float cy, float r, int count, float halfWidthDeg)
    {
        var path = new SKPath();
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2 / count;
            var w = halfWidthDeg * MathF.PI / 180f;
            path.MoveTo(cx, cy);
            path.LineTo(cx + r * MathF.Cos(a - w), cy + r * MathF.Sin(a - w));
            path.LineTo(cx + r * MathF.Cos(a + w), cy + r * MathF.Sin(a + w));
            path.Close();
        }
        return path;
    }

    /// <summary>
    /// Painted for a 300 x 300 canvas from the bottom up: body, shade, body ribbon, lid, lid
    /// ribbon, bow. The lid is 16 px wider than the body on each side and hides the body's top
    /// edge.
    /// </summary>
    private static void GiftBox(SKCanvas c)
    {
        using (var shadow = Gfx.Blurred(Gfx.Hex("#5A1030", 70), 9))
        {
            c.DrawOval(new SKRect(50, 262, 250, 292), shadow);
        }
        var pink = Gfx.Hex("#FF6F91");
        var pinkDark = Gfx.Hex("#D63E66");
        var ink = Gfx.Hex("#A8284C");
        var body = new SKRect(58, 140, 242, 276);
        using (var path = Gfx.RoundRect(body, 14))
        {
            using (var paint = Gfx.Horizontal(body.Left, body.Right, [Gfx.Lighten(pink, 0.1f), pink, pinkDark], [0f, 0.5f, 1f]))
            {
                c.DrawPath(path, paint);
            }
            using (var line = Gfx.Stroke(ink, 3.5f))
            {
                c.DrawPath(path, line);
            }
        }
        // This is the lid's shadow on the body. The lid comes down to 146, so the lowest 8 px of
        // the strip stay visible. The ribbon is painted afterwards and therefore is not darkened
        // by it.
        using (var under = Gfx.Fill(Gfx.Hex("#B82E55", 140)))
        {
            c.DrawRect(new SKRect(60, 140, 240, 154), under);
        }
        GoldRibbon(c, new SKRect(131, 140, 169, 276));
        var lid = new SKRect(42, 104, 258, 146);
        using (var path = Gfx.RoundRect(lid, 12))
        {
            using (var paint = Gfx.Vertical(lid.Top, lid.Bottom, Gfx.Lighten(pink, 0.25f), pink))
            {
                c.DrawPath(path, paint);
            }
            Gfx.Gloss(c, path, lid.Top, lid.MidY, 110, 10);
            using (var line = Gfx.Stroke(ink, 3.5f))
            {
                c.DrawPath(path, line);
            }
        }
        // The ribbon on the lid is 44 px wide against 38 on the body, both centred on x = 150, so
        // the piece on the lid seems to lie further forward.
        GoldRibbon(c, new SKRect(128, 104, 172, 146));
        // Bow: two loops and a knot.
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            // The origin moves to the knot's centre so that both loops turn about it. The angle
            // takes the sign of the side, and the outer ends of both loops drop by about 33 px (70
            // * sin 28).
            c.Translate(150, 98);
            c.RotateDegrees(side * 28);
            var loop = new SKRect(side < 0 ? -70 : 6, -26, side < 0 ? -6 : 70, 22);
            using var loopPath = new SKPath();
            loopPath.AddOval(loop);
            using (var paint = Gfx.Vertical(loop.Top, loop.Bottom, Gfx.Hex("#FFE98A"), Gfx.Hex("#EDA62E")))
            {
                c.DrawPath(loopPath, paint);
            }
            var hole = loop;
            // Negative amounts shrink the rectangle: 64 x 48 becomes 32 x 20. SKRect is a struct,
            // so only this copy changes.
            hole.Inflate(-16, -14);
            using (var dark = Gfx.Fill(Gfx.Hex("#C9821C")))
            {
                c.DrawOval(hole, dark);
            }
            using (var line = Gfx.Stroke(Gfx.Hex("#A0620F"), 3))
            {
                c.DrawPath(loopPath, line);
            }
            c.Restore();
        }
        // The knot covers the inner ends of both loops, so it has to come after them.
        using (var knot = Gfx.Vertical(84, 114, Gfx.Hex("#FFF0A0"), Gfx.Hex("#E6A532")))
        {
            c.DrawRoundRect(new SKRect(134, 82, 166, 114), 10, 10, knot);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#A0620F"), 3))
        {
            c.DrawRoundRect(new SKRect(134, 82, 166, 114), 10, 10, line);
        }
        Sparkles(c, [(70f, 70f, 14f), (244f, 60f, 11f), (262f, 190f, 9f)]);
    }

    /// <summary>
    /// Only the long sides get a line. The ends stay open so that the ribbon seems to wrap around
    /// the edge of the box instead of stopping there.
    /// </summary>
    private static void GoldRibbon(SKCanvas c, SKRect rect)
    {
        using (var paint = Gfx.Horizontal(rect.Left, rect.Right, [Gfx.Hex("#FFF0A0"), Gfx.Hex("#FFD24A"), Gfx.Hex("#E39A22")], [0f, 0.45f, 1f]))
        {
            c.DrawRect(rect, paint);
        }
        using var line = Gfx.Stroke(Gfx.Hex("#A0620F"), 2.5f);
        c.DrawLine(rect.Left, rect.Top, rect.Left, rect.Bottom, line);
        c.DrawLine(rect.Right, rect.Top, rect.Right, rect.Bottom, line);
    }

    // Paper confetti: flat rectangles, strips, dots and short ribbons, white with a soft sheen so a tint colours them.
    // Nothing with curls or points, which read as letters or stars at a glance.
    private static void Confetti(ArtOutput output)
    {
        // The shading goes no darker than this light grey, about 85% of white, so a colour
        // multiplied over a piece stays close to the chosen tint.
        var grey = Gfx.Hex("#D8D8D8");
        // Puts the shared folder and note on each piece, so a new shape needs only a name, a size
        // and a drawing. The shapes below keep a margin of about 3 px inside their canvas.
        void Piece(string name, int width, int height, Action<SKCanvas> draw) =>
            output.Png($"Sprites/Confetti/{name}", Gfx.Draw(width, height, draw), note: "confetti piece, white with soft shading: tint it");

        Piece("Rect", 40, 24, c =>
        {
            using var paint = Gfx.Vertical(3, 21, SKColors.White, grey);
            c.DrawRoundRect(new SKRect(3, 3, 37, 21), 2, 2, paint);
        });
        Piece("Square", 28, 28, c =>
        {
            using var paint = Gfx.Vertical(3, 25, SKColors.White, grey);
            c.DrawRoundRect(new SKRect(3, 3, 25, 25), 2, 2, paint);
        });
        Piece("Circle", 28, 28, c =>
        {
            // The gradient's centre is 5 px up and left of the disc's centre. Added to the disc's
            // radius of 11 this makes 16, so the grey is reached exactly at the far edge.
            using var paint = Gfx.Radial(new SKPoint(11, 10), 16, [SKColors.White, grey]);
            c.DrawCircle(14, 14, 11, paint);
        });
        Piece("Strip", 60, 16, c =>
        {
            using var paint = Gfx.Vertical(3, 13, SKColors.White, grey);
            c.DrawRoundRect(new SKRect(3, 3, 57, 13), 1.5f, 1.5f, paint);
        });
        Piece("Ribbon", 64, 24, c =>
        {
            // A short band with one gentle bend, filled, of even width.
            using var path = new SKPath();
            path.MoveTo(4, 14);
            path.QuadTo(32, 2, 60, 10);
            path.LineTo(60, 18);
            // The lower edge is the upper curve moved down by 8 px and drawn backwards, which
            // keeps the band equally wide through the bend and lets Close join the ends.
            path.QuadTo(32, 10, 4, 22);
            path.Close();
            using var paint = Gfx.Vertical(4, 22, SKColors.White, grey);
            c.DrawPath(path, paint);
        });
    }

    /// <summary>
    /// Returns the outlines for a 720 px wide canvas; the caller owns the three paths. The band's
    /// lower edge is its upper edge moved down by 86 px, so the height is constant along the curve,
    /// which rises 20 px in the middle.
    /// </summary>
    private static (SKPath Front, SKPath Back, SKPath Fold) RibbonShapes()
    {
        var front = new SKPath();
        front.MoveTo(70, 46);
        front.QuadTo(360, 6, 650, 46);
        front.LineTo(650, 132);
        front.QuadTo(360, 92, 70, 132);
        front.Close();
        var back = new SKPath();
        foreach (var side in new[] { -1f, 1f })
        {
            // Mirrors the left tail to the right: 110 becomes 610. The tails reach 40 px behind
            // the band, whose ends are at 70 and 650, so no gap shows between them.
            float X(float x) => side < 0 ? x : 720 - x;
            back.MoveTo(X(110), 74);
            back.LineTo(X(8), 74);
            back.LineTo(X(44), 117);
            back.LineTo(X(8), 160);
            back.LineTo(X(110), 160);
            back.Close();
        }
        var fold = new SKPath();
        foreach (var side in new[] { -1f, 1f })
        {
            float X(float x) => side < 0 ? x : 720 - x;
            // The small triangle joins the band's lower corner to the tail's lower edge. Its upper
            // corner at y = 126 is just under the band's edge, which is at about 126.9 there, so
            // the front covers the joint.
            fold.MoveTo(X(70), 132);
            fold.LineTo(X(110), 160);
            fold.LineTo(X(110), 126);
            fold.Close();
        }
        return (front, back, fold);
    }

    private static void Ribbon(ArtOutput output)
    {
        var (front, back, fold) = RibbonShapes();
        // Both painters derive their shades from one colour. Given white they yield greys for
        // later tinting, given a real colour the finished ribbon, so the two variants cannot drift
        // apart in shape.
        void DrawBack(SKCanvas c, SKColor color)
        {
            using (var shadow = Gfx.Blurred(SKColors.Black.WithAlpha(60), 5))
            {
                c.Save();
                c.Translate(0, 6);
                c.DrawPath(back, shadow);
                c.Restore();
            }
            using (var paint = Gfx.Vertical(74, 160, Gfx.Darken(color, 0.12f), Gfx.Darken(color, 0.3f)))
            {
                c.DrawPath(back, paint);
            }
            using (var dark = Gfx.Fill(Gfx.Darken(color, 0.5f)))
            {
                c.DrawPath(fold, dark);
            }
        }
        void DrawFront(SKCanvas c, SKColor color)
        {
            using (var shadow = Gfx.Blurred(SKColors.Black.WithAlpha(50), 5))
            {
                c.Save();
                c.Translate(0, 6);
                c.DrawPath(front, shadow);
                c.Restore();
            }
            using (var paint = Gfx.Vertical(20, 130, Gfx.Lighten(color, 0.1f), Gfx.Darken(color, 0.14f)))
            {
                c.DrawPath(front, paint);
            }
            // The light and dark lines repeat the band's own curves, moved 8 px inwards. The clip
            // keeps their ends from sticking out at the sides.
            c.Save();
            c.ClipPath(front, SKClipOperation.Intersect, true);
            using (var top = Gfx.Stroke(SKColors.White.WithAlpha(150), 5))
            {
                using var edge = new SKPath();
                edge.MoveTo(70, 54);
                edge.QuadTo(360, 14, 650, 54);
                c.DrawPath(edge, top);
            }
            using (var bottom = Gfx.Stroke(Gfx.Darken(color, 0.3f).WithAlpha(160), 4))
            {
                using var edge = new SKPath();
                edge.MoveTo(70, 124);
                edge.QuadTo(360, 84, 650, 124);
                c.DrawPath(edge, bottom);
            }
            c.Restore();
        }
        // These are the colours used for the ready-made Idle and Happy ribbons below, written out
        // a second time. Change both places together, or tinted and ready-made ribbons will
        // differ.
        var extra = new JsonObject
        {
            ["idleColors"] = new JsonObject { ["foreground"] = "#5AA9F0", ["background"] = "#3F86D6" },
            ["happyColors"] = new JsonObject { ["foreground"] = "#FF6B8B", ["background"] = "#E0476C" },
        };
        output.Png("Sprites/Ribbon/Front", Gfx.Draw(720, 176, c => DrawFront(c, SKColors.White)),
            note: "ribbon band, white: tint with the foreground colour; text centre at (360, 86) px", extra: extra);
        output.Png("Sprites/Ribbon/Back", Gfx.Draw(720, 176, c => DrawBack(c, SKColors.White)),
            note: "ribbon tails behind the band, same size and place: tint with the background colour");
        foreach (var (name, fg, bg) in new[] { ("Idle", "#5AA9F0", "#3F86D6"), ("Happy", "#FF6B8B", "#E0476C") })
        {
            output.Png($"Sprites/Ribbon/{name}", Gfx.Draw(720, 176, c =>
            {
                // The back goes first so that the band hides the inner ends of the tails and the
                // upper corners of the folds.
                DrawBack(c, Gfx.Hex(bg));
                DrawFront(c, Gfx.Hex(fg));
            }), note: $"ready-coloured {name.ToLowerInvariant()} ribbon");
        }
    }

    private static void Light(ArtOutput output)
    {
        // One ray: u across the ray, v from the inner radius (bottom) to the outer one (top).
        using (var ray = new SKBitmap(new SKImageInfo(64, 256, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
        {
            for (var y = 0; y < 256; y++)
            {
                // v is 0 in the bottom row and 1 in the top row. Brightness rises over the first
                // 18%, stays full up to 0.45 and falls to zero over the remaining 55%; at v = 0.5,
                // for example, it is 0.5 / 0.55, about 0.91.
                var v = 1f - y / 255f;
                var along = MathF.Min(1, v / 0.18f) * MathF.Min(1, (1 - v) / 0.55f);
                for (var x = 0; x < 64; x++)
                {
                    // u runs from almost -1 to almost 1, taken at pixel centres. The bell curve is
                    // lowered by its value at 1, so it ends at zero at the sides, and the division
                    // on the next step brings the middle back to 1.
                    var u = (x + 0.5f) / 32f - 1f;
                    var across = MathF.Exp(-u * u * 3.2f) - MathF.Exp(-3.2f);
                    var a = Math.Clamp(along * across / (1 - MathF.Exp(-3.2f)), 0, 1);
                    // Only the alpha varies; the colour stays white even where the ray is nearly
                    // clear, so a tint has no dark fringe to pick up. The clamp above keeps the
                    // result within the range of a byte.
                    ray.SetPixel(x, y, SKColors.White.WithAlpha((byte)MathF.Round(a * 255)));
                }
            }
            output.Png("Sprites/FX/LightRay", SKImage.FromBitmap(ray),
                note: "one soft light shaft (white): bottom edge at the inner radius, top edge at the outer one");
        }
        output.Png("Sprites/FX/Sunburst", Gfx.Draw(512, 512, c =>
        {
            using var rays = Sunburst(256, 256, 256, 12, 6);
            using var paint = Gfx.Radial(new SKPoint(256, 256), 256, [SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f]);
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(rays, paint);
        }), note: "ready ring of 12 soft rays (white) to rotate behind rewards");
        output.Png("Sprites/FX/Glow", Gfx.Draw(256, 256, c =>
        {
            using var paint = Gfx.Radial(new SKPoint(128, 128), 128, [SKColors.White, SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0)], [0f, 0.35f, 1f]);
            c.DrawCircle(128, 128, 128, paint);
        }), note: "round soft glow (white)");
        output.Png("Sprites/FX/Sparkle", Gfx.Draw(64, 64, c =>
        {
            using (var glow = Gfx.Blurred(SKColors.White.WithAlpha(120), 6))
            {
                c.DrawCircle(32, 32, 12, glow);
            }
            using var s = Gfx.Sparkle(32, 32, 28);
            using var paint = Gfx.Fill(SKColors.White);
            c.DrawPath(s, paint);
        }), note: "four-point sparkle (white)");
        output.Png("Sprites/FX/Dot", Gfx.Draw(32, 32, c =>
        {
            using var paint = Gfx.Radial(new SKPoint(16, 16), 16, [SKColors.White, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], [0f, 0.5f, 1f]);
            c.DrawCircle(16, 16, 16, paint);
        }), note: "soft particle dot (white)");
        output.Png("Sprites/FX/SelectionGlow", Gfx.Draw(220, 560, c =>
        {
            using var path = Gfx.RoundRect(new SKRect(30, 30, 190, 530), 70);
            using var paint = Gfx.Blurred(SKColors.White, 12);
            c.DrawPath(path, paint);
            // DstOut ignores the colour and removes alpha by the strength of the source. At 150 of
            // 255 it leaves about 41% of the glow in the middle, so the rim, 22 px wide, stays
            // brightest. The blur set next softens the step between them.
            using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black.WithAlpha(150) };
            cut.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            using var inner = Gfx.RoundRect(new SKRect(52, 52, 168, 508), 56);
            c.DrawPath(inner, cut);
        }), note: "generic soft glow around a bottle (white); each bottle also has a fitted Bottles/<id>_glow");
    }

    private static void Tutorial(ArtOutput output)
    {
        const float Tilt = -12f;
        var image = Gfx.Draw(200, 240, c =>
        {
            // Skia applies the last call to the points first: the hand turns about (110, 130) and
            // is then shifted by (-16, 6). The pivot computed after the drawing repeats these
            // numbers, so change them in both places.
            c.Translate(-16, 6);
            c.RotateDegrees(Tilt, 110, 130);
            var ink = Gfx.Hex("#2D3550");
            using var finger = Gfx.RoundRect(new SKRect(66, 18, 110, 150), 22);
            using var palm = Gfx.RoundRect(new SKRect(60, 98, 174, 204), 42);
            // The three bumps are merged with finger and palm into one path, so the ink line runs
            // around the whole hand and not across the places where the parts overlap.
            using var knuckles = Gfx.Union(Gfx.Union(
                Gfx.RoundRect(new SKRect(102, 88, 138, 140), 18),
                Gfx.RoundRect(new SKRect(130, 98, 162, 146), 16)),
                Gfx.RoundRect(new SKRect(152, 112, 180, 154), 14));
            using var hand = Gfx.Union(Gfx.Union(finger, palm), knuckles);
            using var thumb = Gfx.RoundRect(new SKRect(-34, -15, 34, 15), 15);
            // The thumb is built around the origin, so it turns about its own centre before it is
            // moved to (92, 160). It stays out of the merged hand so that its own outline shows
            // across the palm.
            thumb.Transform(SKMatrix.CreateRotationDegrees(-28).PostConcat(SKMatrix.CreateTranslation(92, 160)));
            using var cuff = Gfx.RoundRect(new SKRect(74, 192, 164, 232), 12);
            foreach (var part in new[] { hand, cuff })
            {
                // The shadows are painted before any fill, so the cuff's shadow cannot darken the
                // glove.
                Gfx.Shadow(c, part, 6, 8, 6, SKColors.Black.WithAlpha(70));
            }
            using var glove = Gfx.Vertical(18, 230, SKColors.White, Gfx.Hex("#E1E7F1"));
            using var line = Gfx.Stroke(ink, 5);
            c.DrawPath(hand, glove);
            using (var crease = Gfx.Stroke(Gfx.Hex("#9AA5BC"), 3.5f))
            {
                c.DrawLine(133, 112, 133, 136, crease);
                c.DrawLine(158, 124, 158, 144, crease);
            }
            using (var shine = Gfx.Stroke(SKColors.White, 6))
            {
                c.DrawLine(78, 36, 78, 100, shine);
            }
            c.DrawPath(hand, line);
            c.DrawPath(thumb, glove);
            c.DrawPath(thumb, line);
            using (var paint = Gfx.Vertical(192, 232, Gfx.Hex("#74CDFF"), Gfx.Hex("#2F8FEA")))
            {
                c.DrawPath(cuff, paint);
            }
            c.DrawPath(cuff, line);
        });
        // Where the fingertip lands after the tilt.
        var tip = SKMatrix.CreateRotationDegrees(Tilt, 110, 130).PostConcat(SKMatrix.CreateTranslation(-16, 6)).MapPoint(new SKPoint(88, 20));
        // The tilt moves the fingertip from (88, 20) to about (49.6, 33.0), which rounds to (50,
        // 33). The pivot is a fraction of the image with y counted from the bottom, so this gives
        // (0.25, 0.8625).
        output.Png("Sprites/Tutorial/Finger", image, pivot: new SKPoint(MathF.Round(tip.X) / 200, 1 - MathF.Round(tip.Y) / 240),
            note: "pointing hand, fingertip up; the pivot is the fingertip (bob it along y)");
    }

    private static void Water(ArtOutput output)
    {
        output.Png("Sprites/Water/HiddenMark", Gfx.Draw(96, 96, c =>
        {
            using (var disc = Gfx.Radial(new SKPoint(48, 48), 42, [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(70)]))
            {
                c.DrawCircle(48, 48, 40, disc);
            }
            using (var ring = Gfx.Stroke(SKColors.White.WithAlpha(200), 3))
            {
                c.DrawCircle(48, 48, 39, ring);
            }
            // The question mark is filled as an outline taken from Fonts, which Program.cs loads
            // before it starts the forges.
            using var q = Fonts.TextPath("?", 48, 49, 60);
            using var paint = Gfx.Fill(SKColors.White);
            c.DrawPath(q, paint);
        }), note: "hidden-layer mark, white: the view tints it with its indicator colour");
        output.Png("Sprites/Water/HiddenMarkDark", Gfx.Draw(96, 96, c =>
        {
            // Here the disc has its own dark, half-clear colour so that the white mark stands out
            // without a tint. Size and position match the light version, so the two can replace
            // each other.
            using (var disc = Gfx.Fill(Gfx.Hex("#2B3152", 150)))
            {
                c.DrawCircle(48, 48, 40, disc);
            }
            using (var ring = Gfx.Stroke(SKColors.White.WithAlpha(150), 3))
            {
                c.DrawCircle(48, 48, 39, ring);
            }
            using var q = Fonts.TextPath("?", 48, 49, 60);
            using var paint = Gfx.Fill(SKColors.White);
            c.DrawPath(q, paint);
        }), note: "hidden-layer mark, ready to use untinted");

        using (var stream = new SKBitmap(new SKImageInfo(48, 256, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
        {
            for (var x = 0; x < 48; x++)
            {
                // u is the distance from the middle, 0 at the centre and nearly 1 at the sides.
                // Alpha is full up to 0.62 and then falls evenly to zero; the next step bends that
                // slope into a smooth curve. Column 43 has u = 0.8125 and ends at about half
                // strength.
                var u = MathF.Abs((x + 0.5f) / 24f - 1f);
                var a = u < 0.62f ? 1f : MathF.Max(0, 1 - (u - 0.62f) / 0.38f);
                a = a * a * (3 - 2 * a);
                for (var y = 0; y < 256; y++)
                {
                    // A column has the same alpha from top to bottom, so stretching the stream
                    // along y does not change how it looks.
                    stream.SetPixel(x, y, SKColors.White.WithAlpha((byte)MathF.Round(a * 255)));
                }
            }
            output.Png("Sprites/Water/Stream", SKImage.FromBitmap(stream), border: new Border(0, 8, 0, 8),
                note: "pour stream (white, soft sides): stretch along y and tint with the water colour");
        }
        output.Png("Sprites/Water/Wave", Gfx.Draw(256, 40, c =>
        {
            using var path = new SKPath();
            path.MoveTo(0, 40);
            // The loop includes x = 256 on purpose: after two full periods the sine is back at
            // zero, so both ends sit at y = 20 and neighbouring tiles meet. The surface moves
            // between 11 and 29, with the first crest at x = 32.
            for (var x = 0; x <= 256; x += 2)
            {
                path.LineTo(x, 20 - 9 * MathF.Sin(x / 256f * MathF.PI * 4));
            }
            path.LineTo(256, 40);
            path.Close();
            using var paint = Gfx.Fill(SKColors.White);
            c.DrawPath(path, paint);
        }), note: "surface wave strip (white), two periods, tiles along x; its flat bottom joins the water body");
        output.Png("Sprites/Water/WaveHighlight", Gfx.Draw(256, 40, c =>
        {
            using var path = new SKPath();
            for (var x = 0; x <= 256; x += 2)
            {
                // Same wave as the filled strip, 2 px lower. With a 4 px stroke the line then
                // starts about level with the water's surface and lies inside it. Height and
                // period must match the strip, or the highlight leaves the crest.
                var y = 22 - 9 * MathF.Sin(x / 256f * MathF.PI * 4);
                if (x == 0)
                {
                    // The first point has to be a MoveTo, because a path that begins with LineTo
                    // would start from (0, 0) and draw a stray line.
                    path.MoveTo(x, y);
                }
                else
                {
                    path.LineTo(x, y);
                }
            }
            using var paint = Gfx.Stroke(SKColors.White.WithAlpha(150), 4);
            c.DrawPath(path, paint);
        }), note: "light crest line to draw untinted over Water/Wave");
    }

    private static void AppIcon(ArtOutput output)
    {
        // The bottle on the icon is the preview held by the output. DrawAppIcon also accepts null
        // and then draws the plate and sparkle alone.
        output.Png("Sprites/AppIcon", DrawAppIcon(256, output.Image("Previews/Bottle_01")), note: "window and launcher icon");
    }

    /// <summary>The game's icon at any size: drawn on a 256-unit grid, scaled (the desktop icons of every size).</summary>
    public static SKImage DrawAppIcon(int size, SKImage? bottle) => Gfx.Draw(size, size, c =>
    {
        // After this scaling the coordinates below are in 256ths of the icon: at size 48 a unit is
        // 0.1875 px. Line widths and positions therefore need no separate values for small icons.
        c.Scale(size / 256f);
        using var path = Gfx.RoundRect(new SKRect(8, 8, 248, 248), 56);
        using (var paint = Gfx.Vertical(8, 248, Gfx.Hex("#8E7CF3"), Gfx.Hex("#4BB8F0")))
        {
            c.DrawPath(path, paint);
        }
        Gfx.Gloss(c, path, 8, 120, 70, 0);
        if (bottle is not null)
        {
            using var paint = new SKPaint { IsAntialias = true };
            // The whole bottle image is fitted into a square of 216 units whatever its own size,
            // so a source that is not square would be distorted. The cubic filter keeps it smooth
            // when it is scaled.
            c.DrawImage(bottle, new SKRect(20, 14, 236, 230), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        }
        using var sparkle = Gfx.Sparkle(196, 62, 16);
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(sparkle, white);
    });
}

/*
 * Paints the interface sprites and hands each image to an ArtOutput under its sprite path, with
 * nine-slice borders and notes where they apply. Run is the entry point: it draws the button
 * bodies and icons itself, calls one private method per remaining group, then passes the same
 * output on to RewardForge and Symbols. Sprites are painted by callbacks in layers from back to
 * front, typically shadow, body, gloss and outline, so the order of the draw calls decides what
 * stays visible. PillButton, RoundButton and IconOnButton are public painters that work on a
 * canvas supplied by the caller. The shared state is the Buttons table, which Run and Settings
 * index by position.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Buttons, panels, badges, icons, shop and settings pieces.</summary>
public static class UiForge
{
    /// <summary>
    /// Top and Bottom are the ends of the face gradient; Depth colours the lower edge, and a
    /// darkened Depth the outline and the icon's shadow. Name ends up in a file name only for the
    /// entries of Buttons. BadgePill reads just Top and Bottom.
    /// </summary>
    public sealed record Palette(string Name, string Top, string Bottom, string Depth);

    /// <summary>
    /// Order matters: Run and Settings pick entries by index, for example 2 for Blue and 4 for
    /// Grey. Inserting or moving an entry recolours those sprites without any error, so add new
    /// ones at the end.
    /// </summary>
    public static readonly Palette[] Buttons =
    [
        new("Green", "#8CE77F", "#3DBB4C", "#2A8F3A"),
        new("Orange", "#FFC95E", "#FF9427", "#D1640F"),
        new("Blue", "#74CDFF", "#2F8FEA", "#1D62B3"),
        new("Purple", "#C693FF", "#8C55E8", "#6233B3"),
        new("Grey", "#DDE2EA", "#A9B3C0", "#7A8594"),
        new("Red", "#FF8E8E", "#F0505A", "#B52F3A"),
        new("Yellow", "#FFE98A", "#FFC72C", "#C98F00"),
    ];

    public static void Run(ArtOutput output)
    {
        foreach (var p in Buttons)
        {
            // The 64 px borders cover the 8 px margin plus the 46 px corner radius, 54 px in all,
            // so the rounded ends stay out of the stretched part.
            output.Png($"Sprites/UI/Button{p.Name}", Gfx.Draw(320, 150, c => PillButton(c, new SKRect(8, 6, 312, 122), 46, p)),
                border: new Border(64, 60, 64, 56), note: "button body with depth, gloss and shadow; put the label in the upper 116 px");
            output.Png($"Sprites/UI/RoundButton{p.Name}", Gfx.Draw(168, 176, c => RoundButton(c, p)),
                note: "round icon button body; the face is the circle centred at (84, 80) px from the top-left, radius 72");
        }

        // The name becomes the file name and the delegate chooses the drawing, so the two may
        // differ: "Hint" is drawn by Icons.Bulb. Delegates put off building a path until the loop
        // below, which disposes it.
        var icons = new (string Name, Func<SKPath> Glyph)[]
        {
            ("Undo", Icons.Undo), ("Restart", Icons.Restart), ("AddBottle", Icons.AddBottle), ("Settings", Icons.Gear),
            ("Close", Icons.Close), ("Shop", Icons.Bag), ("Lock", Icons.Lock), ("Sound", Icons.Sound),
            ("SoundOff", () => Icons.SoundOff()), ("Vibration", Icons.Vibration), ("VibrationOff", () => Icons.Slash(Icons.Vibration())),
            ("Play", Icons.Play), ("Check", Icons.Check), ("Menu", Icons.Menu), ("Plus", () => Icons.Plus()),
            ("Question", Icons.Question), ("Bottle", Icons.Bottle), ("Picture", Icons.Picture), ("Hint", Icons.Bulb),
            ("Calendar", Icons.Calendar), ("Arrow", Icons.DownArrow),
        };
        foreach (var (name, glyph) in icons)
        {
            using var path = glyph();
            output.Png($"Sprites/Icons/{name}", Gfx.Draw(Icons.Size, Icons.Size, c =>
            {
                using var paint = Gfx.Fill(SKColors.White);
                c.DrawPath(path, paint);
            }), note: "white glyph on transparent, tint freely");
        }

        // By index into Buttons: Undo is Blue, AddBottle Green, Restart and Shop Orange, Settings
        // and Menu Purple, Close and Calendar Red, Hint Yellow.
        var composed = new (string Name, Func<SKPath> Glyph, Palette Palette)[]
        {
            ("Undo", Icons.Undo, Buttons[2]), ("AddBottle", Icons.AddBottle, Buttons[0]), ("Restart", Icons.Restart, Buttons[1]),
            ("Settings", Icons.Gear, Buttons[3]), ("Close", Icons.Close, Buttons[5]), ("Shop", Icons.Bag, Buttons[1]),
            ("Menu", Icons.Menu, Buttons[3]), ("Hint", Icons.Bulb, Buttons[6]), ("Calendar", Icons.Calendar, Buttons[5]),
        };
        foreach (var (name, glyph, palette) in composed)
        {
            using var path = glyph();
            output.Png($"Sprites/Buttons/{name}", Gfx.Draw(168, 176, c =>
            {
                RoundButton(c, palette);
                // (84, 80) repeats the face centre held inside RoundButton, so the two must change
                // together, here and in Settings. At scale 1 the 96 px glyph box spans 36 to 132
                // across, within the face's 12 to 156.
                IconOnButton(c, path, 84, 80, 1f, Gfx.Hex(palette.Depth));
            }), note: "ready round button with its icon (same layout as Sprites/UI/RoundButton*)");
        }

        // The five private methods share nothing but Buttons, so their order affects only the
        // order in which sprites reach the output.
        Badges(output);
        Panels(output);
        Meter(output);
        Shop(output);
        Settings(output);
        RewardForge.Run(output);
        Symbols.Run(output);
    }

    /// <summary>
    /// The body rectangle is the face alone; the button also needs room below it. With a bottom of
    /// 122 and a depth of 10, the dark edge ends at 132 and the shadow shape at 136, which is why
    /// Run uses a canvas 150 px high.
    /// </summary>
    public static void PillButton(SKCanvas c, SKRect body, float radius, Palette p, float depth = 10)
    {
        var top = Gfx.Hex(p.Top);
        var bottom = Gfx.Hex(p.Bottom);
        var edge = Gfx.Hex(p.Depth);
        // Inset by 4 px on both sides and set lower than the dark edge, so the shadow shows mainly
        // underneath.
        using var shadowPath = Gfx.RoundRect(new SKRect(body.Left + 4, body.Top + depth + 2, body.Right - 4, body.Bottom + depth + 4), radius);
        Gfx.Shadow(c, shadowPath, 0, 2, 5, SKColors.Black.WithAlpha(70));
        // The dark edge is the face's own shape moved down by depth. It must be painted before the
        // face, which then hides all but the bottom band.
        using (var base_ = Gfx.RoundRect(new SKRect(body.Left, body.Top + depth, body.Right, body.Bottom + depth), radius))
        using (var paint = Gfx.Fill(edge))
        {
            c.DrawPath(base_, paint);
        }
        using var face = Gfx.RoundRect(body, radius);
        using (var paint = Gfx.Vertical(body.Top, body.Bottom, top, bottom))
        {
            c.DrawPath(face, paint);
        }
        // Gloss: a softer pill over the upper half.
        var gloss = new SKRect(body.Left + radius * 0.35f, body.Top + 5, body.Right - radius * 0.35f, body.Top + body.Height * 0.48f);
        // For the 116 px body the gloss runs from y = 11 to about 61.7. It starts 5 px down and
        // ends at 48 % of the height, so a body of about 10 px or less would give it no height.
        using (var glossPath = Gfx.RoundRect(gloss, gloss.Height / 2))
        using (var paint = Gfx.Vertical(gloss.Top, gloss.Bottom, SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(25)))
        {
            c.DrawPath(glossPath, paint);
        }
        // One outline surrounds face and dark edge together, so no line separates them. The stroke
        // is centred on the path and reaches 1.25 px beyond the body.
        using (var rim = Gfx.Stroke(Gfx.Darken(edge, 0.15f).WithAlpha(200), 2.5f))
        {
            using var outline = Gfx.RoundRect(new SKRect(body.Left, body.Top, body.Right, body.Bottom + depth), radius);
            c.DrawPath(outline, rim);
        }
    }

    /// <summary>
    /// Position and size are fixed for a 168 x 176 canvas: the face spans 12 to 156 across and the
    /// dark edge ends at 162. To place or size it differently, transform the canvas before the
    /// call.
    /// </summary>
    public static void RoundButton(SKCanvas c, Palette p)
    {
        const float Cx = 84, Cy = 80, R = 72, Depth = 10;
        var edge = Gfx.Hex(p.Depth);
        // Bottom edge at 80 + 14 + 70 = 164, so the shape shows 2 px below the dark edge even
        // before it is softened.
        using (var shadow = Gfx.Circle(Cx, Cy + Depth + 4, R - 2))
        {
            Gfx.Shadow(c, shadow, 0, 0, 5, SKColors.Black.WithAlpha(70));
        }
        using (var paint = Gfx.Fill(edge))
        {
            c.DrawCircle(Cx, Cy + Depth, R, paint);
        }
        using (var paint = Gfx.Vertical(Cy - R, Cy + R, Gfx.Hex(p.Top), Gfx.Hex(p.Bottom)))
        {
            c.DrawCircle(Cx, Cy, R, paint);
        }
        // The gradient ends at the face's centre, y = 80, and the oval stops at 76, so the
        // highlight stays in the upper half.
        using (var paint = Gfx.Vertical(Cy - R + 6, Cy, SKColors.White.WithAlpha(130), SKColors.White.WithAlpha(15)))
        {
            c.DrawOval(new SKRect(Cx - R * 0.72f, Cy - R + 6, Cx + R * 0.72f, Cy - 4), paint);
        }
        using (var rim = Gfx.Stroke(Gfx.Darken(edge, 0.15f).WithAlpha(200), 2.5f))
        {
            // A rectangle 144 wide and 154 high with 72 px radii becomes two half circles joined
            // by 10 px straight sides. That is just the area the face covers when slid down by
            // Depth.
            using var outline = new SKPath();
            outline.AddRoundRect(new SKRect(Cx - R, Cy - R, Cx + R, Cy + R + Depth), R, R);
            c.DrawPath(outline, rim);
        }
    }

    /// <summary>
    /// Expects an icon drawn in a 96 x 96 box and puts that box's centre at (cx, cy). With scale
    /// 0.5 and cx = 84 the origin moves to 60, and the icon's x = 48 lands on 60 + 24 = 84.
    /// </summary>
    public static void IconOnButton(SKCanvas c, SKPath icon, float cx, float cy, float scale, SKColor shadow)
    {
        c.Save();
        // Translate comes before Scale so that the offset is in the caller's pixels; the other way
        // round it would be scaled too.
        c.Translate(cx - 48 * scale, cy - 48 * scale);
        c.Scale(scale);
        using (var paint = Gfx.Fill(Gfx.Darken(shadow, 0.1f).WithAlpha(170)))
        {
            // This inner save undoes only the shadow's shift, so the white glyph returns to its
            // place. The shift is in icon units and shrinks with the icon: at scale 0.5 it is 2
            // px.
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(icon, paint);
            c.Restore();
        }
        using (var paint = Gfx.Fill(SKColors.White))
        {
            c.DrawPath(icon, paint);
        }
        c.Restore();
    }

    private static void Badges(ArtOutput output)
    {
        // Separate from the Buttons colours, so changing a button does not touch the badges. The
        // file names below are written out, so this Name has no effect on them.
        var red = new Palette("Red", "#FF7A8A", "#F0364F", "#B51E36");
        output.Png("Sprites/UI/BadgePlus5", Gfx.Draw(112, 72, c =>
        {
            BadgePill(c, new SKRect(6, 6, 106, 64), red);
            Fonts.Centered(c, "+5", 56, 34, 40, SKColors.White, Gfx.Hex("#B51E36"), 6);
        }), note: "the +5 marker of the undo button");
        // Same canvas, rectangle and palette as BadgePlus5, so the empty pill and the one with
        // baked text line up when swapped.
        output.Png("Sprites/UI/BadgePill", Gfx.Draw(112, 72, c => BadgePill(c, new SKRect(6, 6, 106, 64), red)),
            border: new Border(34, 34, 34, 34), note: "empty red counter pill for text such as \"+5\"");
        // A 60 x 60 rectangle with the default radius of half its height comes out as a circle.
        output.Png("Sprites/UI/Badge", Gfx.Draw(72, 72, c => BadgePill(c, new SKRect(6, 6, 66, 66), red)),
            note: "round red counter badge for a number");
        var green = new Palette("Green", "#8CE77F", "#2FB04A", "#1E7E33");
        output.Png("Sprites/UI/AdBadge", Gfx.Draw(96, 64, c =>
        {
            // The explicit radius of 16 replaces the default of 27, giving a rounded box instead
            // of a full pill.
            BadgePill(c, new SKRect(5, 5, 91, 59), green, 16);
            using var play = Icons.Play();
            c.Save();
            c.Translate(12, 16);
            // The 96 px glyph box shrinks to about 33 px and spans 12 to 45 across, leaving the
            // right side for the text. The transform is restored before the text, whose position
            // is in canvas pixels.
            c.Scale(0.34f);
            using (var paint = Gfx.Fill(SKColors.White))
            {
                c.DrawPath(play, paint);
            }
            c.Restore();
            Fonts.Centered(c, "AD", 62, 32, 26, SKColors.White, Gfx.Hex("#1E7E33"), 4);
        }), note: "marker: the next use plays a video");
        output.Png("Sprites/UI/MarkerDot", Gfx.Draw(44, 44, c =>
        {
            using (var shadow = Gfx.Blurred(SKColors.Black.WithAlpha(60), 2))
            {
                c.DrawCircle(22, 24, 17, shadow);
            }
            using (var ring = Gfx.Fill(SKColors.White))
            {
                c.DrawCircle(22, 22, 17, ring);
            }
            // Radius 13 on a disc of radius 17 leaves a 4 px white ring.
            using (var dot = Gfx.Vertical(9, 35, Gfx.Hex("#FF6F7F"), Gfx.Hex("#F0284A")))
            {
                c.DrawCircle(22, 22, 13, dot);
            }
            using (var gloss = Gfx.Fill(SKColors.White.WithAlpha(150)))
            {
                c.DrawOval(new SKRect(15, 12, 27, 19), gloss);
            }
        }), note: "attention dot (blink it)");
    }

    /// <summary>
    /// Without a radius the ends are fully round. A white shape is painted first and a coloured
    /// face 4 px smaller goes on top, which leaves the white rim.
    /// </summary>
    private static void BadgePill(SKCanvas c, SKRect rect, Palette p, float? radius = null)
    {
        var r = radius ?? rect.Height / 2;
        using var outer = Gfx.RoundRect(rect, r);
        Gfx.Shadow(c, outer, 0, 3, 2.5f, SKColors.Black.WithAlpha(70));
        using (var white = Gfx.Fill(SKColors.White))
        {
            c.DrawPath(outer, white);
        }
        var inner = rect;
        // SKRect is a value type, so inner is a copy and shrinking it leaves rect as it was.
        inner.Inflate(-4, -4);
        // Taking the 4 px inset off the radius keeps the rim even around the corners: 29 outside
        // gives 25 inside. The minimum of 2 keeps the radius positive when r is small.
        using var face = Gfx.RoundRect(inner, Math.Max(2, r - 4));
        using (var paint = Gfx.Vertical(inner.Top, inner.Bottom, Gfx.Hex(p.Top), Gfx.Hex(p.Bottom)))
        {
            c.DrawPath(face, paint);
        }
        Gfx.Gloss(c, face, inner.Top, inner.MidY, 120, 10);
    }

    private static void Panels(ArtOutput output)
    {
        output.Png("Sprites/UI/HeaderBar", Gfx.Draw(240, 176, c =>
        {
            using var path = new SKPath();
            // The shape starts 60 px above the canvas, so its 48 px top corners are cut away and
            // only the bottom ones show. It ends at 150, leaving 26 px for the shadow.
            path.AddRoundRect(new SKRoundRect(new SKRect(0, -60, 240, 150), 48, 48));
            Gfx.Shadow(c, path, 0, 6, 8, Gfx.Hex("#1B2340", 55));
            using (var fill = Gfx.Vertical(0, 150, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(80)))
            {
                c.DrawPath(path, fill);
            }
            using var line = Gfx.Stroke(SKColors.White.WithAlpha(170), 3);
            c.DrawPath(path, line);
        }), border: new Border(60, 70, 60, 10), note: "translucent top strip behind the header; stretch to the canvas width");

        // Two 46 px borders take 92 of the 96 px height, which leaves a 4 px band to stretch. A
        // border of 48 or more would leave none.
        output.Png("Sprites/UI/Pill", Gfx.Draw(220, 96, c => Pill(c, new SKRect(6, 4, 214, 88), Gfx.Hex("#1B2340", 105), SKColors.White.WithAlpha(90))),
            border: Border.All(46), note: "dark translucent pill for the level text and the balance");
        output.Png("Sprites/UI/PillLight", Gfx.Draw(220, 96, c => Pill(c, new SKRect(6, 4, 214, 88), Gfx.Hex("#FFFFFF", 235), Gfx.Hex("#E5CFA8"))),
            border: Border.All(46), note: "light pill for a balance on a dialog");

        output.Png("Sprites/UI/DialogPanel", Gfx.Draw(320, 320, c =>
        {
            // The margin is 18 px above but 30 px below, because the rim reaches 8 px further down
            // and the shadow falls below that. Side margin plus corner radius is 24 + 56 = 80,
            // inside the 96 px border.
            var rect = new SKRect(24, 18, 296, 290);
            using var path = Gfx.RoundRect(rect, 56);
            Gfx.Shadow(c, path, 0, 10, 12, Gfx.Hex("#2B1A40", 80));
            // Only the bottom 8 px of this shape stay visible, as a lip, once the face is painted
            // over it.
            using (var rim = Gfx.Fill(Gfx.Hex("#F0D7AE")))
            {
                using var bottom = Gfx.RoundRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom + 8), 56);
                c.DrawPath(bottom, rim);
            }
            using (var fill = Gfx.Vertical(rect.Top, rect.Bottom, Gfx.Hex("#FFFEF8"), Gfx.Hex("#FFF3E0")))
            {
                c.DrawPath(path, fill);
            }
            var inner = rect;
            inner.Inflate(-9, -9);
            using var innerPath = Gfx.RoundRect(inner, 48);
            using var line = Gfx.Stroke(Gfx.Hex("#F6E2C2"), 3);
            c.DrawPath(innerPath, line);
        }), border: Border.All(96), note: "cream dialog panel with a soft shadow");

        output.Png("Sprites/UI/DialogInset", Gfx.Draw(160, 160, c =>
        {
            var rect = new SKRect(4, 4, 156, 156);
            using var path = Gfx.RoundRect(rect, 32);
            using (var fill = Gfx.Fill(Gfx.Hex("#F5E4C8")))
            {
                c.DrawPath(path, fill);
            }
            c.Save();
            // Keeps the blurred stroke inside the inset, so it reads as an inner shadow rather
            // than a glow around it.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using (var inner = Gfx.Stroke(Gfx.Hex("#D9BD92", 160), 8))
            {
                inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
                // The top edge sits 4 px inside the clip and the bottom edge 10 px below it, so
                // the shading falls mostly along the top and sides and the area looks sunken.
                using var shifted = Gfx.RoundRect(new SKRect(4, 8, 156, 166), 32);
                c.DrawPath(shifted, inner);
            }
            // The clip has to go before the light edge is drawn, or it would cut off the outer
            // half of that line.
            c.Restore();
            using var line = Gfx.Stroke(SKColors.White.WithAlpha(200), 2);
            using var edge = Gfx.RoundRect(new SKRect(4, 4, 156, 157), 32);
            c.DrawPath(edge, line);
        }), border: Border.All(44), note: "sunken area inside a dialog (meters, card grid)");

        output.Png("Sprites/UI/Toast", Gfx.Draw(200, 104, c => Pill(c, new SKRect(6, 4, 194, 94), Gfx.Hex("#1E2438", 225), SKColors.White.WithAlpha(50))),
            border: Border.All(50), note: "toast background; white text on it");

        output.Png("Sprites/UI/White", Gfx.Draw(8, 8, c => c.Clear(SKColors.White)), border: Border.All(2),
            note: "plain white, for dim overlays and flat fills");
        // The 24 px corners fit inside the 28 px border, and 64 - 56 = 8 px remain in the middle
        // to stretch.
        output.Png("Sprites/UI/RoundedWhite", Gfx.Draw(64, 64, c =>
        {
            using var paint = Gfx.Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 24, 24, paint);
        }), border: Border.All(28), note: "white rounded rectangle for tinted flat shapes");
    }

    /// <summary>
    /// The radius is half the height, so the rectangle should be wider than it is high to look like
    /// a pill. Translucency comes from the alpha of the colours passed in.
    /// </summary>
    private static void Pill(SKCanvas c, SKRect rect, SKColor fill, SKColor line)
    {
        using var path = Gfx.RoundRect(rect, rect.Height / 2);
        Gfx.Shadow(c, path, 0, 3, 3, SKColors.Black.WithAlpha(40));
        using (var paint = Gfx.Fill(fill))
        {
            c.DrawPath(path, paint);
        }
        Gfx.Gloss(c, path, rect.Top, rect.MidY, 50, 0);
        using var stroke = Gfx.Stroke(line, 2.5f);
        c.DrawPath(path, stroke);
    }

    private static void Meter(ArtOutput output)
    {
        // Tied to the Fill sprite: 600 x 80 less 12 px on every side is 576 x 56, the canvas size
        // of Fill. Change the frame's size, fillInset and the fill's size together.
        output.Png("Sprites/GiftMeter/Frame", Gfx.Draw(600, 80, c =>
        {
            var rect = new SKRect(2, 2, 598, 78);
            using var path = Gfx.RoundRect(rect, 38);
            using (var fill = Gfx.Fill(Gfx.Hex("#7A5A3A")))
            {
                c.DrawPath(path, fill);
            }
            // The track begins 10 px in while the fill begins 12 px in, so a 2 px dark gap stays
            // visible around the fill.
            var track = new SKRect(10, 10, 590, 70);
            using var trackPath = Gfx.RoundRect(track, 30);
            using (var fill = Gfx.Vertical(track.Top, track.Bottom, Gfx.Hex("#4A3422"), Gfx.Hex("#6B4D33")))
            {
                c.DrawPath(trackPath, fill);
            }
            using var shine = Gfx.Stroke(SKColors.White.WithAlpha(90), 2);
            using var top = Gfx.RoundRect(new SKRect(4, 3, 596, 77), 37);
            c.DrawPath(top, shine);
        }), border: Border.All(38), extra: new JsonObject { ["fillInset"] = new JsonArray(12, 12, 12, 12) },
            note: "gift meter frame; the fill sits inside with a 12 px inset on every side");

        output.Png("Sprites/GiftMeter/Fill", Gfx.Draw(576, 56, c =>
        {
            var rect = new SKRect(0, 0, 576, 56);
            using var path = Gfx.RoundRect(rect, 28);
            using (var fill = Gfx.Vertical(0, 56, Gfx.Hex("#A8F07A"), Gfx.Hex("#3CB44B")))
            {
                c.DrawPath(path, fill);
            }
            c.Save();
            // Trims the stripes and the gloss to the rounded ends; the bands below run well past
            // the shape on both sides.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using (var stripe = Gfx.Fill(SKColors.White.WithAlpha(38)))
            {
                // Bands repeat every 44 px: 20 px of stripe, then a 24 px gap. Starting at -60
                // makes sure the left end is covered, as the second band, at x = -16, leans into
                // it with its top at 8 to 28.
                for (var x = -60; x < 640; x += 44)
                {
                    using var band = Gfx.Polygon([new(x, 56), new(x + 20, 56), new(x + 44, 0), new(x + 24, 0)]);
                    c.DrawPath(band, stripe);
                }
            }
            using (var gloss = Gfx.Fill(SKColors.White.WithAlpha(120)))
            {
                c.DrawRoundRect(new SKRect(16, 7, 560, 20), 6, 6, gloss);
            }
            c.Restore();
        }), border: Border.All(28), note: "gift meter fill, exactly the frame's inner size (horizontal fill amount)");
    }

    private static void Shop(ArtOutput output)
    {
        output.Png("Sprites/Shop/TabSelected", Gfx.Draw(260, 124, c => Tab(c, Gfx.Hex("#FFF8EC"), Gfx.Hex("#FFEFD6"), Gfx.Hex("#E2B877"))),
            border: new Border(44, 20, 44, 44), note: "selected shop tab (joins the panel below)");
        output.Png("Sprites/Shop/TabIdle", Gfx.Draw(260, 124, c => Tab(c, Gfx.Hex("#E7CFA6"), Gfx.Hex("#D9BC8C"), Gfx.Hex("#B98F55"))),
            border: new Border(44, 20, 44, 44), note: "unselected shop tab");

        output.Png("Sprites/Shop/Card", Gfx.Draw(240, 280, c => Card(c, Gfx.Hex("#FFFFFF"), Gfx.Hex("#FFF4E2"), Gfx.Hex("#E8CFA6"), null)),
            border: Border.All(48), note: "owned card face; the preview goes in the middle");
        output.Png("Sprites/Shop/CardActive", Gfx.Draw(240, 280, c => Card(c, Gfx.Hex("#F2FFE9"), Gfx.Hex("#DDF7CB"), Gfx.Hex("#3CB44B"), Gfx.Hex("#7BE06A"))),
            border: Border.All(48), note: "card face of the style in use (green frame)");
        // No border is passed here, unlike for the other two card faces; slicing would distort the
        // question mark and the sparkles when the card is stretched.
        output.Png("Sprites/Shop/CardHidden", Gfx.Draw(240, 280, c =>
        {
            Card(c, Gfx.Hex("#9E8CF0"), Gfx.Hex("#6E58D6"), Gfx.Hex("#4B36A8"), null);
            // One path serves both passes: first moved down 6 px as a dark shadow, then in place
            // in white.
            using var q = Fonts.TextPath("?", 120, 136, 130);
            using (var shadow = Gfx.Fill(Gfx.Hex("#3A2690", 170)))
            {
                c.Save();
                c.Translate(0, 6);
                c.DrawPath(q, shadow);
                c.Restore();
            }
            using (var white = Gfx.Fill(SKColors.White))
            {
                c.DrawPath(q, white);
            }
            using var sparkle = Gfx.Sparkle(186, 62, 14);
            using var sp = Gfx.Fill(SKColors.White.WithAlpha(220));
            c.DrawPath(sparkle, sp);
            using var sparkle2 = Gfx.Sparkle(58, 214, 9);
            c.DrawPath(sparkle2, sp);
        }), note: "card face of a style not owned yet");
        // The white disc has a radius of 33 and the coloured one 28, which leaves a 5 px ring. The
        // gradient's 12 to 68 is the coloured disc's own extent, 40 - 28 to 40 + 28.
        output.Png("Sprites/Shop/ActiveCheck", Gfx.Draw(80, 80, c =>
        {
            using var disc = Gfx.Circle(40, 40, 32);
            Gfx.Shadow(c, disc, 0, 3, 3, SKColors.Black.WithAlpha(70));
            using (var white = Gfx.Fill(SKColors.White))
            {
                c.DrawCircle(40, 40, 33, white);
            }
            using (var fill = Gfx.Vertical(12, 68, Gfx.Hex("#8CE77F"), Gfx.Hex("#2FB04A")))
            {
                c.DrawCircle(40, 40, 28, fill);
            }
            using var check = Icons.Check();
            c.Save();
            c.Translate(16, 16);
            // Half scale turns the 96 px glyph box into 48 px, and with the offset of 16 its
            // centre falls on 16 + 24 = 40, the middle of the disc.
            c.Scale(0.5f);
            using (var white = Gfx.Fill(SKColors.White))
            {
                c.DrawPath(check, white);
            }
            c.Restore();
        }), note: "check mark badge for the active card's corner");
        // Uses the same canvas and disc sizes as ActiveCheck, so either badge fits the same
        // corner; resize them together.
        output.Png("Sprites/Shop/LockBadge", Gfx.Draw(80, 80, c =>
        {
            using var disc = Gfx.Circle(40, 40, 32);
            Gfx.Shadow(c, disc, 0, 3, 3, SKColors.Black.WithAlpha(70));
            using (var white = Gfx.Fill(SKColors.White))
            {
                c.DrawCircle(40, 40, 33, white);
            }
            using (var fill = Gfx.Vertical(12, 68, Gfx.Hex("#B7C0CE"), Gfx.Hex("#7A8594")))
            {
                c.DrawCircle(40, 40, 28, fill);
            }
            using var glyph = Icons.Lock();
            c.Save();
            // One pixel higher than the check mark, which puts the glyph box's centre at y = 39.
            c.Translate(16, 15);
            c.Scale(0.5f);
            using (var white = Gfx.Fill(SKColors.White))
            {
                c.DrawPath(glyph, white);
            }
            c.Restore();
        }), note: "lock badge for a card's corner");
    }

    private static void Tab(SKCanvas c, SKColor top, SKColor bottom, SKColor line)
    {
        using var path = new SKPath();
        // Runs 26 px past the bottom of the 124 px canvas, so the lower corners are nearly all cut
        // off. At the cut the sides have curved in by only about 2.5 px.
        path.AddRoundRect(new SKRoundRect(new SKRect(4, 6, 256, 150), 40, 40));
        using var clip = new SKPath();
        clip.AddRect(new SKRect(0, 0, 260, 124));
        // Cutting the path itself, rather than letting the canvas crop it, gives the outline a
        // bottom side as well, so the stroke also runs along y = 124.
        using var shape = Gfx.Intersect(path, clip);
        using (var paint = Gfx.Vertical(6, 124, top, bottom))
        {
            c.DrawPath(shape, paint);
        }
        Gfx.Gloss(c, shape, 8, 50, 90, 0);
        using var stroke = Gfx.Stroke(line, 3);
        c.DrawPath(shape, stroke);
    }

    /// <summary>
    /// Drawn at a fixed place for a 240 x 280 canvas. A null glow gives the plain card; a colour
    /// adds a halo and a thicker outline, 6 px instead of 4.
    /// </summary>
    private static void Card(SKCanvas c, SKColor top, SKColor bottom, SKColor line, SKColor? glow)
    {
        var rect = new SKRect(12, 10, 228, 266);
        using var path = Gfx.RoundRect(rect, 32);
        Gfx.Shadow(c, path, 0, 6, 5, Gfx.Hex("#3A2A10", 60));
        if (glow is { } g)
        {
            // Painted before the face, which covers the inner half of the 10 px stroke. About 5 px
            // and the blur remain outside the edge.
            using var halo = Gfx.Stroke(g.WithAlpha(160), 10);
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(path, halo);
        }
        using (var paint = Gfx.Vertical(rect.Top, rect.Bottom, top, bottom))
        {
            c.DrawPath(path, paint);
        }
        Gfx.Gloss(c, path, rect.Top, rect.Top + 70, 70, 0);
        using var stroke = Gfx.Stroke(line, glow is null ? 4 : 6);
        c.DrawPath(path, stroke);
    }

    private static void Settings(ArtOutput output)
    {
        output.Png("Sprites/Settings/ToggleOn", Gfx.Draw(176, 96, c => Toggle(c, true)), note: "switch, on");
        output.Png("Sprites/Settings/ToggleOff", Gfx.Draw(176, 96, c => Toggle(c, false)), note: "switch, off");
        // On selects only the button colour; the crossed-out glyph comes from the delegate. Keep
        // the two in step when adding an option.
        var options = new (string Name, Func<SKPath> Glyph, bool On)[]
        {
            ("Sound", Icons.Sound, true), ("SoundOff", Icons.SoundOff, false),
            ("Vibration", Icons.Vibration, true), ("VibrationOff", () => Icons.Slash(Icons.Vibration()), false),
            ("Symbols", Icons.Shapes, true), ("SymbolsOff", () => Icons.Slash(Icons.Shapes()), false),
        };
        foreach (var (name, glyph, on) in options)
        {
            // Blue for enabled and Grey for disabled, by position in Buttons.
            var palette = on ? Buttons[2] : Buttons[4];
            using var path = glyph();
            output.Png($"Sprites/Settings/{name}", Gfx.Draw(168, 176, c =>
            {
                RoundButton(c, palette);
                IconOnButton(c, path, 84, 80, 1f, Gfx.Hex(palette.Depth));
            }), note: on ? "option button, enabled look" : "option button, disabled look");
        }
    }

    /// <summary>
    /// Both states share one geometry and differ only in colours and knob position, so swapping the
    /// sprites moves nothing else.
    /// </summary>
    private static void Toggle(SKCanvas c, bool on)
    {
        var track = new SKRect(8, 10, 168, 86);
        using var path = Gfx.RoundRect(track, 38);
        // Darker at the top and lighter at the bottom, the reverse of the buttons, which makes the
        // track look hollow.
        using (var paint = on
                   ? Gfx.Vertical(track.Top, track.Bottom, Gfx.Hex("#3DBB4C"), Gfx.Hex("#7EE07A"))
                   : Gfx.Vertical(track.Top, track.Bottom, Gfx.Hex("#9AA4B2"), Gfx.Hex("#C9D0DA")))
        {
            c.DrawPath(path, paint);
        }
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var inner = Gfx.Stroke(SKColors.Black.WithAlpha(50), 8))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // Starts 4 px below the track's top and ends 6 px below its bottom, so under the clip
            // the shading gathers at the top.
            using var shifted = Gfx.RoundRect(new SKRect(8, 14, 168, 92), 38);
            c.DrawPath(shifted, inner);
        }
        // Lifted before the outline, which would otherwise lose its outer half.
        c.Restore();
        using (var line = Gfx.Stroke(on ? Gfx.Hex("#2A8F3A") : Gfx.Hex("#7A8594"), 2.5f))
        {
            c.DrawPath(path, line);
        }
        // Both positions lie 42 px from the track's centre at x = 88. With a radius of 32 the knob
        // keeps 6 px from the end in either state: 168 - 162 when on and 14 - 8 when off.
        var kx = on ? 130f : 46f;
        using (var shadow = Gfx.Blurred(SKColors.Black.WithAlpha(70), 3))
        {
            // Centred 4 px lower than the knob, so a soft edge shows beneath it once the knob is
            // painted on top.
            c.DrawCircle(kx, 52, 32, shadow);
        }
        using (var knob = Gfx.Vertical(16, 80, SKColors.White, Gfx.Hex("#E6EAF0")))
        {
            c.DrawCircle(kx, 48, 32, knob);
        }
        using (var line = Gfx.Stroke(Gfx.Hex("#C2C9D3"), 2))
        {
            c.DrawCircle(kx, 48, 32, line);
        }
    }
}

/*
 * Produces, for each bottle style, three glass sprites, a JSON template for placing the water and
 * a filled shop preview. Forge runs the steps in order: it derives the water polygon from the
 * style's profile, validates it, builds the canvas paths, draws the layers, then writes sprites,
 * template and preview. Style geometry is measured from the pivot with y up, and ToCanvas turns it
 * into sprite pixels with y down; Shapes already holds canvas coordinates. Back and front enclose
 * the water that is drawn between them, so sprites and template must come from the same style
 * values. A failed check throws before anything is written for that style and ends the run.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Glass sprites (back and front layers, selection glow), templates and shop previews of the bottle styles.</summary>
public static class BottleForge
{
    public const int SpriteWidth = 200;
    public const int SpriteHeight = 560;
    /// <summary>
    /// The pivot is centred horizontally, and 560 - 544 leaves 16 px below it for the outline and
    /// the halo.
    /// </summary>
    public const int OriginX = 100;
    public const int OriginY = 544;
    /// <summary>
    /// Also the number of colour bands in the preview, so a style's PreviewColors needs at least
    /// this many entries.
    /// </summary>
    public const int Capacity = 4;

    /// <summary>
    /// Flips y around the pivot: (0, 0) becomes (100, 544) and (10, 100) becomes (110, 444).
    /// </summary>
    private static SKPoint ToCanvas(SKPoint p) => new(OriginX + p.X, OriginY - p.Y);

    /// <summary>
    /// Describes in words the template that Forge writes. Nothing ties the two together, so a
    /// changed key, unit or direction there has to be changed here as well.
    /// </summary>
    public static JsonObject FormatDescription() => new()
    {
        ["file"] = "Bottles/<id>.json, loaded by the logical path Bottles/<id>",
        ["coordinates"] = "Points are [x, y] in sprite pixels relative to the pivot, the centre of the glass's outer bottom " +
            "(pivotPixels from the sprite's top-left), x to the right and y up.",
        ["spriteSize"] = "width and height of the back, front and glow sprites; all three share size and pivot",
        ["pivot"] = "normalised pivot of the sprites, (0, 0) bottom-left, y up",
        ["glassSize"] = "width and height of the visible glass (lip included): use it as the layout size of a bottle",
        ["interior"] = "convex polygon the water is clipped to, clockwise on screen (y up: negative signed area); it follows " +
            "the glass's inner wall up to the shoulder; the front sprite's wall covers its edge by about 2 px",
        ["waterBottom"] = "y of the lowest water (the bottom of unit 0; the polygon clips round or pointed bottoms)",
        ["waterTop"] = "y of the surface when all capacity units are full; unit k spans waterBottom + k * unitHeight .. + unitHeight",
        ["capacity"] = "units the glass holds (4 for every style)",
        ["mouth"] = "centre of the top of the lip, where a pour stream starts; mouthLeft and mouthRight are the lip's outer " +
            "corners, the lip the stream leaves from when the bottle tilts to that side",
        ["neckBottom"] = "y where the glass narrows into its neck (top of the interior polygon)",
        ["glassTint"] = "RGBA colour of the glass tint (for effects that should match the glass)",
        ["outlineColor"] = "RGBA colour of the glass outline",
        ["layers"] = "draw back, then the water clipped to interior, then front; glow is an optional halo drawn behind back " +
            "when the bottle is selected (white: tint it)",
    };

    public static void Run(ArtOutput output)
    {
        foreach (var style in BottleStyles.All)
        {
            Forge(output, style);
        }
    }

    private static List<SKPoint> FullContour(BottleStyle s)
    {
        var body = s.Body;
        var right = new Profile();
        // The points are copied into a new profile, so adding the neck does not alter the style's
        // own body.
        right.Points.AddRange(body.Points);
        // A body that already ends within 0.5 of NeckTop gets no neck line, which avoids a tiny
        // extra segment.
        if (s.NeckTop > body.Last.Y + 0.5f)
        {
            right.Line(s.NeckHalf, s.NeckTop);
        }
        return right.Mirrored();
    }

    /// <summary>
    /// Cuts the right half of the contour at PolygonTop, mirrors it, and turns the result into a
    /// short, rounded, clockwise polygon. This same list goes into the template and clips the water
    /// in the preview.
    /// </summary>
    private static List<SKPoint> WaterPolygon(BottleStyle s)
    {
        var pts = new List<SKPoint>();
        var body = s.Body.Points;
        var right = new Profile();
        right.Points.AddRange(body);
        if (s.NeckTop > right.Last.Y + 0.5f)
        {
            right.Line(s.NeckHalf, s.NeckTop);
        }
        // Walks up from the bottom and stops at the first point above PolygonTop. The first point
        // has to lie at or below that height, because the cut reads the point before.
        for (var i = 0; i < right.Points.Count; i++)
        {
            var p = right.Points[i];
            if (p.Y <= s.PolygonTop)
            {
                pts.Add(p);
                continue;
            }
            var prev = right.Points[i - 1];
            // Interpolates where the edge crosses PolygonTop. From (70, 400) to (50, 440) with the
            // top at 410, t is 0.25 and x is 65. The divisor is positive, since prev is at or
            // below the cut and p above it.
            var t = (s.PolygonTop - prev.Y) / (p.Y - prev.Y);
            pts.Add(new SKPoint(prev.X + (p.X - prev.X) * t, s.PolygonTop));
            break;
        }
        var mirrored = new List<SKPoint>(pts);
        for (var i = pts.Count - 1; i >= 0; i--)
        {
            // Goes back down the left side in reverse order to keep the outline in one direction.
            // Points on the axis are skipped because their mirror image would be a duplicate.
            if (pts[i].X > 0.01f)
            {
                mirrored.Add(new SKPoint(-pts[i].X, pts[i].Y));
            }
        }
        var clippedArea = MathF.Abs(Poly.SignedArea(mirrored));
        var hull = Poly.Hull(mirrored);
        var hullArea = MathF.Abs(Poly.SignedArea(hull));
        // A convex shape fills its own hull, so extra hull area reveals a dent. The 0.4 percent of
        // slack lets tiny ones through, for example up to 240 on an area of 60000; using the hull
        // from here on removes them.
        if (hullArea > clippedArea * 1.004f)
        {
            throw new InvalidOperationException($"{s.Id}: the interior below the shoulder is not convex ({hullArea:F0} vs {clippedArea:F0}).");
        }
        var simple = Poly.Simplify(hull, 0.3f, 56);
        // One decimal keeps the template short. Rounding can move corners slightly, so Validate
        // tests convexity again on the finished list.
        simple = simple.Select(p => new SKPoint(MathF.Round(p.X, 1), MathF.Round(p.Y, 1))).ToList();
        // With y up a negative area means clockwise, which the template promises and Validate
        // demands.
        if (Poly.SignedArea(simple) > 0)
        {
            simple.Reverse();
        }
        // Start at the top-left corner so the listing reads naturally.
        var start = simple.IndexOf(simple.OrderByDescending(p => p.Y).ThenBy(p => p.X).First());
        // Rotates the list without changing its cyclic order, so the winding set above survives.
        return simple.Skip(start).Concat(simple.Take(start)).ToList();
    }

    /// <summary>
    /// Gathers all broken limits before throwing, so one run reports everything wrong with a style.
    /// It expects the final polygon, since that is what the template will contain.
    /// </summary>
    private static void Validate(BottleStyle s, List<SKPoint> poly)
    {
        var width = poly.Max(p => p.X) - poly.Min(p => p.X);
        var height = poly.Max(p => p.Y) - poly.Min(p => p.Y);
        var problems = new List<string>();
        if (width < 126 || width > 152)
        {
            problems.Add($"interior width {width:F0}");
        }
        if (height < 392 || height > 462)
        {
            problems.Add($"interior height {height:F0}");
        }
        if (!Poly.IsConvex(poly))
        {
            problems.Add("interior not convex");
        }
        if (Poly.SignedArea(poly) >= 0)
        {
            problems.Add("interior not clockwise");
        }
        // The surface may not rise above the polygon that clips it, and a water height of at least
        // 300 gives each of the four units at least 75 px.
        if (s.WaterTop > s.PolygonTop || s.WaterTop - s.WaterBottom < 300)
        {
            problems.Add("water heights");
        }
        // A stricter limit than the lip itself needs, as only 45 percent of its height stands
        // above NeckTop. With a lip of 20 the neck may end at 516, the lip then at 525, and 19 px
        // stay free for outline and halo.
        if (s.NeckTop + s.LipHeight > OriginY - 8)
        {
            problems.Add("glass too tall for the sprite");
        }
        if (problems.Count > 0)
        {
            throw new InvalidOperationException($"{s.Id}: {string.Join(", ", problems)}.");
        }
    }

    /// <summary>
    /// The lip straddles the neck's end, 55 percent below and 45 percent above. NeckTop 480 and
    /// LipHeight 20 give 469 to 489, still with y up.
    /// </summary>
    private static (float Bottom, float Top) Lip(BottleStyle s) => (s.NeckTop - s.LipHeight * 0.55f, s.NeckTop + s.LipHeight * 0.45f);

    /// <summary>
    /// Holds the canvas paths the drawing methods share. It owns them, so Forge keeps it alive
    /// until the preview is done. Interior reaches up through the neck, while Water ends at
    /// PolygonTop.
    /// </summary>
    private sealed class Shapes : IDisposable
    {
        public required SKPath Interior { get; init; }
        public required SKPath Outer { get; init; }
        public required SKPath Water { get; init; }
        public required SKRect Lip { get; init; }

        public void Dispose()
        {
            Interior.Dispose();
            Outer.Dispose();
            Water.Dispose();
        }
    }

    private static Shapes BuildShapes(BottleStyle s, List<SKPoint> water)
    {
        var interior = Gfx.Polygon(FullContour(s).Select(ToCanvas));
        var (lipBottom, lipTop) = Lip(s);
        // Flipping y swaps the ends: the higher lipTop gives the smaller canvas value and so the
        // rectangle's top.
        var lipRect = new SKRect(OriginX - s.LipHalf, OriginY - lipTop, OriginX + s.LipHalf, OriginY - lipBottom);
        // The silhouette is the interior widened by the wall thickness. Lip and foot are merged
        // into it, so outline, tint and halo follow one shape without inner seams.
        var outer = Gfx.Grow(interior, BottleStyle.Wall);
        using (var lip = Gfx.RoundRect(lipRect, s.LipHeight * 0.45f))
        {
            outer = Gfx.Union(outer, lip);
        }
        if (s.Decor.HasFlag(BottleDecor.Foot))
        {
            // The foot is 22 px wider on each side than the glass at the water's bottom. It starts
            // 6 px above that level to fuse with the body and ends on the pivot line.
            var footHalf = s.Body.HalfWidthAt(s.WaterBottom) + 22;
            using var foot = Gfx.RoundRect(new SKRect(OriginX - footHalf, OriginY - s.WaterBottom - 6, OriginX + footHalf, OriginY), 9);
            outer = Gfx.Union(outer, foot);
        }
        return new Shapes
        {
            Interior = interior,
            Outer = outer,
            Water = Gfx.Polygon(water.Select(ToCanvas)),
            Lip = lipRect,
        };
    }

    private static void Forge(ArtOutput output, BottleStyle s)
    {
        var water = WaterPolygon(s);
        // Comes before any drawing or output, so a style that breaks a limit leaves no
        // half-written set behind.
        Validate(s, water);
        using var shapes = BuildShapes(s, water);
        var tint = Gfx.Hex(s.Tint);
        var outline = Gfx.Hex(s.Outline);

        var back = Gfx.Draw(SpriteWidth, SpriteHeight, c => DrawBack(c, s, shapes, tint, outline));
        var front = Gfx.Draw(SpriteWidth, SpriteHeight, c => DrawFront(c, s, shapes, tint, outline));
        var glow = Gfx.Draw(SpriteWidth, SpriteHeight, c => DrawGlow(c, shapes));

        // Normalised with y counted from the bottom: (0.5, 16 / 560), about (0.5, 0.0286). All
        // three sprites share it, so they line up when stacked.
        var pivot = new SKPoint(OriginX / (float)SpriteWidth, (SpriteHeight - OriginY) / (float)SpriteHeight);
        var note = $"{s.Name} glass; template Bottles/{s.Id}";
        output.Png($"Bottles/{s.Id}_back", back, "bottle", pivot: pivot, note: note + ", drawn behind the water");
        output.Png($"Bottles/{s.Id}_front", front, "bottle", pivot: pivot, note: note + ", drawn over the water");
        output.Png($"Bottles/{s.Id}_glow", glow, "bottle", pivot: pivot, note: note + ", white selection halo");

        var (_, lipTop) = Lip(s);
        // The tight bounds follow the real curve, not its control points. The glass height is
        // measured from the pivot up to this top, so layout can stand a bottle on its pivot.
        var glassBounds = shapes.Outer.TightBounds;
        // Distances are in sprite pixels from the pivot, y up, and come from the values used for
        // drawing. WaterBottom 10 and WaterTop 410 give a unitHeight of 100. The mouth points use
        // the lip's top edge, not NeckTop, so a stream starts at the rim.
        var template = new JsonObject
        {
            ["id"] = s.Id,
            ["name"] = s.Name,
            ["back"] = $"Bottles/{s.Id}_back",
            ["front"] = $"Bottles/{s.Id}_front",
            ["glow"] = $"Bottles/{s.Id}_glow",
            ["preview"] = $"Previews/{s.Id}",
            ["spriteSize"] = new JsonArray(SpriteWidth, SpriteHeight),
            ["pivot"] = new JsonArray(Math.Round(pivot.X, 4), Math.Round(pivot.Y, 4)),
            ["pivotPixels"] = new JsonArray(OriginX, OriginY),
            ["glassSize"] = new JsonArray(MathF.Ceiling(glassBounds.Width), MathF.Ceiling(OriginY - glassBounds.Top)),
            ["capacity"] = Capacity,
            ["interior"] = new JsonArray(water.Select(p => (JsonNode)new JsonArray(p.X, p.Y)).ToArray()),
            ["waterBottom"] = Math.Round(s.WaterBottom, 1),
            ["waterTop"] = Math.Round(s.WaterTop, 1),
            ["unitHeight"] = Math.Round((s.WaterTop - s.WaterBottom) / Capacity, 2),
            ["neckBottom"] = Math.Round(s.PolygonTop, 1),
            ["mouth"] = new JsonArray(0, Math.Round(lipTop, 1)),
            ["mouthLeft"] = new JsonArray(-s.LipHalf, Math.Round(lipTop, 1)),
            ["mouthRight"] = new JsonArray(s.LipHalf, Math.Round(lipTop, 1)),
            ["glassTint"] = Gfx.ToHex(tint),
            ["outlineColor"] = Gfx.ToHex(outline),
        };
        output.Json($"Bottles/{s.Id}", template, "bottleTemplate", $"{s.Name} bottle template");

        var preview = Preview(s, shapes, back, front);
        output.Png($"Previews/{s.Id}", preview, "preview", note: $"shop and gift picture of {s.Name}");
    }

    private static void DrawBack(SKCanvas c, BottleStyle s, Shapes shapes, SKColor tint, SKColor outline)
    {
        // A weak tint over the whole silhouette, wall included; the next fill adds stronger colour
        // at both sides of the interior to suggest a round body.
        using (var body = Gfx.Fill(tint.WithAlpha(52)))
        {
            c.DrawPath(shapes.Outer, body);
        }
        var ib = shapes.Interior.TightBounds;
        var edge = Gfx.Mix(tint, outline, 0.35f);
        using (var inner = Gfx.Horizontal(ib.Left, ib.Right,
                   [edge.WithAlpha(96), tint.WithAlpha(40), tint.WithAlpha(26), edge.WithAlpha(88)], [0f, 0.3f, 0.62f, 1f]))
        {
            c.DrawPath(shapes.Interior, inner);
        }
        // A faint reflection of the far wall, so an empty glass still reads as round.
        c.Save();
        c.ClipPath(shapes.Interior, SKClipOperation.Intersect, true);
        var h = s.PolygonTop - s.WaterBottom;
        // Heights are fractions of the span from WaterBottom to PolygonTop, so the reflection
        // scales with the style. With 12 and 432 it runs from 96 to 348.
        using (var strip = StripPath(s, s.WaterBottom + h * 0.2f, s.WaterBottom + h * 0.8f, right: true, inset: 16, width: 12))
        using (var paint = Gfx.Blurred(SKColors.White.WithAlpha(46), 3))
        {
            c.DrawPath(strip, paint);
        }
        c.Restore();
    }

    /// <summary>
    /// Paints what lies over the water. Order matters: shading first, then wall and outlines, then
    /// highlights on top, and the lip last because it covers the upper ends of wall and neck.
    /// </summary>
    private static void DrawFront(SKCanvas c, BottleStyle s, Shapes shapes, SKColor tint, SKColor outline)
    {
        var ib = shapes.Interior.TightBounds;
        var ob = shapes.Outer.TightBounds;
        var h = s.PolygonTop - s.WaterBottom;

        // Cylinder shading over whatever is inside.
        c.Save();
        c.ClipPath(shapes.Interior, SKClipOperation.Intersect, true);
        // The two middle stops are fully transparent, which leaves the centre of the water clear
        // and lets the colour change from white to the outline tone unseen.
        using (var shade = Gfx.Horizontal(ib.Left, ib.Right,
                   [SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0), outline.WithAlpha(0), outline.WithAlpha(46)],
                   [0f, 0.3f, 0.7f, 1f]))
        {
            c.DrawRect(ib, shade);
        }
        c.Restore();

        // The glass wall itself.
        using (var wall = Gfx.Difference(shapes.Outer, shapes.Interior))
        using (var wallPaint = Gfx.Horizontal(ob.Left, ob.Right,
                   [SKColors.White.WithAlpha(200), Gfx.Lighten(tint, 0.3f).WithAlpha(140), tint.WithAlpha(120), SKColors.White.WithAlpha(150)],
                   [0f, 0.3f, 0.72f, 1f]))
        {
            // Only the ring between the silhouette and the interior is filled, so the wall's
            // strong colours do not cover the water.
            c.DrawPath(wall, wallPaint);
        }
        using (var innerEdge = Gfx.Stroke(SKColors.White.WithAlpha(110), 1.6f))
        {
            c.DrawPath(shapes.Interior, innerEdge);
        }
        using (var line = Gfx.Stroke(outline.WithAlpha(215), 2.6f))
        {
            c.DrawPath(shapes.Outer, line);
        }

        // Speculars: a long soft streak on the left, a thin one beside it, a short one on the right.
        c.Save();
        // This clip stays on for the highlights, the bottom reflection, the facets and the
        // sparkle, and keeps their soft edges off the wall.
        c.ClipPath(shapes.Interior, SKClipOperation.Intersect, true);
        using (var streak = StripPath(s, s.WaterBottom + h * 0.14f, s.WaterBottom + h * 0.88f, right: false, inset: 9, width: 13))
        using (var paint = Gfx.VerticalAt(OriginY - (s.WaterBottom + h * 0.88f), OriginY - (s.WaterBottom + h * 0.14f),
                   [SKColors.White.WithAlpha(225), SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(60)], [0f, 0.55f, 1f]))
        {
            // Added to the gradient paint by hand, since the streak needs both a vertical fade and
            // a soft edge. The gradient's first position is the upper end, which is the smaller
            // canvas y.
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.9f);
            c.DrawPath(streak, paint);
        }
        using (var thin = StripPath(s, s.WaterBottom + h * 0.32f, s.WaterBottom + h * 0.74f, right: false, inset: 27, width: 4))
        using (var paint = Gfx.Blurred(SKColors.White.WithAlpha(105), 0.7f))
        {
            c.DrawPath(thin, paint);
        }
        using (var small = StripPath(s, s.WaterBottom + h * 0.58f, s.WaterBottom + h * 0.84f, right: true, inset: 9, width: 6))
        using (var paint = Gfx.Blurred(SKColors.White.WithAlpha(130), 0.8f))
        {
            c.DrawPath(small, paint);
        }
        var dotY = s.WaterBottom + h * 0.93f;
        // Measured from the left wall at that height, so the dot stays 15 px inside it in wide and
        // narrow styles alike. The smaller one sits 12 px lower.
        var dotX = -s.Body.HalfWidthAt(dotY) + 15;
        using (var dot = Gfx.Blurred(SKColors.White.WithAlpha(235), 0.6f))
        {
            var p = ToCanvas(new SKPoint(dotX, dotY));
            c.DrawCircle(p.X, p.Y, 4.2f, dot);
            c.DrawCircle(p.X + 1, p.Y + 12, 2.4f, dot);
        }

        // Bottom reflection following the base.
        var halfBase = s.Body.HalfWidthAt(s.WaterBottom + 40);
        // Takes the contour's own points from the left part of the base, so the line bends like
        // the glass. With a half width of 70 it uses x between -56 and -7, then pulls them in to
        // 84 percent and lifts them 8 px. Sorting by x gives a line from left to right.
        var bottom = FullContour(s)
            .Where(p => p.X < -halfBase * 0.1f && p.X > -halfBase * 0.8f && p.Y < s.WaterBottom + 46)
            .OrderBy(p => p.X)
            .Select(p => ToCanvas(new SKPoint(p.X * 0.84f, p.Y + 8)))
            .ToList();
        // A base with few contour points in that range may yield none or one, which makes no line,
        // so the reflection is left out.
        if (bottom.Count > 1)
        {
            using var path = new SKPath();
            path.AddPoly(bottom.ToArray(), false);
            using var paint = Gfx.Stroke(SKColors.White.WithAlpha(140), 4f);
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.6f);
            c.DrawPath(path, paint);
        }

        if (s.Decor.HasFlag(BottleDecor.Facets))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var pts = new List<SKPoint>();
                for (var y = s.WaterBottom + h * 0.1f; y <= s.WaterBottom + h * 0.9f; y += 4)
                {
                    // The facet edge stays at 46 percent of the half width at each height, so it
                    // follows the body's curve instead of running straight. The right one is drawn
                    // fainter.
                    pts.Add(ToCanvas(new SKPoint(side * s.Body.HalfWidthAt(y) * 0.46f, y)));
                }
                using var path = new SKPath();
                path.AddPoly(pts.ToArray(), false);
                using var paint = Gfx.Stroke(SKColors.White.WithAlpha(side < 0 ? (byte)80 : (byte)55), 2f);
                c.DrawPath(path, paint);
            }
        }
        if (s.Decor.HasFlag(BottleDecor.Dots))
        {
            using var sparkle = Gfx.Sparkle(0, 0, 9);
            using var paint = Gfx.Fill(SKColors.White.WithAlpha(230));
            var y = s.WaterBottom + h * 0.8f;
            // One sparkle, 20 px inside the right wall at 80 percent of the height. Its path is
            // built around the origin, so the canvas is moved to this point and restored
            // afterwards.
            var p = ToCanvas(new SKPoint(s.Body.HalfWidthAt(y) - 20, y));
            c.Save();
            c.Translate(p.X, p.Y);
            c.DrawPath(sparkle, paint);
            c.Restore();
        }
        c.Restore();

        // Neck streak.
        if (s.NeckTop - s.PolygonTop > 14)
        {
            // The streak begins 2 px above the shoulder and ends 6 px below NeckTop. The 14 px
            // condition therefore leaves more than 6 px of line.
            var a = ToCanvas(new SKPoint(-s.NeckHalf + 7, s.PolygonTop + 2));
            var b = ToCanvas(new SKPoint(-s.NeckHalf + 7, s.NeckTop - 6));
            using var paint = Gfx.Stroke(SKColors.White.WithAlpha(170), 4f);
            c.DrawLine(a, b, paint);
        }

        if (s.Decor.HasFlag(BottleDecor.Foot))
        {
            var y = OriginY - s.WaterBottom + 2;
            var half = s.Body.HalfWidthAt(s.WaterBottom) + 14;
            using var paint = Gfx.Stroke(SKColors.White.WithAlpha(170), 3f);
            c.DrawLine(OriginX - half, y, OriginX - half * 0.2f, y, paint);
        }

        DrawLip(c, s, shapes.Lip, tint, outline);
    }

    private static void DrawLip(SKCanvas c, BottleStyle s, SKRect lip, SKColor tint, SKColor outline)
    {
        // Has to equal the radius in BuildShapes, or the lip drawn here no longer matches the
        // silhouette it was merged into.
        var radius = s.LipHeight * 0.45f;
        using var path = Gfx.RoundRect(lip, radius);
        using (var fill = Gfx.VerticalAt(lip.Top, lip.Bottom,
                   [SKColors.White.WithAlpha(250), Gfx.Lighten(tint, 0.2f).WithAlpha(235), Gfx.Mix(tint, outline, 0.25f).WithAlpha(235)],
                   [0f, 0.45f, 1f]))
        {
            c.DrawPath(path, fill);
        }
        // The opening, seen slightly from above.
        using (var hole = Gfx.Fill(Gfx.Mix(tint, outline, 0.5f).WithAlpha(120)))
        {
            // Keeps the opening inside both the neck and the lip. Neck half 40 and lip half 46
            // give min(40, 38) - 1 = 37.
            var rx = Math.Min(s.NeckHalf, s.LipHalf - 8) - 1;
            c.DrawOval(new SKRect(OriginX - rx, lip.Top + 2.5f, OriginX + rx, lip.Top + 8.5f), hole);
        }
        if (s.Decor.HasFlag(BottleDecor.Ridges))
        {
            using var ridge = Gfx.Stroke(outline.WithAlpha(120), 2f);
            for (var i = 1; i <= 2; i++)
            {
                // Divides the lip below the opening's 8 px into thirds. A 20 px lip gets ridges 12
                // and 16 px below its top.
                var y = lip.Top + 8 + (lip.Height - 8) * i / 3f;
                c.DrawLine(lip.Left + 5, y, lip.Right - 5, y, ridge);
            }
        }
        using (var shine = Gfx.Stroke(SKColors.White.WithAlpha(230), 3f))
        {
            c.DrawLine(lip.Left + radius, lip.Bottom - 5, lip.Left + lip.Width * 0.38f, lip.Bottom - 5, shine);
        }
        using (var line = Gfx.Stroke(outline.WithAlpha(225), 2.4f))
        {
            c.DrawPath(path, line);
        }
    }

    private static void DrawGlow(SKCanvas c, Shapes shapes)
    {
        using (var grown = Gfx.Grow(shapes.Outer, 5))
        using (var paint = Gfx.Blurred(SKColors.White, 8))
        {
            c.DrawPath(grown, paint);
        }
        // Keep only the halo: the glass itself stays clear.
        using var cut = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(200), BlendMode = SKBlendMode.DstOut };
        // DstOut scales down the alpha already there by 1 - 200/255, so about 22 percent of the
        // white remains within the silhouette and the halo outside it is untouched. It must follow
        // the blurred shape, as it only removes.
        c.DrawPath(shapes.Outer, cut);
    }

    /// <summary>A streak hugging one side of the glass between two heights, tapering at both ends.</summary>
    private static SKPath StripPath(BottleStyle s, float y0, float y1, bool right, float inset, float width)
    {
        var outerSide = new List<SKPoint>();
        var innerSide = new List<SKPoint>();
        var sign = right ? 1f : -1f;
        const int N = 40;
        for (var i = 0; i <= N; i++)
        {
            var t = i / (float)N;
            var y = y0 + (y1 - y0) * t;
            var hw = s.Body.HalfWidthAt(y);
            // The width is zero at both ends and swells quickly: at a tenth of the length it is
            // already about 59 percent. Max guards the last step, where rounding can make the sine
            // slightly negative and the fractional power would give NaN.
            var w = width * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * t)), 0.45f);
            outerSide.Add(ToCanvas(new SKPoint(sign * (hw - inset), y)));
            // Only this side swells, as the outer one keeps a constant inset from the wall. That
            // makes the streak follow the glass.
            innerSide.Add(ToCanvas(new SKPoint(sign * (hw - inset - w), y)));
        }
        // The polygon goes up the outer side and back down the inner one; without the reversal its
        // edges would cross.
        innerSide.Reverse();
        return Gfx.Polygon(outerSide.Concat(innerSide));
    }

    /// <summary>
    /// Assembles the bottle as the template prescribes, back, clipped water, front, and then fits
    /// it into a 256 px square.
    /// </summary>
    private static SKImage Preview(BottleStyle s, Shapes shapes, SKImage back, SKImage front)
    {
        var unit = (s.WaterTop - s.WaterBottom) / Capacity;
        var filled = Gfx.Draw(SpriteWidth, SpriteHeight, c =>
        {
            c.DrawImage(back, 0, 0);
            c.Save();
            c.ClipPath(shapes.Water, SKClipOperation.Intersect, true);
            for (var i = 0; i < Capacity; i++)
            {
                var color = Gfx.Hex(s.PreviewColors[i]);
                // The lowest band reaches 10 px below the pivot and leaves the clip to shape the
                // base, so no gap shows. With WaterBottom 12 and unit 100, band 1 runs from canvas
                // y 432 up to 332.
                var bandBottom = i == 0 ? OriginY + 10 : OriginY - (s.WaterBottom + unit * i);
                var bandTop = OriginY - (s.WaterBottom + unit * (i + 1));
                using var paint = Gfx.Vertical(bandTop, bandBottom, Gfx.Lighten(color, 0.12f), Gfx.Darken(color, 0.1f));
                // Half a pixel of overlap hides the seam, since the next band is painted over it.
                c.DrawRect(new SKRect(0, bandTop - 0.5f, SpriteWidth, bandBottom), paint);
            }
            var surface = OriginY - s.WaterTop;
            var top = Gfx.Hex(s.PreviewColors[Capacity - 1]);
            // A bright strip that fades out within 10 px under the surface, tinted from the top
            // band's colour.
            using (var sheen = Gfx.Vertical(surface, surface + 10, Gfx.Lighten(top, 0.5f), Gfx.Lighten(top, 0.1f).WithAlpha(0)))
            {
                c.DrawRect(new SKRect(0, surface, SpriteWidth, surface + 10), sheen);
            }
            c.Restore();
            c.DrawImage(front, 0, 0);
        });
        const int Size = 256;
        var glassTop = shapes.Outer.TightBounds.Top;
        var glassHeight = OriginY - glassTop + 2;
        // Scales to the visible glass, not the sprite, so all styles come out about 226 px tall. A
        // glass of 500 px gives 226 / 502, about 0.45.
        var scale = 226f / glassHeight;
        return Gfx.Draw(Size, Size, c =>
        {
            using (var shadow = Gfx.Blurred(SKColors.Black.WithAlpha(46), 6))
            {
                c.DrawOval(new SKRect(Size / 2f - 58, 234, Size / 2f + 58, 248), shadow);
            }
            // Points pass through these calls in reverse: the pivot moves to the origin, the
            // sprite is scaled around it, and the pivot lands at (128, 241), the centre of the
            // shadow. Another order would shift the bottle with its scale.
            c.Translate(Size / 2f, 241);
            c.Scale(scale);
            c.Translate(-OriginX, -OriginY);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(filled, new SKRect(0, 0, SpriteWidth, SpriteHeight), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        });
    }
}

/*
 * Writes preview pictures of a run as PNG files. Write first scales the run's images into a
 * labelled grid, then adds a strip of filled bottles if the run has any "_back" images, and four
 * mock-up screens if the dialog panel and first background are present. The extra files take their
 * names from the main one. BottleRow also reads each bottle's JSON from the output folder, so
 * those files must be on disk before Write is called.
 */
using SkiaSharp;

namespace Tintvale.ArtForge;

/// <summary>Lays every sprite of this run on one picture for a quick look (not shipped).</summary>
public static class ContactSheet
{
    public static void Write(ArtOutput output, string file)
    {
        // Entries without a width or without an image in this run get no cell.
        var items = output.Entries.Where(e => e.Width > 0 && output.Image(e.Path) is not null).ToList();
        const int Cell = 230;
        const int Width = 2300;
        var columns = Width / Cell;
        // Rounds up: 23 items in 10 columns give (23 + 9) / 10 = 3 rows.
        var rows = (items.Count + columns - 1) / columns;
        // A row takes 254 pixels, 230 for the cell and 24 for its label. Max keeps an empty run at
        // one row, 264 pixels high.
        var sheet = Gfx.Draw(Width, Math.Max(1, rows) * (Cell + 24) + 10, c =>
        {
            using (var bg = Gfx.Vertical(0, rows * (Cell + 24), Gfx.Hex("#BFD7E6"), Gfx.Hex("#E9D8EE")))
            {
                c.DrawRect(new SKRect(0, 0, Width, rows * (Cell + 24) + 10), bg);
            }
            using var checker = Gfx.Fill(SKColors.White.WithAlpha(40));
            using var font = new SKFont(Fonts.Medium, 13);
            using var label = Gfx.Fill(Gfx.Hex("#2B2B40"));
            for (var i = 0; i < items.Count; i++)
            {
                var e = items[i];
                var image = output.Image(e.Path)!;
                var x = i % columns * Cell + 5;
                var y = i / columns * (Cell + 24) + 5;
                c.DrawRect(new SKRect(x, y, x + Cell - 10, y + Cell - 10), checker);
                // Shrinks to fit 216 pixels but does not enlarge. A 432x108 sprite gets scale 0.5
                // and lands as 216x54 in the middle of its 220-pixel tile.
                var scale = Math.Min(1f, Math.Min((Cell - 14f) / image.Width, (Cell - 14f) / image.Height));
                var w = image.Width * scale;
                var h = image.Height * scale;
                var dest = SKRect.Create(x + (Cell - 10 - w) / 2, y + (Cell - 10 - h) / 2, w, h);
                using var paint = new SKPaint { IsAntialias = true };
                c.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
                // Keeps the end of a long path, where the file name is: an ellipsis and 29
                // characters make 30.
                var name = e.Path.Length > 30 ? "…" + e.Path[^29..] : e.Path;
                c.DrawText($"{name} {e.Width}x{e.Height}", x, y + Cell + 6, font, label);
            }
        });
        Save(sheet, file);
        var backs = output.Entries.Where(e => e.Path.EndsWith("_back", StringComparison.Ordinal)).ToList();
        if (backs.Count > 0)
        {
            // ChangeExtension with null strips the extension, so "sheet.png" leads to
            // "sheet_bottles.png".
            Save(BottleRow(output, backs), Path.ChangeExtension(file, null) + "_bottles.png");
        }
        if (output.Image("Sprites/UI/DialogPanel") is not null && output.Image("Backgrounds/Background_01") is not null)
        {
            Save(Gfx.Resize(Mockup.Board(output), 540, 960), Path.ChangeExtension(file, null) + "_board.png");
            Save(Gfx.Resize(Mockup.Dialog(output), 540, 960), Path.ChangeExtension(file, null) + "_dialog.png");
            Save(Gfx.Resize(Mockup.Shop(output), 540, 960), Path.ChangeExtension(file, null) + "_shop.png");
            Save(Gfx.Resize(Mockup.Chest(output), 540, 960), Path.ChangeExtension(file, null) + "_chest.png");
        }
    }

    private static void Save(SKImage image, string file)
    {
        // Encodes before opening the file, which replaces an existing one; the folder must already
        // exist.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>Bottles at full size on a light and a dark strip, half of them with plain water bands, as the board shows them.</summary>
    private static SKImage BottleRow(ArtOutput output, List<AssetEntry> backs)
    {
        var w = backs.Count * 170 + 20;
        return Gfx.Draw(w, 1140, c =>
        {
            using (var light = Gfx.Vertical(0, 570, Gfx.Hex("#CFF3E4"), Gfx.Hex("#9FDCC6")))
            {
                c.DrawRect(new SKRect(0, 0, w, 570), light);
            }
            using (var dark = Gfx.Vertical(570, 1140, Gfx.Hex("#1B2450"), Gfx.Hex("#33407A")))
            {
                c.DrawRect(new SKRect(0, 570, w, 1140), dark);
            }
            string[] colors = ["#FF6B6B", "#4D96FF", "#FFD93D", "#6BCB77", "#9B5DE5", "#FF9F43"];
            for (var row = 0; row < 2; row++)
            {
                for (var i = 0; i < backs.Count; i++)
                {
                    // Cuts the five characters of "_back", leaving the shared stem for the JSON,
                    // back and front.
                    var id = backs[i].Path[..^5];
                    var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(output.Root, id + ".json")))!;
                    var x = 10 + i * 170 - 15;
                    var y = row * 570;
                    c.Save();
                    // From here the bottle is drawn in its own image coordinates.
                    c.Translate(x, y);
                    c.DrawImage(output.Image(id + "_back")!, 0, 0);
                    // The JSON measures y upwards from the bottle's origin while the canvas counts
                    // downwards, hence the subtraction.
                    var poly = json["interior"]!.AsArray().Select(n => new SKPoint(
                        BottleForge.OriginX + (float)n![0]!, BottleForge.OriginY - (float)n![1]!)).ToList();
                    var bottom = (float)json["waterBottom"]!;
                    var unit = (float)json["unitHeight"]!;
                    // Gives 0 to 4 bands, so some bottles stand empty, and a bottle's two rows
                    // show different fills.
                    var units = (i + row) % 5;
                    using (var clip = Gfx.Polygon(poly))
                    {
                        c.Save();
                        // The inner Save and Restore confine the clip to the water; without them
                        // the front image would be cut to the interior as well.
                        c.ClipPath(clip, SKClipOperation.Intersect, true);
                        for (var k = 0; k < units; k++)
                        {
                            using var paint = Gfx.Fill(Gfx.Hex(colors[(i + k + row) % colors.Length]));
                            var top = BottleForge.OriginY - (bottom + unit * (k + 1));
                            // The lowest band reaches 10 pixels below the origin to fill a curved
                            // or pointed floor under waterBottom; the clip trims the excess.
                            var bot = k == 0 ? BottleForge.OriginY + 10 : BottleForge.OriginY - (bottom + unit * k);
                            c.DrawRect(new SKRect(0, top, 200, bot), paint);
                        }
                        c.Restore();
                    }
                    // Drawn last so that the front of the glass covers the water.
                    c.DrawImage(output.Image(id + "_front")!, 0, 0);
                    c.Restore();
                }
            }
        });
    }
}

/*
 * Checks text layout and font fallback, then the PNG writer, the PNG decoder and the choice of
 * decode size. Pictures are compared with independent readings: StbImageSharp for the pixels, zlib
 * for the compressed stream, and this class's own Crc32 and AreaAverage. RgbaPng builds PNGs with
 * a chosen filter for each row, which the decoder tests then read back. PngDecoder returns
 * premultiplied pixels, so expected pixels are premultiplied before a comparison unless they are
 * opaque or come from the same decoder.
 */
using StbImageSharp;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.MonoGame;
using Tintvale.Platform.Rendering;

namespace Tintvale.Desktop.Tests;

public sealed class TextAndPictureTests
{
    // Every character is 10 units wide, a space too.
    private static float Width(string s) => s.Length * 10f;

    /// <summary>
    /// At width 75, "one two" is 70 units and fits, while adding " three" would make 130. A word
    /// wider than the limit stays whole on its own line, a null width breaks at newlines only, and
    /// empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", null, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("enormousword fits", 50f, new[] { "enormousword", "fits" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("a\r\n\nb", null, new[] { "a", "", "b" })]
    [InlineData("", 50f, new[] { "" })]
    public void Lines_break_at_newlines_and_at_spaces_that_would_overflow(string text, float? width, string[] expected)
    {
        var lines = new List<string>();
        TextLayout.BreakLines(text, Width, width, lines);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Letters_a_font_lacks_come_from_its_fallback_fonts()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot());
        const string Russian = "Уровень 12";
        // With no fallback function the library reports the Cyrillic letters as missing, in text
        // order. The space and digits are not reported, so the font itself has them.
        using var alone = new FontLibrary(store.ResolveFontPath, "Fonts/Quicksand-Medium");
        Assert.Equal(["У", "р", "о", "в", "е", "н", "ь"], alone.MissingGlyphs("Fonts/Quicksand-Bold", Russian).Distinct());

        using var chained = new FontLibrary(store.ResolveFontPath, "Fonts/Quicksand-Medium", path => FontFallbacks.For(store, path));
        Assert.Empty(chained.MissingGlyphs("Fonts/Quicksand-Bold", Russian));
        Assert.Empty(chained.MissingGlyphs("Fonts/Quicksand-Medium", "Żółć ğış ñ ß «» №"));
        // The hieroglyph takes two UTF-16 chars but must be reported as one entry, and the newline
        // must not count as a missing glyph.
        Assert.Equal(["𓀀"], chained.MissingGlyphs("Fonts/Quicksand-Bold", "a𓀀\nb"));
        // The fallback's letters have widths: the text is laid out, not dropped.
        var measurer = new FontTextMeasurer(chained);
        Assert.True(measurer.Measure("Уровень", "Fonts/Quicksand-Bold", 100f).X > 300f);
    }

    [Fact]
    public void The_measurer_uses_the_bundled_font_and_falls_back_when_a_font_is_missing()
    {
        var root = ResourceStore.DefaultRoot();
        var store = new ResourceStore(root);
        var log = new RecordingLogSink();
        // The sink is static and so shared with other code in the process. It is put back in the
        // finally block even when an assertion fails.
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = log;
        try
        {
            using var fonts = new FontLibrary(store.ResolveFontPath, "Fonts/Quicksand-Medium");
            var measurer = new FontTextMeasurer(fonts);

            var one = measurer.Measure("Tint Vale", "Fonts/Quicksand-Bold", 100f);
            Assert.InRange(one.X, 300f, 600f);
            Assert.InRange(one.Y, 90f, 160f);
            Assert.True(measurer.Measure("Tint Vale", "Fonts/Quicksand-Bold", 200f).X > one.X * 1.9f);
            // The limit leaves room for one "Tint Vale" but not for two, so the text wraps once
            // and its height must be that of two lines.
            var wrapped = measurer.Measure("Tint Vale Tint Vale", "Fonts/Quicksand-Bold", 100f, one.X + 20f);
            Assert.Equal(2 * one.Y, wrapped.Y, 1f);

            // A missing font: one logged error, then the default font stands in.
            var missing = measurer.Measure("Tint Vale", "Fonts/NoSuchFont", 100f);
            // Measuring with the same missing font again shows that the error is logged once per
            // font and not once per call.
            measurer.Measure("Tint Vale", "Fonts/NoSuchFont", 100f);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Fonts/NoSuchFont", StringComparison.Ordinal));
            Assert.Equal(measurer.Measure("Tint Vale", "Fonts/Quicksand-Medium", 100f), missing);

            // Without any font, text is still measured (approximately), never an exception.
            using var none = new FontLibrary(store.ResolveFontPath, null);
            Assert.True(new FontTextMeasurer(none).Measure("abc", "Fonts/Gone", 10f).X > 0f);
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Theory]
    [InlineData(7, 3)] // one band
    [InlineData(301, 517)] // rows deflated in bands side by side, joined into one stream
    public void Png_writer_output_decodes_to_the_same_pixels(int w, int h)
    {
        // Seeding from the size gives the same noise on each run, so a failure can be repeated.
        var random = new Random(w * h);
        var rgba = new byte[w * h * 4];
        random.NextBytes(rgba);
        for (var i = 0; i < w * h; i++)
        {
            // Flat runs as well as noise, so the deflater emits more than stored blocks.
            if (i % 5 < 3)
            {
                // Three pixels in five get their row number, modulo 256, as red and green; blue
                // stays noise.
                rgba[i * 4] = rgba[i * 4 + 1] = (byte)(i / w);
            }
            // The writer stores three bytes per pixel and drops alpha, so the decoded bytes can
            // equal the input only when each pixel is opaque.
            rgba[i * 4 + 3] = 255;
        }
        using var stream = new MemoryStream();
        PngWriter.Write(stream, rgba, w, h);
        var png = stream.ToArray();

        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
        // zlib itself checks the stream's end and its checksum, which the picture decoder above does not.
        var idat = png.AsSpan(8 + 25 + 8, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(8 + 25))).ToArray();
        // The signature takes 8 bytes and the IHDR chunk 25 (length 4, type 4, data 13, CRC 4), so
        // the next chunk's length is at byte 33 and its data at 41. Only that chunk is inflated,
        // so the writer must put the whole stream in one IDAT.
        using var inflated = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(idat), System.IO.Compression.CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        // Each row is a filter byte and three bytes per pixel: 7 by 3 gives 3 * (1 + 21) = 66.
        Assert.Equal(h * (1 + w * 3), inflated.Length);
        for (var at = 8; at < png.Length;)
        {
            // Every chunk's CRC covers its type and data, which the decoders above do not check.
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(stored, Crc32(png.AsSpan(at + 4, 4 + length)));
            // The 12 bytes besides the data are length, type and CRC, four each, so even the empty
            // IEND chunk moves the loop on.
            at += 12 + length;
        }
        // One more column makes the buffer too short for the stated size, which must be refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), rgba, w + 1, h));
    }

    [Fact]
    public void Every_shipped_picture_decodes_as_the_general_decoder_and_premultiplier_read_it()
    {
        var pictures = Directory.GetFiles(ResourceStore.DefaultRoot(), "*.png", SearchOption.AllDirectories);
        // Without this check the loop would pass on a folder that holds no pictures.
        Assert.NotEmpty(pictures);
        foreach (var file in pictures)
        {
            using var stream = File.OpenRead(file);
            var decoded = PngDecoder.TryDecode(stream);
            Assert.True(decoded is not null, $"{file} is not of the kind the game ships");
            var expected = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            // Changes the array in place, to match the premultiplied pixels that TryDecode
            // returns.
            Microsoft.Xna.Framework.Graphics.DefaultColorProcessors.PremultiplyAlpha(expected.Data);
            Assert.True(expected.Data.AsSpan().SequenceEqual(decoded.Pixels), file);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)] // each row another filter, the way encoders choose them
    public void Rows_of_every_filter_type_decode_exactly(int filter)
    {
        const int W = 37, H = 23;
        var rgba = new byte[W * H * 4];
        new Random(filter + 10).NextBytes(rgba);
        for (var i = 0; i < W * H; i++)
        {
            // Opaque, clear and half-clear pixels, and smooth runs where the predictors matter.
            rgba[i * 4 + 3] = (i % 7) switch { 0 => 255, 1 => 0, 2 => 128, _ => rgba[i * 4 + 3] };
            // Every third pixel takes its red from the row number alone (row 22 gives 198), so it
            // is constant along a row and climbs by 9 a row.
            if (i % 3 == 0)
            {
                rgba[i * 4] = (byte)(i / W * 9);
            }
        }
        // For -1 the rows cycle through filters 0 to 4, so the decoder must switch filter between
        // neighbouring rows.
        var png = RgbaPng(W, H, rgba, y => filter >= 0 ? filter : y % 5, extraChunks: true);

        var decoded = PngDecoder.TryDecode(new MemoryStream(png))!;
        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Microsoft.Xna.Framework.Graphics.DefaultColorProcessors.PremultiplyAlpha(expected.Data);
        Assert.Equal(expected.Data, decoded.Pixels);
    }

    [Fact]
    public void Other_kinds_go_to_the_general_decoder_and_damage_throws()
    {
        var rgb = new MemoryStream();
        PngWriter.Write(rgb, new byte[4 * 4 * 4], 4, 4);
        // PngWriter's output has no alpha channel. TryDecode answers null for such a valid picture
        // of another kind, and throws only for damaged data.
        Assert.Null(PngDecoder.TryDecode(new MemoryStream(rgb.ToArray())));

        var good = RgbaPng(8, 8, new byte[8 * 8 * 4], _ => 0, extraChunks: false);
        Assert.ThrowsAny<InvalidDataException>(() => PngDecoder.TryDecode(new MemoryStream("not a picture at all, no"u8.ToArray())));
        // The cut removes the 12-byte IEND chunk and 18 bytes before it, so image data is lost. A
        // stream that ends early must give an IOException, such as EndOfStreamException;
        // InvalidDataException is not one.
        Assert.ThrowsAny<IOException>(() => PngDecoder.TryDecode(new MemoryStream(good[..(good.Length - 30)])));
        // PNG defines filters 0 to 4 only. RgbaPng writes the 9 into each row's filter byte and
        // leaves the row's data unpredicted.
        Assert.ThrowsAny<InvalidDataException>(() => PngDecoder.TryDecode(new MemoryStream(RgbaPng(8, 8, new byte[8 * 8 * 4], _ => 9, extraChunks: false))));
    }

    [Theory]
    [InlineData(4, 4, 2, 2)] // whole pixels
    [InlineData(5, 3, 2, 2)] // pixels split between two
    [InlineData(40, 64, 30, 48)] // the background's 3 : 4
    [InlineData(37, 23, 36, 23)] // one side only
    [InlineData(9, 9, 1, 1)]
    public void A_reduced_decode_averages_the_area_each_pixel_covers(int w, int h, int tw, int th)
    {
        var rgba = new byte[w * h * 4];
        new Random(w * 31 + tw).NextBytes(rgba);
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4 + 3] = (i % 4) switch { 0 => 255, 1 => 0, _ => rgba[i * 4 + 3] };
        }
        var png = RgbaPng(w, h, rgba, y => y % 5, extraChunks: false);
        // The average is taken over premultiplied pixels, so a clear pixel adds no colour to its
        // neighbours.
        var whole = PngDecoder.TryDecode(new MemoryStream(png))!.Pixels;

        var reduced = PngDecoder.TryDecode(new MemoryStream(png), (tw, th))!;

        Assert.Equal((tw, th), (reduced.Width, reduced.Height));
        var expected = AreaAverage(whole, w, h, tw, th);
        for (var i = 0; i < expected.Length; i++)
        {
            // Rounding to a byte may be off by 0.5; the other 0.01 allows for floating-point
            // error.
            Assert.True(Math.Abs(expected[i] - reduced.Pixels[i]) <= 0.51, $"byte {i}: {reduced.Pixels[i]}, expected {expected[i]:0.###}");
        }
        // A size that is no reduction decodes the whole picture.
        Assert.Equal(whole, PngDecoder.TryDecode(new MemoryStream(png), (w + 1, h))!.Pixels);
    }

    [Fact]
    public void A_flat_picture_reduces_to_exactly_its_colour_and_other_kinds_reduce_too()
    {
        var folder = Directory.CreateTempSubdirectory("tintvale-reduce-");
        try
        {
            // 90 to 67 is no whole ratio, so source columns are split between target pixels.
            // Weights that did not add up to one would shift the colour.
            const int W = 90, H = 160;
            var rgb = new byte[W * H * 4];
            for (var i = 0; i < rgb.Length; i += 4)
            {
                (rgb[i], rgb[i + 1], rgb[i + 2], rgb[i + 3]) = ((byte)201, (byte)77, (byte)13, (byte)255);
            }
            var file = Path.Combine(folder.FullName, "flat.png");
            using (var stream = File.Create(file))
            {
                // An RGB picture: the general decoder's path.
                PngWriter.Write(stream, rgb, W, H);
            }
            var texture = new Texture("flat", W, H, file);

            var reduced = PngDecoder.Decode(texture, (67, 120));

            Assert.Equal((67, 120), (reduced.Width, reduced.Height));
            // All pixels are alike, so the first 67 * 120 of the source serve as the expected
            // picture. They are opaque, so premultiplying changes nothing.
            Assert.Equal(rgb.AsSpan(0, 67 * 120 * 4).ToArray(), reduced.Pixels);
            Assert.Equal(rgb, PngDecoder.Decode(texture).Pixels);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(720, 1280, 0.5f, 360, 640)]
    [InlineData(720, 1280, 0.75f, 540, 960)]
    [InlineData(200, 560, 0.501f, 101, 281)] // rounded up, never short of the size drawn
    [InlineData(720, 1280, 0.9f, 0, 0)] // nearly whole: whole
    [InlineData(720, 1280, float.NaN, 0, 0)]
    [InlineData(720, 1280, 0.01f, 90, 160)] // no smaller than an eighth
    [InlineData(100, 100, 0.5f, 0, 0)] // small pictures: whole
    public void Large_pictures_are_decoded_at_the_size_drawn(int w, int h, float density, int tw, int th)
    {
        var texture = new Texture("picture", w, h, "/nowhere/picture.png");

        // Only the texture's dimensions matter here, as no file exists at its path. For 200 by 560
        // at 0.501 the sides are 100.2 and 280.56, rounded up to 101 and 281; a density of 0.01 is
        // raised to 0.125, giving 90 by 160.
        var size = MonoGameRenderer.ReducedSize(texture, density);

        // A zero width in the data row stands for null, meaning the picture is decoded whole.
        Assert.Equal(tw == 0 ? null : (tw, th), size);
        // The density is raised to the same floor of an eighth. The limit for a copy must lie
        // between 1.05 and 1.2 times the density it was made for.
        if (size is { } s)
        {
            // A copy does for its own size and a little more (a bounce), not for a bigger window.
            Assert.False(MonoGameRenderer.Outgrown(texture, s.Width, s.Height, Math.Max(density, 0.125f) * 1.05f));
            Assert.True(MonoGameRenderer.Outgrown(texture, s.Width, s.Height, Math.Max(density, 0.125f) * 1.2f));
        }
        // A copy at full size is never outgrown, even at four times its size, since decoding again
        // could add no detail.
        Assert.False(MonoGameRenderer.Outgrown(texture, w, h, 4f));
    }

    [Fact]
    public void The_density_of_a_sprite_is_screen_pixels_per_texel_of_its_larger_side()
    {
        var texture = new Texture("picture", 200, 560, "/nowhere/picture.png");
        var draw = new SpriteDraw(texture, new Rect(0, 0, 200, 560), default, new System.Numerics.Vector2(180, 420),
            default, 30f, new System.Numerics.Vector2(1.2f, 1f), default, null, null);

        // The width ratio is 180 / 200 = 0.9 and the height ratio 420 / 560 = 0.75. The larger one
        // counts, so the result is 0.45, or 0.54 with the scale of 1.2.
        Assert.Equal(180 * 0.5f / 200, MonoGameRenderer.Density(draw, 0.5f, withScale: false), 4);
        Assert.Equal(180 * 1.2f * 0.5f / 200, MonoGameRenderer.Density(draw, 0.5f, withScale: true), 4);
    }

    /// <summary>Each target pixel as the mean of the source over the area it covers, weighted by the overlap.</summary>
    private static double[] AreaAverage(byte[] source, int w, int h, int tw, int th)
    {
        // Maps source pixel s onto the target's axis and returns the length it shares with target
        // pixel t. Going from 5 to 2, source pixel 2 spans 0.8 to 1.2 and gives 0.2 to each target
        // pixel.
        static double Overlap(int s, int count, int t, int targetCount)
        {
            double a = (double)s * targetCount / count, b = (double)(s + 1) * targetCount / count;
            return Math.Max(0, Math.Min(b, t + 1) - Math.Max(a, t));
        }
        var result = new double[tw * th * 4];
        for (var ty = 0; ty < th; ty++)
        {
            for (var tx = 0; tx < tw; tx++)
            {
                for (var sy = 0; sy < h; sy++)
                {
                    var wy = Overlap(sy, h, ty, th);
                    for (var sx = 0; sx < w && wy > 0; sx++)
                    {
                        var weight = wy * Overlap(sx, w, tx, tw);
                        for (var c = 0; c < 4; c++)
                        {
                            // The weights of one target pixel add up to 1 (0.4 + 0.4 + 0.2 along
                            // an axis going from 5 to 2), so the sum is already the mean.
                            result[(ty * tw + tx) * 4 + c] += source[(sy * w + sx) * 4 + c] * weight;
                        }
                    }
                }
            }
        }
        return result;
    }

    /// <summary>An 8-bit RGBA PNG, row y filtered with <paramref name="filterOf"/>(y), its data split over two IDAT
    /// chunks (with a text chunk before them when <paramref name="extraChunks"/>).</summary>
    private static byte[] RgbaPng(int w, int h, byte[] rgba, Func<int, int> filterOf, bool extraChunks)
    {
        var stride = w * 4;
        var raw = new byte[(stride + 1) * h];
        for (var y = 0; y < h; y++)
        {
            var filter = filterOf(y);
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                int x = rgba[y * stride + i];
                // Neighbours are the unfiltered bytes four back (the same channel) and one row up,
                // and count as 0 outside the picture.
                int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int upLeft = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                // Paeth's predictor takes the neighbour nearest to left + up - upLeft, with ties
                // going to left, then up. For left 10, up 20 and upLeft 12 the estimate is 18 and
                // the distances are 8, 2 and 6, so up is chosen.
                int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft,
                    _ => 0,
                };
                // The cast wraps modulo 256: 3 less a prediction of 10 is stored as 249, and the
                // decoder's addition wraps back to 3.
                raw[y * (stride + 1) + 1 + i] = (byte)(x - predicted);
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so packed is read only
        // after this block.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }
        var data = packed.ToArray();
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 6 mean RGBA. The three bytes left at zero select deflate,
        // the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        if (extraChunks)
        {
            Chunk(png, "tEXt", "Comment\0made for a test"u8.ToArray());
        }
        // The cut falls at an arbitrary place in the zlib stream, so a decoder has to join the
        // chunks before inflating them.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();

        static void Chunk(Stream s, string type, byte[] body)
        {
            // The CRC covers type and data but not the length, so those two are joined first.
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            var word = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
            s.Write(word);
            s.Write(typed);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
            s.Write(word);
        }
    }

    /// <summary>
    /// Works bit by bit with the reflected polynomial that PNG uses, starting from all ones and
    /// inverting at the end; empty input gives 0. It both checks the writer's chunks and seals
    /// those that RgbaPng builds.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}

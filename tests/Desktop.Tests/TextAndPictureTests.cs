using StbImageSharp;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.MonoGame;

namespace Tintvale.Desktop.Tests;

public sealed class TextAndPictureTests
{
    // Every character is 10 units wide, a space too.
    private static float Width(string s) => s.Length * 10f;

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
        using var alone = new FontLibrary(store.ResolveFontPath, "Fonts/Quicksand-Medium");
        Assert.Equal(["У", "р", "о", "в", "е", "н", "ь"], alone.MissingGlyphs("Fonts/Quicksand-Bold", Russian).Distinct());

        using var chained = new FontLibrary(store.ResolveFontPath, "Fonts/Quicksand-Medium", path => FontFallbacks.For(store, path));
        Assert.Empty(chained.MissingGlyphs("Fonts/Quicksand-Bold", Russian));
        Assert.Empty(chained.MissingGlyphs("Fonts/Quicksand-Medium", "Żółć ğış ñ ß «» №"));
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
            var wrapped = measurer.Measure("Tint Vale Tint Vale", "Fonts/Quicksand-Bold", 100f, one.X + 20f);
            Assert.Equal(2 * one.Y, wrapped.Y, 1f);

            // A missing font: one logged error, then the default font stands in.
            var missing = measurer.Measure("Tint Vale", "Fonts/NoSuchFont", 100f);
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
        var random = new Random(w * h);
        var rgba = new byte[w * h * 4];
        random.NextBytes(rgba);
        for (var i = 0; i < w * h; i++)
        {
            // Flat runs as well as noise, so the deflater emits more than stored blocks.
            if (i % 5 < 3)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = (byte)(i / w);
            }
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
        using var inflated = new MemoryStream();
        using (var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(idat), System.IO.Compression.CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        Assert.Equal(h * (1 + w * 3), inflated.Length);
        for (var at = 8; at < png.Length;)
        {
            // Every chunk's CRC covers its type and data, which the decoders above do not check.
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(stored, Crc32(png.AsSpan(at + 4, 4 + length)));
            at += 12 + length;
        }
        Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), rgba, w + 1, h));
    }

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

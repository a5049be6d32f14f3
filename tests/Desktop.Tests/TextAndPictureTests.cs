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

    [Fact]
    public void Png_writer_output_decodes_to_the_same_pixels()
    {
        const int W = 7;
        const int H = 3;
        var rgba = new byte[W * H * 4];
        for (var i = 0; i < W * H; i++)
        {
            rgba[i * 4] = (byte)(i * 11);
            rgba[i * 4 + 1] = (byte)(255 - i * 7);
            rgba[i * 4 + 2] = (byte)(i * 3 + 1);
            rgba[i * 4 + 3] = 255;
        }
        using var stream = new MemoryStream();
        PngWriter.Write(stream, rgba, W, H);

        var decoded = ImageResult.FromMemory(stream.ToArray(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((W, H), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
        Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), rgba, W + 1, H));
    }
}

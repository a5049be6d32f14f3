/*
 * Damages in-memory copies of one good font and checks that FontCheck.Problem reports each of
 * them, then that a FontLibrary whose default font is cut short still serves text. The theory's
 * damage name selects a branch of Damaged, which yields the bad copies one at a time, using
 * Flipped for single-byte changes and InChecksummedTable to choose where they count. The tests
 * share s_good, so it must not be modified.
 */
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.MonoGame;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The rasteriser trusts every offset in a font file and takes the process down on a damaged one, so fonts are checked
/// first: damage of any kind is refused before it reaches the rasteriser, and text falls back to another font.
/// </summary>
public sealed class FontSafetyTests
{
    /// <summary>
    /// Must stay above s_good: static initialisers run in textual order, and s_good reads this one.
    /// </summary>
    private static readonly string s_root = ResourceStore.DefaultRoot();
    private static readonly byte[] s_good = File.ReadAllBytes(new ResourceStore(s_root).ResolveFontPath("Fonts/Quicksand-Medium"));

    /// <summary>
    /// Names must match the case labels in Damaged; one that matches none, like the last, runs the
    /// random single-byte branch.
    /// </summary>
    public static TheoryData<string> Damage => ["empty", "cut in half", "zeros", "table directory", "one byte in each table"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_fonts_are_refused_before_the_rasteriser(string damage)
    {
        // The intact font has to pass first, otherwise a check that refuses everything would pass
        // too.
        Assert.Null(FontCheck.Problem(s_good));
        foreach (var bad in Damaged(damage))
        {
            Assert.NotNull(FontCheck.Problem(bad));
        }
    }

    [Fact]
    public void A_damaged_default_font_falls_back_to_the_next_one_with_one_logged_error()
    {
        var log = new RecordingLogSink();
        var previous = PlatformLog.Sink;
        // The sink is static, so the finally block puts the previous one back for other tests.
        PlatformLog.Sink = log;
        try
        {
            var store = new ResourceStore(s_root);
            // Only the default font's path yields half a file; the fallback is read whole from the
            // store.
            byte[] Read(string path) => path == "Fonts/Quicksand-Medium" ? s_good[..(s_good.Length / 2)] : store.ReadFile(store.ResolveFontPath(path), GuardedFile.Caps.Font);
            using var fonts = new FontLibrary(Read, "Fonts/Quicksand-Medium", ["Fonts/Quicksand-Bold"]);

            Assert.NotNull(fonts.Get(null));
            Assert.NotNull(fonts.Get("Fonts/Quicksand-Medium"));
            Assert.True(new FontTextMeasurer(fonts).Measure("Tint Vale", null, 100f).X > 100f);
            // The lookups and the measurement above may together log this error only once, so the
            // failed load must not be reported again per call.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not a usable font", StringComparison.Ordinal));
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    private static IEnumerable<byte[]> Damaged(string damage)
    {
        switch (damage)
        {
            case "empty":
                yield return [];
                break;
            case "cut in half":
                yield return s_good[..(s_good.Length / 2)];
                break;
            case "zeros":
                // Keeps the original length, so a size check alone would not catch it.
                yield return new byte[s_good.Length];
                break;
            case "table directory":
                // Every byte of every table record: tag, checksum, offset and length. Renaming a table the rasteriser
                // does not need only hides it, so those tags are left out.
                int tables = (s_good[4] << 8) | s_good[5];
                // Records of 16 bytes follow the 12-byte header, so 10 tables would cover offsets
                // 12 to 171.
                for (var at = 12; at < 12 + (16 * tables); at++)
                {
                    // Steps back to the start of the record: at 30 is byte 2 of the second record,
                    // whose tag starts at 28.
                    var tag = System.Text.Encoding.ASCII.GetString(s_good, at - ((at - 12) % 16), 4);
                    if ((at - 12) % 16 < 4 && tag is not ("cmap" or "head" or "hhea" or "hmtx" or "maxp" or "loca" or "glyf"))
                    {
                        continue;
                    }
                    yield return Flipped(at);
                }
                break;
            default:
                // A fixed seed repeats the same offsets on each run. Draws outside a checksummed
                // table are skipped, so 300 is an upper limit.
                var random = new Random(14);
                for (var i = 0; i < 300; i++)
                {
                    var at = random.Next(12 + (16 * ((s_good[4] << 8) | s_good[5])), s_good.Length);
                    if (!InChecksummedTable(at))
                    {
                        continue;
                    }
                    yield return Flipped(at);
                }
                break;
        }
    }

    private static byte[] Flipped(int at)
    {
        var copy = (byte[])s_good.Clone();
        // XOR with a non-zero value changes the byte whatever it held, for example 0x00 to 0x5A.
        copy[at] ^= 0x5A;
        return copy;
    }

    // Inside some table, and not head's checksum adjustment (which no checksum covers).
    private static bool InChecksummedTable(int at)
    {
        int tables = (s_good[4] << 8) | s_good[5];
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(s_good, record, 4);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(s_good.AsSpan(record + 8));
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(s_good.AsSpan(record + 12));
            if (at >= offset && at < offset + length)
            {
                return !(tag == "head" && at - offset is >= 8 and < 12);
            }
        }
        // Bytes belonging to no table, such as padding between tables, end up here.
        return false;
    }
}

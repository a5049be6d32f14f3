/*
 * Validates a font in stages and returns the first problem as text, or null if none is found.
 * Problem reads the header, then checks the range, checksum and uniqueness of each table, and only
 * then looks inside the tables through Table. LocaProblem and CmapProblem handle the two tables
 * that hold offsets of their own. The order matters, since each stage relies on lengths proved by
 * an earlier one when it slices or casts.
 */
using System.Buffers.Binary;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Checks a TrueType/OpenType file before it reaches the rasteriser, which trusts every offset in it and crashes the
/// process on a damaged one: the table directory must fit the file, every table's checksum must match, and the tables
/// the rasteriser walks (head, maxp, hhea, hmtx, loca, glyf, cmap) must be consistent with each other.
/// </summary>
public static class FontCheck
{
    /// <summary>Null when the font is sound, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short for a font";
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */))
        {
            return "not a TrueType or OpenType font";
        }
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        // The header takes 12 bytes and each directory record 16, so ten tables need at least 172
        // bytes.
        if (numTables is 0 or > 512 || 12 + (16 * numTables) > font.Length)
        {
            return "damaged table directory";
        }
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < numTables; i++)
        {
            var record = font.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Compares the length with the bytes left after the offset, because adding the two
            // could wrap. In a 1000-byte file, offset 100 with length 0xFFFFFFFF would add up to
            // 99 in 32 bits, but here it exceeds 900 and is refused. Past this test both values
            // fit an int.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
            {
                return $"table '{tag}' lies outside the file";
            }
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != checksum)
            {
                return $"table '{tag}' is damaged (checksum mismatch)";
            }
            // The rasteriser takes the first table of a tag, so a second one would go unchecked.
            if (!tables.TryAdd(tag, ((int)offset, (int)length)))
            {
                return $"table '{tag}' appears twice";
            }
        }
        // Table looks tags up without a check, so these must be known to exist before it is
        // called.
        foreach (var required in (string[])["cmap", "head", "hhea", "hmtx", "maxp"])
        {
            if (!tables.ContainsKey(required))
            {
                return $"table '{required}' is missing";
            }
        }
        var head = Table(font, tables, "head");
        var maxp = Table(font, tables, "maxp");
        var hhea = Table(font, tables, "hhea");
        // These minimums cover the fixed reads below: two bytes at 50 in head, at 4 in maxp and at
        // 34 in hhea.
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36)
        {
            return "head, maxp or hhea is too short";
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5u)
        {
            return "head has a bad magic number";
        }
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs)
        {
            return "glyph or metric counts are inconsistent";
        }
        // The first glyphs, as many as there are metrics, take 4 bytes each and the rest 2. With
        // 100 glyphs and 40 metrics that is 160 + 120 = 280 bytes.
        if (Table(font, tables, "hmtx").Length < (4 * metrics) + (2 * (glyphs - metrics)))
        {
            return "hmtx is shorter than its metrics";
        }
        if (tables.ContainsKey("glyf") || tables.ContainsKey("loca"))
        {
            if (!tables.ContainsKey("glyf") || !tables.ContainsKey("loca"))
            {
                return "glyf and loca must come together";
            }
            if (LocaProblem(Table(font, tables, "loca"), Table(font, tables, "glyf").Length, glyphs, BinaryPrimitives.ReadInt16BigEndian(head[50..])) is { } loca)
            {
                return loca;
            }
        }
        else if (!tables.ContainsKey("CFF "))
        {
            return "the font has no outlines (glyf or CFF)";
        }
        return CmapProblem(Table(font, tables, "cmap"));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        font.Slice(tables[tag].Offset, tables[tag].Length);

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, padding the last one with zero bytes. The
    /// bytes 00 00 00 01 02 give 0x00000001 + 0x02000000 = 0x02000001.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var b = 0; b < 4; b++)
            {
                word = (word << 8) | (i + b < table.Length ? table[i + b] : 0u);
            }
            // head's checkSumAdjustment (bytes 8..11) counts as zero in its own checksum.
            sum += isHead && i == 8 ? 0 : word;
        }
        return sum;
    }

    /// <summary>
    /// Checks that the glyph offsets never decrease and stay within glyf. There is one more offset
    /// than glyphs, since each glyph ends where the next begins and the last needs an end too.
    /// </summary>
    private static string? LocaProblem(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, short format)
    {
        if (format is not (0 or 1))
        {
            return "head has an unknown index-to-location format";
        }
        var size = format == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1) * size)
        {
            return "loca is shorter than the glyph count";
        }
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            // The short format stores half the offset, so a stored 300 means byte 600; the long
            // format stores it as it is.
            long at = format == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * i)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * i)..]);
            // Equal neighbours are allowed and mean a glyph without outline data. An offset equal
            // to the length of glyf is valid as an end.
            if (at < previous || at > glyfLength)
            {
                return $"loca entry {i} points outside glyf";
            }
            previous = at;
        }
        return null;
    }

    /// <summary>
    /// Checks that each encoding record points to a subtable whose declared length fits in what is
    /// left of cmap. The mappings inside the subtables are not examined.
    /// </summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return "cmap is too short";
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (count == 0 || 4 + (8 * count) > cmap.Length)
        {
            return "cmap has a damaged encoding list";
        }
        for (var i = 0; i < count; i++)
        {
            // Records are 8 bytes long after a 4-byte header, with the offset in their second
            // half: record 1 has it at byte 16.
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + (8 * i) + 4)..]);
            // The length is at least 4 here, so the subtraction cannot wrap. It leaves room for
            // the format and a 16-bit length.
            if (offset > (uint)cmap.Length - 4)
            {
                return $"cmap encoding {i} lies outside the table";
            }
            var sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            // Where the length is stored, and how wide it is, depends on the format. The guards
            // keep the 32-bit reads inside the subtable; a failed guard or an unknown format gives
            // -1, which the next test rejects.
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
                8 or 10 or 12 or 13 when sub.Length >= 8 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
                14 when sub.Length >= 6 => BinaryPrimitives.ReadUInt32BigEndian(sub[2..]),
                _ => -1,
            };
            if (length < 4 || length > sub.Length)
            {
                return $"cmap subtable {i} (format {format}) is damaged";
            }
        }
        return null;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;
using Tintvale.Platform.Content;

namespace Tintvale.Platform.MonoGame;

/// <summary>Writes RGBA8 pixels as a plain 8-bit RGB PNG (what screenshots need; alpha is dropped).</summary>
public static class PngWriter
{
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not hold {width} x {height} RGBA pixels.", nameof(rgba));
        }
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour RGB
        WriteChunk(output, "IHDR"u8, header);

        var stride = 1 + (width * 3);
        var raw = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Filter 0 (none) leads every row; alpha is dropped.
            var source = rgba.Slice(y * width * 4, width * 4);
            var row = raw.AsSpan((y * stride) + 1, width * 3);
            for (var x = 0; x < width; x++)
            {
                row[x * 3] = source[x * 4];
                row[(x * 3) + 1] = source[(x * 4) + 1];
                row[(x * 3) + 2] = source[(x * 4) + 2];
            }
        }
        WriteChunk(output, "IDAT"u8, Compress(raw, stride, height));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>
    /// One zlib stream of <paramref name="raw"/>, its bands of rows deflated side by side: each band but the last ends
    /// with a sync flush (on a byte boundary, not final), so the bands join into one valid stream. A screenshot is
    /// written in a few milliseconds instead of fifteen.
    /// </summary>
    internal static byte[] Compress(byte[] raw, int stride, int rows)
    {
        const int MinRowsPerBand = 64;
        var bands = Math.Clamp(rows / MinRowsPerBand, 1, Math.Min(Environment.ProcessorCount, 8));
        var parts = new byte[bands][];
        Parallel.For(0, bands, band =>
        {
            var first = rows * band / bands;
            var last = rows * (band + 1) / bands;
            using var buffer = new MemoryStream();
            var deflate = new DeflateStream(buffer, CompressionLevel.Fastest, leaveOpen: true);
            deflate.Write(raw, first * stride, (last - first) * stride);
            if (band < bands - 1)
            {
                deflate.Flush();
                parts[band] = buffer.ToArray();
            }
            deflate.Dispose();
            if (band == bands - 1)
            {
                parts[band] = buffer.ToArray();
            }
        });
        var total = 2 + parts.Sum(p => p.Length) + 4;
        var result = new byte[total];
        result[0] = 0x78; // deflate, 32 KB window
        result[1] = 0x01; // fastest; 0x7801 is a multiple of 31
        var at = 2;
        foreach (var part in parts)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at), Adler32(raw));
        return result;
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        // Sums stay below 2^32 for 5552 bytes between reductions.
        const uint Mod = 65521;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            var n = Math.Min(data.Length, 5552);
            foreach (var v in data[..n])
            {
                a += v;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>Writes to a temporary file next to <paramref name="path"/> and renames it, so a reader never sees half a picture.</summary>
    public static void WriteFile(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        var full = Path.GetFullPath(path);
        // Only a regular file is replaced: a device or FIFO in its place stays as it is.
        if (GuardedFile.KindOf(full) is not (FileKind.Regular or FileKind.Missing) and var kind)
        {
            throw new IOException($"{full} is {GuardedFile.Describe(kind)}, not a regular file");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A fresh name, made new: never an existing file or link of someone else's.
        var temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Write(file, rgba, width, height);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        output.Write(type);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        output.Write(sum);
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}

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

        var parts = Compress(rgba, width, height, out var adler);
        // The IDAT chunk is written part by part: the picture is never copied whole again.
        var length = 2 + parts.Sum(p => (int)p.Length) + 4;
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, length);
        output.Write(word);
        var crc = Crc(0xFFFFFFFFu, "IDAT"u8);
        output.Write("IDAT"u8);
        ReadOnlySpan<byte> zlibHeader = [0x78, 0x01]; // deflate, 32 KB window, fastest; 0x7801 is a multiple of 31
        crc = Crc(crc, zlibHeader);
        output.Write(zlibHeader);
        foreach (var part in parts)
        {
            var bytes = part.GetBuffer().AsSpan(0, (int)part.Length);
            crc = Crc(crc, bytes);
            output.Write(bytes);
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, adler);
        crc = Crc(crc, word);
        output.Write(word);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        output.Write(word);
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>
    /// The deflated rows of the picture (each a filter byte 0, then RGB), in bands deflated side by side: each band but
    /// the last ends with a sync flush (on a byte boundary, not final), so the bands join into one valid stream; the
    /// rows are made one at a time, so nothing the size of the picture is allocated. A screenshot is written in a few
    /// milliseconds instead of fifteen.
    /// </summary>
    private static unsafe MemoryStream[] Compress(ReadOnlySpan<byte> rgba, int width, int rows, out uint adler)
    {
        const int MinRowsPerBand = 64;
        var bands = Math.Clamp(rows / MinRowsPerBand, 1, Math.Min(Environment.ProcessorCount, 8));
        var parts = new MemoryStream[bands];
        var sums = new uint[bands];
        var stride = 1 + (width * 3);
        fixed (byte* pixels = rgba)
        {
            var source = (IntPtr)pixels;
            var sourceLength = rgba.Length;
            Parallel.For(0, bands, band =>
            {
                var all = new ReadOnlySpan<byte>((byte*)source, sourceLength);
                var first = rows * band / bands;
                var last = rows * (band + 1) / bands;
                var row = new byte[stride];
                // A screen compresses to a few percent; the stream grows if it needs more.
                var buffer = new MemoryStream(Math.Max(4096, (last - first) * stride / 16));
                var sum = 1u;
                using (var deflate = new DeflateStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
                {
                    for (var y = first; y < last; y++)
                    {
                        var from = all.Slice(y * width * 4, width * 4);
                        for (var x = 0; x < width; x++)
                        {
                            row[1 + (x * 3)] = from[x * 4];
                            row[2 + (x * 3)] = from[(x * 4) + 1];
                            row[3 + (x * 3)] = from[(x * 4) + 2];
                        }
                        sum = Adler32(sum, row);
                        deflate.Write(row);
                    }
                    if (band < bands - 1)
                    {
                        deflate.Flush();
                        sums[band] = sum;
                        parts[band] = new MemoryStream(buffer.GetBuffer(), 0, (int)buffer.Length, writable: false, publiclyVisible: true);
                    }
                }
                if (band == bands - 1)
                {
                    sums[band] = sum;
                    parts[band] = buffer;
                }
            });
        }
        adler = sums[0];
        for (var band = 1; band < bands; band++)
        {
            var bandRows = (rows * (band + 1) / bands) - (rows * band / bands);
            adler = CombineAdler32(adler, sums[band], (long)bandRows * stride);
        }
        return parts;
    }

    private const uint AdlerMod = 65521;

    private static uint Adler32(uint adler, ReadOnlySpan<byte> data)
    {
        // Sums stay below 2^32 for 5552 bytes between reductions.
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            var n = Math.Min(data.Length, 5552);
            foreach (var v in data[..n])
            {
                a += v;
                b += a;
            }
            a %= AdlerMod;
            b %= AdlerMod;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>The Adler-32 of two runs of bytes one after the other, from the sums of each and the second's length.</summary>
    private static uint CombineAdler32(uint first, uint second, long secondLength)
    {
        var rem = (uint)(secondLength % AdlerMod);
        var a = first & 0xFFFF;
        var b = (uint)((ulong)rem * a % AdlerMod);
        a += (second & 0xFFFF) + AdlerMod - 1;
        b += (first >> 16) + (second >> 16) + AdlerMod - rem;
        if (a >= AdlerMod)
        {
            a -= AdlerMod;
        }
        if (a >= AdlerMod)
        {
            a -= AdlerMod;
        }
        if (b >= AdlerMod << 1)
        {
            b -= AdlerMod << 1;
        }
        if (b >= AdlerMod)
        {
            b -= AdlerMod;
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

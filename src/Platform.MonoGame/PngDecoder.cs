using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Tintvale.Platform.MonoGame;

/// <summary>Premultiplied RGBA pixels of a picture, top row first, ready to upload.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Pixels);

/// <summary>
/// Decodes the kind of PNG the game ships (8-bit RGBA, not interlaced) straight from the file into its premultiplied
/// pixels: one picture-sized array, where the general decoder also makes a copy of the file's bytes and one of the
/// picture. Any other kind goes to the general decoder.
/// </summary>
public static class PngDecoder
{
    /// <summary>The pixels of <paramref name="texture"/>'s file, by this decoder or, for another kind of PNG, the general one;
    /// shrunk to <paramref name="reduceTo"/> when that is smaller than the picture (and no larger either way).</summary>
    public static DecodedPicture Decode(Rendering.Texture texture, (int Width, int Height)? reduceTo = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using (var file = texture.OpenFile())
        {
            if (TryDecode(file, reduceTo) is { } pixels)
            {
                return pixels;
            }
        }
        var image = ImageResult.FromMemory(texture.ReadFile(), ColorComponents.RedGreenBlueAlpha);
        DefaultColorProcessors.PremultiplyAlpha(image.Data);
        if (Reduces(image.Width, image.Height, reduceTo) is not { } scaler)
        {
            return new DecodedPicture(image.Width, image.Height, image.Data);
        }
        var stride = image.Width * 4;
        for (var y = 0; y < image.Height; y++)
        {
            scaler.AddRow(image.Data.AsSpan(y * stride, stride));
        }
        return new DecodedPicture(reduceTo!.Value.Width, reduceTo.Value.Height, scaler.Pixels);
    }

    private static AreaScaler? Reduces(int width, int height, (int Width, int Height)? to) =>
        to is { } t && t.Width > 0 && t.Height > 0 && t.Width <= width && t.Height <= height && (t.Width < width || t.Height < height)
            ? new AreaScaler(width, height, t.Width, t.Height)
            : null;

    /// <summary>
    /// Decodes a PNG of the kind the game ships (8-bit RGBA, not interlaced) row by row, straight from the file. Null for
    /// any other kind of PNG (the general decoder reads those). Damaged data throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/>.
    /// With <paramref name="reduceTo"/> smaller than the picture, the rows are shrunk as they are read.
    /// </summary>
    public static DecodedPicture? TryDecode(Stream file, (int Width, int Height)? reduceTo = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        Span<byte> head = stackalloc byte[8 + 8 + 13 + 4];
        var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (read < head.Length || !head[..8].SequenceEqual(signature) || BinaryPrimitives.ReadInt32BigEndian(head[8..]) != 13 || !head[12..16].SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("not a PNG image");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width is <= 0 or > Rendering.Texture.MaxSide || height is <= 0 or > Rendering.Texture.MaxSide)
        {
            throw new InvalidDataException($"the picture claims a size of {width} x {height} pixels");
        }
        // Bit depth 8, colour type 6 (RGBA), compression 0, filter method 0, no interlacing.
        if (head[24] != 8 || head[25] != 6 || head[26] != 0 || head[27] != 0 || head[28] != 0)
        {
            return null;
        }
        var scaler = Reduces(width, height, reduceTo);
        var stride = width * 4;
        var pixels = scaler is null ? GC.AllocateUninitializedArray<byte>(checked(width * height * 4)) : null;
        var premultiplied = scaler is null ? null : new byte[stride];
        using var data = new ZLibStream(new ImageDataStream(file), CompressionMode.Decompress);
        var previous = new byte[stride];
        var current = new byte[stride];
        Span<byte> filter = stackalloc byte[1];
        for (var y = 0; y < height; y++)
        {
            data.ReadExactly(filter);
            data.ReadExactly(current);
            Unfilter(filter[0], current, previous);
            if (scaler is null)
            {
                Premultiply(current, pixels.AsSpan(y * stride, stride));
            }
            else
            {
                Premultiply(current, premultiplied);
                scaler.AddRow(premultiplied);
            }
            (previous, current) = (current, previous);
        }
        return scaler is null ? new DecodedPicture(width, height, pixels!) : new DecodedPicture(reduceTo!.Value.Width, reduceTo.Value.Height, scaler.Pixels);
    }

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        const int Bpp = 4;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = Bpp; i < row.Length; i++)
                {
                    row[i] += row[i - Bpp];
                }
                break;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }
                break;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= Bpp ? row[i - Bpp] : 0;
                    row[i] += (byte)((left + above[i]) >> 1);
                }
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= Bpp ? row[i - Bpp] : 0, b = above[i], c = i >= Bpp ? above[i - Bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"a row has the unknown filter type {filter}");
        }
    }

    /// <summary>The same rounding as MonoGame's own premultiplying, so a picture looks the same by either decoder.</summary>
    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> target)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                target[i] = rgba[i];
                target[i + 1] = rgba[i + 1];
                target[i + 2] = rgba[i + 2];
            }
            else
            {
                var alpha = a / 255.0f;
                target[i] = (byte)(rgba[i] * alpha);
                target[i + 1] = (byte)(rgba[i + 1] * alpha);
                target[i + 2] = (byte)(rgba[i + 2] * alpha);
            }
            target[i + 3] = a;
        }
    }

    /// <summary>The data of the file's IDAT chunks one after the other (the zlib stream of the picture); ends at the
    /// first other chunk after them.</summary>
    private sealed class ImageDataStream(Stream file) : Stream
    {
        private readonly byte[] _header = new byte[8];
        private int _left;
        private bool _inData;
        private bool _ended;

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_ended)
                {
                    return 0;
                }
                if (_inData)
                {
                    // The CRC of the chunk just read.
                    file.ReadExactly(_header.AsSpan(0, 4));
                }
                file.ReadExactly(_header);
                var length = BinaryPrimitives.ReadInt32BigEndian(_header);
                if (length < 0)
                {
                    throw new InvalidDataException("a chunk claims a negative length");
                }
                var isData = _header.AsSpan(4).SequenceEqual("IDAT"u8);
                if (!isData && (_inData || _header.AsSpan(4).SequenceEqual("IEND"u8)))
                {
                    _ended = true;
                    return 0;
                }
                if (!isData)
                {
                    // A chunk before the data (palette, gamma, text): not needed for 8-bit RGBA.
                    Skip(length + 4L);
                    continue;
                }
                _inData = true;
                _left = length;
            }
            var read = file.Read(buffer[..Math.Min(buffer.Length, _left)]);
            if (read == 0)
            {
                throw new EndOfStreamException("the picture's data ends early");
            }
            _left -= read;
            return read;
        }

        private void Skip(long count)
        {
            if (file.CanSeek)
            {
                file.Seek(count, SeekOrigin.Current);
                return;
            }
            Span<byte> scrap = stackalloc byte[512];
            while (count > 0)
            {
                var n = file.Read(scrap[..(int)Math.Min(count, scrap.Length)]);
                if (n == 0)
                {
                    throw new EndOfStreamException("the picture ends inside a chunk");
                }
                count -= n;
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

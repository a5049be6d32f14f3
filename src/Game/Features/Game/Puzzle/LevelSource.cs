using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// One entry of the level table as it is stored: a level's JSON, kept as UTF-8 until the level is played. Read from the
/// table's bytes, an entry is kept compressed (Brotli at its fastest: a fifth of the size, as the keys repeat for every
/// bottle and layer), so the thousand levels take 0.5 MB instead of 2.2; each is unpacked, in microseconds, when it is
/// played.
/// </summary>
[JsonConverter(typeof(Converter))]
public sealed class LevelSource
{
    /// <summary>Shorter entries are kept as they are: packing them would save next to nothing.</summary>
    private const int PackFrom = 256;

    private readonly byte[] _data;

    // The entry's length unpacked; -1 when _data is the entry itself.
    private readonly int _length;

    public LevelSource(byte[] utf8)
    {
        _data = utf8 ?? throw new ArgumentNullException(nameof(utf8));
        _length = -1;
        IsBlank = Blank(utf8);
    }

    private LevelSource(byte[] packed, int length, bool blank)
    {
        _data = packed;
        _length = length;
        IsBlank = blank;
    }

    /// <summary>An entry of <paramref name="utf8"/>, packed when that makes it smaller.</summary>
    public static LevelSource Pack(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length >= PackFrom)
        {
            var packed = ArrayPool<byte>.Shared.Rent(BrotliEncoder.GetMaxCompressedLength(utf8.Length));
            try
            {
                // The fastest settings: the table is packed while the game starts.
                if (BrotliEncoder.TryCompress(utf8, packed, out var written, quality: 0, window: 12) && written < utf8.Length)
                {
                    return new LevelSource(packed.AsSpan(0, written).ToArray(), utf8.Length, Blank(utf8));
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(packed);
            }
        }
        return new LevelSource(utf8.ToArray());
    }

    /// <summary>The entry's UTF-8 bytes (unpacked anew on every call when it is packed).</summary>
    public byte[] Utf8
    {
        get
        {
            if (_length < 0)
            {
                return _data;
            }
            var utf8 = new byte[_length];
            if (!BrotliDecoder.TryDecompress(_data, utf8, out var written) || written != _length)
            {
                // Only this process packed it: a mismatch is a fault here, not damaged data.
                throw new InvalidOperationException("A packed level entry did not unpack to its length.");
            }
            return utf8;
        }
    }

    /// <summary>Bytes the entry takes in memory.</summary>
    public int StoredLength => _data.Length;

    /// <summary>True when the entry holds nothing but white space.</summary>
    public bool IsBlank { get; }

    private static bool Blank(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or 0x0B or 0x0C)
            {
                continue;
            }
            // Beyond ASCII only the text can tell (a no-break space is white space too).
            return b < 0x80 ? false : string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(utf8));
        }
        return true;
    }

    public override string ToString() => Encoding.UTF8.GetString(Utf8);

    /// <summary>Reads a JSON string into its unescaped UTF-8 bytes; any other token is not a level entry.</summary>
    public sealed class Converter : JsonConverter<LevelSource>
    {
        public override LevelSource? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"A level entry must be a string, not {reader.TokenType}.");
            }
            if (!reader.ValueIsEscaped && !reader.HasValueSequence)
            {
                return Pack(reader.ValueSpan);
            }
            // Unescaped it is never longer than as written.
            var length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
            var buffer = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                var written = reader.CopyString(buffer);
                return Pack(buffer.AsSpan(0, written));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        public override void Write(Utf8JsonWriter writer, LevelSource value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            ArgumentNullException.ThrowIfNull(value);
            writer.WriteStringValue(value.Utf8);
        }
    }
}

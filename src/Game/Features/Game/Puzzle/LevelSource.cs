using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintvale.Game.Puzzle;

/// <summary>
/// One entry of the level table as it is stored: a level's JSON, kept as UTF-8 until the level is played. Read
/// straight from the table's bytes, the thousand levels cost half the memory they would as text and no copy on the way.
/// </summary>
[JsonConverter(typeof(Converter))]
public sealed class LevelSource
{
    public LevelSource(byte[] utf8)
    {
        Utf8 = utf8 ?? throw new ArgumentNullException(nameof(utf8));
    }

    public byte[] Utf8 { get; }

    /// <summary>True when the entry holds nothing but white space.</summary>
    public bool IsBlank
    {
        get
        {
            foreach (var b in Utf8)
            {
                if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or 0x0B or 0x0C)
                {
                    continue;
                }
                // Beyond ASCII only the text can tell (a no-break space is white space too).
                return b < 0x80 ? false : string.IsNullOrWhiteSpace(Encoding.UTF8.GetString(Utf8));
            }
            return true;
        }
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
                return new LevelSource(reader.ValueSpan.ToArray());
            }
            // Unescaped it is never longer than as written.
            var length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
            var buffer = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                var written = reader.CopyString(buffer);
                return new LevelSource(buffer.AsSpan(0, written).ToArray());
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

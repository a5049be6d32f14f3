using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tintvale.Game.Tests.Reliability;

/// <summary>One damaged preference file: its bytes, how it was made, and whether the store should set it aside.</summary>
internal sealed record DamagedFile(string How, byte[] Bytes, bool ExpectSetAside);

/// <summary>
/// Seeded damage to a preference file the game wrote itself. Three families: damage to the file as a whole
/// (cut short, bits flipped, zeros, junk), which the checksum catches; a consistent envelope around a body that is
/// not a table of slots, which the reader must refuse; and a readable table with values the game does not expect
/// (wrong slot types, out-of-range numbers, broken lists), which must load and leave the game running.
/// </summary>
internal static class PreferenceFiles
{
    public const string Magic = "TVKV1";

    public const string LastCompletedLevelKey = "vl-tv-f-g-last-completed-level-index";

    /// <summary>Wraps a body the way the store frames it: magic, length, SHA-256, body.</summary>
    public static byte[] Envelope(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var header = $"{Magic}\n{bytes.Length.ToString(CultureInfo.InvariantCulture)}\n{Convert.ToHexString(SHA256.HashData(bytes))}\n";
        return [.. Encoding.ASCII.GetBytes(header), .. bytes];
    }

    /// <summary>The body of a store file, when its envelope is sound.</summary>
    public static string Body(byte[] file)
    {
        var text = Encoding.UTF8.GetString(file);
        var third = text.IndexOf('\n', text.IndexOf('\n', text.IndexOf('\n') + 1) + 1);
        return text[(third + 1)..];
    }

    public static DamagedFile Make(byte[] good, Random random)
    {
        var family = random.Next(100);
        return family switch
        {
            < 55 => DamageWhole(good, random),
            < 78 => BadBody(good, random),
            _ => OddValues(good, random),
        };
    }

    private static DamagedFile DamageWhole(byte[] good, Random random)
    {
        byte[] bytes;
        string how;
        switch (random.Next(9))
        {
            case 0 or 1:
            {
                var length = random.Next(good.Length);
                bytes = good[..length];
                how = $"cut to {length} of {good.Length} bytes";
                break;
            }
            case 2 or 3:
            {
                bytes = (byte[])good.Clone();
                var flips = 1 + random.Next(4);
                for (var i = 0; i < flips; i++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                how = $"{flips} bits flipped";
                break;
            }
            case 4:
                // What some file systems leave after a crash: the length survived, the data did not.
                bytes = new byte[good.Length];
                how = "all zeros";
                break;
            case 5:
            {
                bytes = new byte[random.Next(1, 4096)];
                random.NextBytes(bytes);
                how = $"{bytes.Length} random bytes";
                break;
            }
            case 6:
            {
                var at = random.Next(good.Length);
                var zeros = Math.Min(good.Length - at, 1 + random.Next(512));
                bytes = (byte[])good.Clone();
                Array.Clear(bytes, at, zeros);
                how = $"{zeros} zeros at {at}";
                break;
            }
            case 7:
            {
                var extra = new byte[1 + random.Next(64)];
                random.NextBytes(extra);
                bytes = [.. good, .. extra];
                how = $"{extra.Length} bytes appended";
                break;
            }
            default:
                bytes = random.Next(3) switch
                {
                    0 => [],
                    1 => Encoding.ASCII.GetBytes(Magic + "\n"),
                    _ => Encoding.UTF8.GetBytes(Body(good)), // the table without its envelope, as an older writer might leave it
                };
                how = bytes.Length == 0 ? "empty file" : bytes.Length < 10 ? "header only" : "body without envelope";
                break;
        }

        return new DamagedFile(how, bytes, !SameContent(good, bytes));
    }

    // The checksum is compared without regard to letter case, so a flip that only changes the case of a hex letter of
    // the checksum leaves the file as good as it was.
    private static bool SameContent(byte[] good, byte[] damaged)
    {
        if (good.Length != damaged.Length)
        {
            return false;
        }
        var text = Encoding.ASCII.GetString(good);
        var hashStart = text.IndexOf('\n', text.IndexOf('\n') + 1) + 1;
        var hashEnd = text.IndexOf('\n', hashStart);
        for (var i = 0; i < good.Length; i++)
        {
            var same = good[i] == damaged[i]
                || (i >= hashStart && i < hashEnd && char.ToUpperInvariant((char)good[i]) == char.ToUpperInvariant((char)damaged[i]));
            if (!same)
            {
                return false;
            }
        }
        return true;
    }

    private static readonly string[] s_badBodies =
    [
        "", "{", "[]", "null", "42", "\"text\"", """{"a": 5}""", """{"a": []}""", """{"a": ["i"]}""", """{"a": ["i", "x"]}""",
        """{"a": ["i", 1.5]}""", """{"a": ["i", 99999999999]}""", """{"a": ["f", "abc"]}""", """{"a": ["s", 5]}""",
        """{"a": ["q", 1]}""", """{"a": [null, 1]}""", """{"a": ["s", null]}""", """{"a": ["i", null]}""", """{"a": {"i": 1}}""",
        """{} trailing""",
    ];

    private static DamagedFile BadBody(byte[] good, Random random)
    {
        var body = Body(good);
        string bad;
        string how;
        if (random.Next(3) == 0)
        {
            // The real table cut inside its text, with a checksum that matches the cut.
            var at = random.Next(1, body.Length - 1);
            bad = body[..at];
            how = $"body cut to {at} of {body.Length} characters, checksum made to match";
        }
        else
        {
            var pick = s_badBodies[random.Next(s_badBodies.Length)];
            // Replace one real slot with the bad one, so the rest of the table is good.
            var key = RandomKey(body, random);
            bad = pick.StartsWith("{\"a\"", StringComparison.Ordinal) && key is not null
                ? Merge(body, key, pick)
                : pick;
            how = $"body {pick}{(key is null ? "" : " at " + key)}, checksum made to match";
        }
        return new DamagedFile(how, Envelope(bad), true);
    }

    private static DamagedFile OddValues(byte[] good, Random random)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(Body(good))!;
        var keys = table.Keys.ToList();
        var edits = 1 + random.Next(3);
        var hows = new List<string>();
        for (var i = 0; i < edits; i++)
        {
            var key = keys[random.Next(keys.Count)];
            var value = random.Next(10) switch
            {
                0 => """["s", "not a number"]""",
                1 => """["i", -2147483648]""",
                2 => """["i", 2147483647]""",
                3 => """["i", -7]""",
                4 => """["f", "NaN"]""",
                5 => """["s", "|||"]""",
                6 => """["s", "Bottle_99|Background_77|"]""",
                7 => """["s", "9223372036854775808"]""",
                8 => """["s", ""]""",
                _ => """["i", 1000000]""",
            };
            table[key] = JsonDocument.Parse(value).RootElement.Clone();
            hows.Add($"{key} = {value}");
        }
        return new DamagedFile(string.Join("; ", hows) + " (readable)", Envelope(JsonSerializer.Serialize(table)), false);
    }

    /// <summary>A readable file whose one slot holds <paramref name="slot"/> (JSON, such as <c>["i", -7]</c>).</summary>
    public static DamagedFile WithSlot(byte[] good, string key, string slot)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(Body(good))!;
        table[key] = JsonDocument.Parse(slot).RootElement.Clone();
        return new DamagedFile($"{key} = {slot} (readable)", Envelope(JsonSerializer.Serialize(table)), false);
    }

    private static string? RandomKey(string body, Random random)
    {
        try
        {
            var keys = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(body)!.Keys.ToList();
            return keys.Count == 0 ? null : keys[random.Next(keys.Count)];
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Merge(string body, string key, string badSlot)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(body)!;
        var slot = badSlot["{\"a\": ".Length..badSlot.LastIndexOf('}')];
        var text = JsonSerializer.Serialize(table.Where(p => p.Key != key).ToDictionary(p => p.Key, p => p.Value));
        var insert = $"{JsonSerializer.Serialize(key)}: {slot}";
        return text == "{}" ? "{" + insert + "}" : "{" + insert + ", " + text[1..];
    }
}

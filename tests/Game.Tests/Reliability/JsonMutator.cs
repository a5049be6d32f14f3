using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Tintvale.Game.Tests.Reliability;

/// <summary>
/// Seeded damage to JSON documents: text-level cuts, flips and junk (what a broken disk or a bad edit does) and
/// structural edits through the node tree (wrong types, edge numbers, missing or repeated keys, duplicated entries),
/// which get past the parser and reach the checks behind it. Every result says how it was made.
/// </summary>
internal sealed class JsonMutator(Random random)
{
    private static readonly string[] s_junk =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-", "0", "-1", "1e400", "NaN", "Infinity", "\\u0000",
        "\u00e9", "\uFFFD", "/*", "//", "\n", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
    ];

    private static readonly string[] s_numbers =
    [
        "0", "-1", "1", "15", "16", "99", "255", "2147483647", "-2147483648", "2147483648", "-2147483649", "1.5", "-0",
        "1e9", "1e-9", "9999999999999999999999", "\"3\"", "null", "true", "[]", "{}",
    ];

    /// <summary>One mutation of <paramref name="json"/>; <paramref name="nested"/> names string fields that hold JSON
    /// documents of their own (the level entries), so edits can reach inside them too.</summary>
    public (string Text, string How) Mutate(string json, bool nested = false)
    {
        // Nested documents mostly get edits inside one entry: damage to the outer table is found at once, the
        // checks on a level's contents only by edits that keep the table readable.
        if (nested && random.Next(10) < 7)
        {
            return Inner(json);
        }
        return random.Next(9) switch
        {
            0 => Truncate(json),
            1 => FlipChar(json),
            2 => DeleteSpan(json),
            3 => InsertJunk(json),
            4 => ReplaceNumber(json),
            5 => DuplicateSpan(json),
            _ => Structural(json),
        };
    }

    /// <summary>Several mutations stacked, so faults that need two changes together are reached too.</summary>
    public (string Text, string How) MutateMany(string json, bool nested = false)
    {
        var count = 1 + random.Next(3);
        var hows = new List<string>();
        for (var i = 0; i < count; i++)
        {
            (json, var how) = Mutate(json, nested);
            hows.Add(how);
        }
        return (json, string.Join(" + ", hows));
    }

    private (string, string) Truncate(string json)
    {
        var at = random.Next(json.Length);
        return (json[..at], $"truncated at {at}");
    }

    private (string, string) FlipChar(string json)
    {
        if (json.Length == 0)
        {
            // An earlier mutation may have cut the text to nothing.
            return (json, "nothing to flip");
        }
        var at = random.Next(json.Length);
        var c = (char)(json[at] ^ (1 << random.Next(7)));
        return (json[..at] + c + json[(at + 1)..], $"char {at} flipped");
    }

    private (string, string) DeleteSpan(string json)
    {
        var at = random.Next(json.Length);
        var length = Math.Min(json.Length - at, 1 + random.Next(40));
        return (json.Remove(at, length), $"deleted {length} at {at}");
    }

    private (string, string) DuplicateSpan(string json)
    {
        var at = random.Next(json.Length);
        var length = Math.Min(json.Length - at, 1 + random.Next(200));
        return (json.Insert(at, json.Substring(at, length)), $"duplicated {length} at {at}");
    }

    private (string, string) InsertJunk(string json)
    {
        var at = random.Next(json.Length + 1);
        var junk = s_junk[random.Next(s_junk.Length)];
        return (json.Insert(at, junk), $"inserted {Show(junk)} at {at}");
    }

    private (string, string) ReplaceNumber(string json)
    {
        var spans = NumberSpans(json);
        if (spans.Count == 0)
        {
            return InsertJunk(json);
        }
        var (start, length) = spans[random.Next(spans.Count)];
        var value = s_numbers[random.Next(s_numbers.Length)];
        return (json[..start] + value + json[(start + length)..], $"number at {start} -> {value}");
    }

    private (string, string) Structural(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException)
        {
            return InsertJunk(json);
        }
        if (root is null)
        {
            return InsertJunk(json);
        }
        try
        {
            var how = EditRandomNode(root);
            return (root.ToJsonString(), how);
        }
        catch (ArgumentException)
        {
            // The node tree refuses repeated keys when it first reads an object; the text can still hold them.
            return InsertJunk(json);
        }
    }

    // Parses a string value that is itself a document (a level entry), edits inside it, and writes it back.
    private (string, string) Inner(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return InsertJunk(json);
        }
        var holders = new List<(JsonArray Array, int Index)>();
        Walk(root, node =>
        {
            if (node is JsonArray array)
            {
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('{'))
                    {
                        holders.Add((array, i));
                    }
                }
            }
        });
        if (holders.Count == 0)
        {
            return Structural(json);
        }
        var (holder, index) = holders[random.Next(holders.Count)];
        var inner = holder[index]!.GetValue<string>();
        var (text, how) = random.Next(5) == 0 ? Mutate(inner) : Structural(inner);
        holder[index] = JsonValue.Create(text);
        return (root!.ToJsonString(), $"entry {index}: {how}");
    }

    private string EditRandomNode(JsonNode root)
    {
        var nodes = new List<JsonNode>();
        Walk(root, n => nodes.Add(n));
        var target = nodes[random.Next(nodes.Count)];
        var path = target.GetPath();
        switch (random.Next(6))
        {
            case 4 or 5 when target is JsonValue value && value.TryGetValue<double>(out var number):
            {
                // Near the value, or a number that means something to a level (empty, negative, the capacity).
                var others = nodes.OfType<JsonValue>().Where(v => v.TryGetValue<double>(out _)).Select(v => v.GetValue<double>()).ToList();
                var tweaked = random.Next(3) switch
                {
                    0 => number + random.Next(-2, 3),
                    1 => new[] { 0, -1, 1, 4, 5, 15, 16, 17 }[random.Next(8)],
                    _ => others[random.Next(others.Count)], // repeats an id or a volume found elsewhere
                };
                Replace(target, number == Math.Floor(number) && tweaked == Math.Floor(tweaked) ? JsonValue.Create((long)tweaked) : JsonValue.Create(tweaked));
                return $"{path} {number} -> {tweaked}";
            }
            case 0 when target.Parent is JsonObject parent:
            {
                var key = parent.First(p => ReferenceEquals(p.Value, target)).Key;
                parent.Remove(key);
                return $"removed {path}";
            }
            case 1 when target is JsonArray array && array.Count > 0:
            {
                var i = random.Next(array.Count);
                array.Insert(random.Next(array.Count + 1), array[i]?.DeepClone());
                return $"duplicated {path}[{i}]";
            }
            case 2 when target is JsonArray array && array.Count > 0:
            {
                array.RemoveAt(random.Next(array.Count));
                return $"removed an element of {path}";
            }
            case 3 when target.Parent is JsonObject parent:
            {
                var key = parent.First(p => ReferenceEquals(p.Value, target)).Key;
                var value = target.DeepClone();
                parent.Remove(key);
                parent[key.ToUpperInvariant()] = value;
                return $"renamed {path}";
            }
            default:
            {
                var replacement = RandomValue();
                Replace(target, replacement);
                return $"{path} -> {Show(replacement?.ToJsonString() ?? "null")}";
            }
        }
    }

    private JsonNode? RandomValue() => random.Next(9) switch
    {
        0 => null,
        1 => JsonValue.Create(true),
        2 => JsonValue.Create("x"),
        3 => new JsonArray(),
        4 => new JsonObject(),
        5 => JsonValue.Create(random.Next(2) == 0 ? int.MaxValue : int.MinValue),
        6 => JsonValue.Create(random.Next(-3, 40)),
        7 => JsonValue.Create(random.NextDouble() * 4 - 2),
        _ => JsonValue.Create((long)int.MaxValue + 1 + random.Next(1000)),
    };

    private static void Replace(JsonNode target, JsonNode? replacement)
    {
        switch (target.Parent)
        {
            case JsonObject parent:
                parent[parent.First(p => ReferenceEquals(p.Value, target)).Key] = replacement;
                break;
            case JsonArray parent:
                parent[parent.IndexOf(target)] = replacement;
                break;
            default:
                break; // the root stays; the caller still gets a document
        }
    }

    private static void Walk(JsonNode? node, Action<JsonNode> visit)
    {
        if (node is null)
        {
            return;
        }
        visit(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var child in obj.Select(p => p.Value).ToList())
                {
                    Walk(child, visit);
                }
                break;
            case JsonArray array:
                foreach (var child in array.ToList())
                {
                    Walk(child, visit);
                }
                break;
            default:
                break;
        }
    }

    private static List<(int Start, int Length)> NumberSpans(string json)
    {
        var spans = new List<(int, int)>();
        for (var i = 0; i < json.Length; i++)
        {
            if (char.IsAsciiDigit(json[i]) && (i == 0 || !char.IsAsciiLetterOrDigit(json[i - 1])))
            {
                var start = json[..i].EndsWith('-') ? i - 1 : i;
                var end = i;
                while (end < json.Length && (char.IsAsciiDigit(json[end]) || json[end] is '.' or 'e' or 'E' or '+'))
                {
                    end++;
                }
                spans.Add((start, end - start));
                i = end;
            }
        }
        return spans;
    }

    private static string Show(string text)
    {
        var builder = new StringBuilder();
        foreach (var c in text.Length > 24 ? text[..24] + "..." : text)
        {
            builder.Append(c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c.ToString(CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }
}

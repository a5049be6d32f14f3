using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tintvale.Platform.MonoGame;

namespace Tintvale.Desktop.Tests;

/// <summary>Draws of one texture join into one draw call only where no draw between them shares a pixel with them.</summary>
public sealed class FrameBatchesTests
{
    private static readonly Rectangle s_screen = new(0, 0, 400, 300);
    private static readonly Rectangle s_clip = new(0, 0, 200, 300);

    /// <summary>A quad of a texture ("A", "B", "C"; "a" is texture A under the clip) from x0 to x1, 10 pixels high at y.</summary>
    public sealed record Quad(string Texture, float X0, float X1, float Y = 0f);

    public static TheoryData<Quad[], string> Frames => new()
    {
        // Text and icons side by side in a row: two calls, not four.
        { [new("A", 0, 10), new("B", 20, 30), new("A", 40, 50), new("B", 60, 70)], "A2 B2" },
        // Over each other: the order is the picture.
        { [new("A", 0, 10), new("B", 5, 15), new("A", 0, 10)], "A1 B1 A1" },
        // Free of the draw just before it, not of the one before that: it stays after both.
        { [new("A", 0, 10), new("B", 40, 60), new("C", 20, 30), new("A", 45, 55)], "A1 B1 C1 A1" },
        // Past draws it does not touch, to the nearest batch of its texture.
        { [new("A", 0, 10), new("B", 0, 10), new("A", 50, 60), new("C", 100, 110), new("A", 150, 160)], "A3 B1 C1" },
        { [new("A", 0, 10), new("B", 0, 10), new("A", 0, 10), new("C", 100, 110), new("A", 150, 160)], "A1 B1 A2 C1" },
        // Another scissor is another draw call.
        { [new("A", 0, 10), new("B", 20, 30), new("a", 40, 50)], "A1 B1 a1" },
        // Sharing an edge, or less than a pixel apart, counts as overlapping: a pixel to spare on each side.
        { [new("A", 0, 10), new("B", 10, 20), new("A", 20, 30)], "A1 B1 A1" },
        { [new("A", 0, 10), new("B", 12, 20), new("A", 21, 30)], "A1 B1 A1" },
        { [new("A", 0, 10), new("B", 12, 20), new("A", 22, 30)], "A2 B1" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Draws_join_across_draws_they_do_not_touch(Quad[] quads, string expected)
    {
        var (frame, textures) = Record(quads);

        Assert.True(frame.End());
        Assert.Equal(expected, Describe(frame, textures));
        AssertSameQuads(frame, quads, textures);
    }

    [Fact]
    public void Overlapping_draws_keep_their_order_whatever_joins()
    {
        var random = new Random(7);
        for (var round = 0; round < 20; round++)
        {
            var quads = Enumerable.Range(0, 150).Select(_ =>
            {
                var x = random.Next(0, 380);
                return new Quad(((char)('A' + random.Next(4))).ToString(), x, x + random.Next(1, 30), random.Next(0, 290));
            }).ToArray();
            var (frame, textures) = Record(quads);
            frame.End();

            var position = DrawnOrder(frame, quads.Length);
            Assert.True(frame.Batches.Length < quads.Length);
            for (var i = 0; i < quads.Length; i++)
            {
                for (var j = i + 1; j < quads.Length; j++)
                {
                    if (quads[i].Texture != quads[j].Texture && Overlap(quads[i], quads[j]))
                    {
                        Assert.True(position[i] < position[j], $"round {round}: quad {j} is drawn under quad {i}, which it overlaps");
                    }
                }
            }
            AssertSameQuads(frame, quads, textures);
        }
    }

    [Fact]
    public void A_frame_joined_the_same_way_as_the_one_shown_is_not_drawn_again()
    {
        Quad[] quads = [new("A", 0, 10), new("B", 20, 30), new("A", 40, 50)];
        var textures = new Dictionary<string, object>();
        var frame = new FrameBatches();
        Record(frame, quads, textures);
        Assert.True(frame.End());
        frame.MarkShown();

        Record(frame, quads, textures);
        Assert.False(frame.End());

        Record(frame, [.. quads, new("B", 60, 70)], textures);
        Assert.True(frame.End());
    }

    private static (FrameBatches Frame, Dictionary<string, object> Textures) Record(Quad[] quads)
    {
        var frame = new FrameBatches();
        var textures = new Dictionary<string, object>();
        Record(frame, quads, textures);
        return (frame, textures);
    }

    /// <summary>Each quad's vertices carry its number in their colour, to find it again after joining.</summary>
    private static void Record(FrameBatches frame, Quad[] quads, Dictionary<string, object> textures)
    {
        frame.Begin(s_screen.Width, s_screen.Height);
        for (var i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            var key = q.Texture.ToUpperInvariant();
            if (!textures.TryGetValue(key, out var texture))
            {
                textures[key] = texture = new object();
            }
            var first = frame.Reserve(texture, q.Texture == "a" ? s_clip : s_screen, 4, 6);
            var tag = new Color((byte)(i & 0xFF), (byte)(i >> 8), (byte)0, (byte)255);
            foreach (var (x, y) in new[] { (q.X0, q.Y), (q.X1, q.Y), (q.X0, q.Y + 10), (q.X1, q.Y + 10) })
            {
                frame.AddVertex(new VertexPositionColorTexture(new Vector3(x, y, 0), tag, Vector2.Zero));
            }
            foreach (var index in new[] { 0, 1, 2, 1, 3, 2 })
            {
                frame.AddIndex(first + index);
            }
        }
    }

    private static string Describe(FrameBatches frame, Dictionary<string, object> textures)
    {
        var parts = new List<string>();
        foreach (var batch in frame.Batches)
        {
            var name = textures.Single(t => ReferenceEquals(t.Value, batch.Texture)).Key;
            parts.Add((batch.Scissor == s_clip ? name.ToLowerInvariant() : name) + batch.IndexCount / 6);
        }
        return string.Join(' ', parts);
    }

    /// <summary>Where in the drawing each quad ends up, by its first index.</summary>
    private static int[] DrawnOrder(FrameBatches frame, int count)
    {
        var position = Enumerable.Repeat(-1, count).ToArray();
        var at = 0;
        foreach (var batch in frame.Batches)
        {
            for (var i = 0; i < batch.IndexCount; i += 6)
            {
                var vertex = frame.Vertices[batch.VertexStart + frame.Indices[batch.IndexStart + i]];
                position[vertex.Color.R | vertex.Color.G << 8] = at++;
            }
        }
        Assert.DoesNotContain(-1, position);
        return position;
    }

    /// <summary>Every quad is drawn once, with its own texture, scissor and corners, its indices within its batch.</summary>
    private static void AssertSameQuads(FrameBatches frame, Quad[] quads, Dictionary<string, object> textures)
    {
        var seen = new bool[quads.Length];
        foreach (var batch in frame.Batches)
        {
            Assert.Equal(0, batch.IndexCount % 6);
            for (var i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i++)
            {
                Assert.InRange(frame.Indices[i], 0, batch.VertexCount - 1);
            }
            for (var i = 0; i < batch.IndexCount; i += 6)
            {
                var corners = Enumerable.Range(0, 6).Select(k => frame.Vertices[batch.VertexStart + frame.Indices[batch.IndexStart + i + k]]).ToArray();
                var id = corners[0].Color.R | corners[0].Color.G << 8;
                Assert.All(corners, c => Assert.Equal(id, c.Color.R | c.Color.G << 8));
                Assert.False(seen[id]);
                seen[id] = true;
                var q = quads[id];
                Assert.Same(textures[q.Texture.ToUpperInvariant()], batch.Texture);
                Assert.Equal(q.Texture == "a" ? s_clip : s_screen, batch.Scissor);
                Assert.Equal(new Vector3(q.X0, q.Y, 0), corners[0].Position);
                Assert.Equal(new Vector3(q.X1, q.Y + 10, 0), corners[4].Position);
            }
        }
        Assert.All(seen, Assert.True);
    }

    /// <summary>Whether two quads may colour one pixel (the joining allows a pixel to spare around each).</summary>
    private static bool Overlap(Quad a, Quad b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y < b.Y + 10 && b.Y < a.Y + 10;
}

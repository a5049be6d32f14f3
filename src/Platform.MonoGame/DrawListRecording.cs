/*
 * Collects drawn frames and writes them to, or reads them from, a compact binary stream. When
 * recording, Add is called per frame and gives each new texture an index, Finish then reads the
 * pixels of those textures, and Save writes the result. Load rebuilds a recording that is ready to
 * replay, without live textures. Save and Load must agree field by field, as the stream has no
 * tags or version to detect a mismatch.
 */
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Frames as they reached the device: their triangles, the batches drawn from them (texture and clip) and the
/// textures' pixels. Benchmarks replay them in a program without the engine to see what the engine adds to a frame.
/// </summary>
public sealed class DrawListRecording
{
    /// <summary>
    /// Maps a texture to its position in _live. Comparing by reference keeps two texture objects
    /// apart whatever their contents.
    /// </summary>
    private readonly Dictionary<Texture2D, int> _indexOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _live = new();
    /// <summary>
    /// Empty until Finish or Load fills it, so Save has to come after Finish or the batches would
    /// refer to pictures that were not written.
    /// </summary>
    private List<Picture> _textures = new();

    /// <summary>
    /// Width and Height are overwritten by each Add, so they hold the size of the last frame added.
    /// </summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public List<Frame> Frames { get; } = new();

    public IReadOnlyList<Picture> Textures => _textures;

    /// <summary>
    /// Texture is an index into Textures, not a device handle, which lets a batch be saved and
    /// replayed elsewhere.
    /// </summary>
    public readonly record struct Batch(int Texture, XnaRectangle Scissor, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

    public sealed record Frame(VertexPositionColorTexture[] Vertices, int[] Indices, Batch[] Batches);

    public sealed record Picture(int Width, int Height, XnaColor[] Pixels);

    /// <summary>Adds the frame on screen; its textures' pixels are read when <see cref="Finish"/> is called.</summary>
    internal void Add(FrameBatches frame)
    {
        var batches = new List<Batch>();
        foreach (var b in frame.ShownBatches)
        {
            var texture = (Texture2D)b.Texture;
            if (!_indexOf.TryGetValue(texture, out var index))
            {
                _indexOf[texture] = index = _live.Count;
                _live.Add(texture);
            }
            batches.Add(new Batch(index, b.Scissor, b.VertexStart, b.VertexCount, b.IndexStart, b.IndexCount));
        }
        (Width, Height) = frame.ShownSize;
        // The arrays are copies, so the recorded frame does not depend on what later happens to
        // the source's buffers.
        Frames.Add(new Frame(frame.ShownVertices.ToArray(), frame.ShownIndices.ToArray(), [.. batches]));
    }

    /// <summary>Reads the pixels of every texture the frames drew (as they are now: a glyph atlas holds every glyph).</summary>
    internal void Finish()
    {
        // Keeps the order of _live, because the batches already hold indexes into it. Meant for
        // the recording side: a loaded recording has an empty _live, and this would replace its
        // pictures with none.
        _textures = _live.Select(t =>
        {
            var pixels = new XnaColor[t.Width * t.Height];
            // A disposed texture can no longer be read; it still gets a picture of its size, with
            // all pixels zero, so later indexes do not shift.
            if (!t.IsDisposed)
            {
                t.GetData(pixels);
            }
            return new Picture(t.Width, t.Height, pixels);
        }).ToList();
    }

    /// <summary>
    /// Writes size, textures, then frames, each array preceded by its count. The stream stays open
    /// for the caller.
    /// </summary>
    public void Save(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(Width);
        w.Write(Height);
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
        }
        w.Write(Frames.Count);
        foreach (var f in Frames)
        {
            WriteFrame(w, f);
        }
    }

    private static void WriteFrame(BinaryWriter w, Frame f)
    {
        w.Write(f.Vertices.Length);
        // Raw memory of the structs: the reader needs the same field layout and byte order.
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(f.Vertices.AsSpan()));
        w.Write(f.Indices.Length);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(f.Indices.AsSpan()));
        w.Write(f.Batches.Length);
        foreach (var b in f.Batches)
        {
            w.Write(b.Texture);
            w.Write(b.Scissor.X);
            w.Write(b.Scissor.Y);
            w.Write(b.Scissor.Width);
            w.Write(b.Scissor.Height);
            w.Write(b.VertexStart);
            w.Write(b.VertexCount);
            w.Write(b.IndexStart);
            w.Write(b.IndexCount);
        }
    }

    public static DrawListRecording Load(Stream stream)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        // Initialisers run in the order written, so Width takes the first number and Height the
        // second.
        var recording = new DrawListRecording { Width = r.ReadInt32(), Height = r.ReadInt32() };
        var textures = new Picture[r.ReadInt32()];
        for (var i = 0; i < textures.Length; i++)
        {
            var (w, h) = (r.ReadInt32(), r.ReadInt32());
            var pixels = new XnaColor[w * h];
            // Reading past the BinaryReader works because it does not read ahead of the numbers it
            // returns. A stream that ends early makes ReadExactly throw.
            r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            textures[i] = new Picture(w, h, pixels);
        }
        recording._textures = [.. textures];
        var frames = r.ReadInt32();
        for (var f = 0; f < frames; f++)
        {
            var vertices = new VertexPositionColorTexture[r.ReadInt32()];
            r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(vertices.AsSpan()));
            var indices = new int[r.ReadInt32()];
            r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.AsSpan()));
            var batches = new Batch[r.ReadInt32()];
            for (var i = 0; i < batches.Length; i++)
            {
                // Arguments are evaluated from left to right, which matches the order in
                // WriteFrame; reordering either side would mix up the fields.
                batches[i] = new Batch(r.ReadInt32(), new XnaRectangle(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()),
                    r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            }
            recording.Frames.Add(new Frame(vertices, indices, batches));
        }
        return recording;
    }
}

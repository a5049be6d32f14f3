using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Tintvale.Platform.MonoGame;

/// <summary>One draw call of a frame: triangles sharing a texture and a scissor rectangle. Indices are relative to
/// <see cref="VertexStart"/>.</summary>
internal readonly record struct DrawBatch(object Texture, XnaRectangle Scissor, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

/// <summary>
/// The whole frame as vertices, indices and batches, gathered before anything reaches the device, and the frame shown
/// before it: a frame that is the same as the one on screen, vertex for vertex, need not be drawn or presented again.
/// </summary>
internal sealed class FrameBatches
{
    private Buffers _current = new();
    private Buffers _shown = new();
    private bool _hasShown;
    private object? _batchTexture;
    private XnaRectangle _batchScissor;
    private int _batchVertexStart;
    private int _batchIndexStart;

    public int VertexCount => _current.VertexCount;

    public ReadOnlySpan<DrawBatch> Batches => _current.Batches.AsSpan(0, _current.BatchCount);

    public VertexPositionColorTexture[] Vertices => _current.Vertices;

    public int[] Indices => _current.Indices;

    /// <summary>The frame on screen.</summary>
    public ReadOnlySpan<DrawBatch> ShownBatches => _hasShown ? _shown.Batches.AsSpan(0, _shown.BatchCount) : default;

    public ReadOnlySpan<VertexPositionColorTexture> ShownVertices => _hasShown ? _shown.Vertices.AsSpan(0, _shown.VertexCount) : default;

    public ReadOnlySpan<int> ShownIndices => _hasShown ? _shown.Indices.AsSpan(0, _shown.IndexCount) : default;

    public (int Width, int Height) ShownSize => (_shown.Width, _shown.Height);

    public void Begin(int width, int height)
    {
        _current.Width = width;
        _current.Height = height;
        _current.VertexCount = 0;
        _current.IndexCount = 0;
        _current.BatchCount = 0;
        _batchTexture = null;
    }

    /// <summary>Makes room for a draw and starts a new batch when its texture or scissor differ; returns the index its
    /// first vertex will have within the batch.</summary>
    public int Reserve(object texture, XnaRectangle scissor, int vertexCount, int indexCount)
    {
        var b = _current;
        if (!ReferenceEquals(texture, _batchTexture) || scissor != _batchScissor)
        {
            Close();
            _batchTexture = texture;
            _batchScissor = scissor;
            _batchVertexStart = b.VertexCount;
            _batchIndexStart = b.IndexCount;
        }
        if (b.VertexCount + vertexCount > b.Vertices.Length)
        {
            Array.Resize(ref b.Vertices, Math.Max(b.Vertices.Length * 2, b.VertexCount + vertexCount));
        }
        if (b.IndexCount + indexCount > b.Indices.Length)
        {
            Array.Resize(ref b.Indices, Math.Max(b.Indices.Length * 2, b.IndexCount + indexCount));
        }
        return b.VertexCount - _batchVertexStart;
    }

    public void AddVertex(in VertexPositionColorTexture vertex) => _current.Vertices[_current.VertexCount++] = vertex;

    public void AddIndex(int index) => _current.Indices[_current.IndexCount++] = index;

    /// <summary>Ends the frame's last batch; true when the frame differs from the one shown (or none was shown).</summary>
    public bool End()
    {
        Close();
        return !_hasShown || !_current.SameAs(_shown);
    }

    /// <summary>The frame just ended is now on screen.</summary>
    public void MarkShown()
    {
        (_current, _shown) = (_shown, _current);
        _hasShown = true;
    }

    /// <summary>What is on screen is no longer known (exposed, resized, another target): the next frame is drawn.</summary>
    public void Forget() => _hasShown = false;

    private void Close()
    {
        var b = _current;
        if (_batchTexture is null || b.IndexCount == _batchIndexStart)
        {
            return;
        }
        if (b.BatchCount == b.Batches.Length)
        {
            Array.Resize(ref b.Batches, b.Batches.Length * 2);
        }
        b.Batches[b.BatchCount++] = new DrawBatch(_batchTexture, _batchScissor, _batchVertexStart, b.VertexCount - _batchVertexStart,
            _batchIndexStart, b.IndexCount - _batchIndexStart);
        _batchTexture = null;
    }

    private sealed class Buffers
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
        public int[] Indices = new int[6144];
        public DrawBatch[] Batches = new DrawBatch[64];
        public int VertexCount;
        public int IndexCount;
        public int BatchCount;
        public int Width;
        public int Height;

        public bool SameAs(Buffers other)
        {
            if (Width != other.Width || Height != other.Height || VertexCount != other.VertexCount
                || IndexCount != other.IndexCount || BatchCount != other.BatchCount)
            {
                return false;
            }
            for (var i = 0; i < BatchCount; i++)
            {
                ref readonly var a = ref Batches[i];
                ref readonly var b = ref other.Batches[i];
                // Textures by identity: a re-created texture is a new object, so its frame is drawn again.
                if (!ReferenceEquals(a.Texture, b.Texture) || a.Scissor != b.Scissor || a.VertexStart != b.VertexStart
                    || a.VertexCount != b.VertexCount || a.IndexStart != b.IndexStart || a.IndexCount != b.IndexCount)
                {
                    return false;
                }
            }
            return MemoryMarshal.AsBytes(Vertices.AsSpan(0, VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan(0, VertexCount)))
                && Indices.AsSpan(0, IndexCount).SequenceEqual(other.Indices.AsSpan(0, IndexCount));
        }
    }
}

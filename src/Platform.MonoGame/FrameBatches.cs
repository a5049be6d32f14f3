using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Tintvale.Platform.MonoGame;

/// <summary>One draw call of a frame: triangles sharing a texture and a scissor rectangle. Indices are relative to
/// <see cref="VertexStart"/>.</summary>
public readonly record struct DrawBatch(object Texture, XnaRectangle Scissor, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

/// <summary>
/// The whole frame as vertices, indices and batches, gathered before anything reaches the device, and the frame shown
/// before it: a frame that is the same as the one on screen, vertex for vertex, need not be drawn or presented again.
/// A draw that covers none of the pixels of the batches after an earlier one of its texture and scissor joins that
/// batch: text and icons interleaved in a list become a few draw calls instead of one for each change of texture, and
/// every draw call costs the driver a copy of its state (the software renderer keeps one per call until the frame is
/// rasterised). The picture is the same: only draws that touch no common pixel change order.
/// </summary>
public sealed class FrameBatches
{
    /// <summary>How many batches back a draw may move; beyond that the search costs more than a draw call saves.</summary>
    private const int Lookback = 64;

    private readonly Recording _recorded = new();
    private Buffers _current = new();
    private Buffers _shown = new();
    private bool _hasShown;
    private Group[] _groups = new Group[64];
    private int[] _next = new int[64];

    public int VertexCount => _recorded.VertexCount;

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
        _recorded.Clear();
    }

    /// <summary>Makes room for a draw and starts a new run when its texture or scissor differ; returns the index its
    /// first vertex will have within the run.</summary>
    public int Reserve(object texture, XnaRectangle scissor, int vertexCount, int indexCount) =>
        _recorded.Reserve(texture, scissor, vertexCount, indexCount);

    public void AddVertex(in VertexPositionColorTexture vertex) => _recorded.AddVertex(vertex);

    public void AddIndex(int index) => _recorded.AddIndex(index);

    /// <summary>Ends the frame and joins its runs into batches; true when the frame differs from the one shown (or none
    /// was shown).</summary>
    public bool End()
    {
        _recorded.Close();
        Join();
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

    /// <summary>Groups the recorded runs into batches and lays the batches' vertices and indices out one after another.</summary>
    private void Join()
    {
        var runs = _recorded.Runs.AsSpan(0, _recorded.RunCount);
        if (_groups.Length < runs.Length)
        {
            _groups = new Group[Math.Max(runs.Length, _groups.Length * 2)];
            _next = new int[_groups.Length];
        }
        var groupCount = 0;
        for (var r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            _next[r] = -1;
            var target = -1;
            for (var g = groupCount - 1; g >= 0 && g >= groupCount - Lookback; g--)
            {
                ref readonly var group = ref _groups[g];
                if (ReferenceEquals(group.Texture, run.Texture) && group.Scissor == run.Scissor)
                {
                    target = g;
                    break;
                }
                if (group.Bounds.Intersects(run.Bounds))
                {
                    // It would be drawn under this batch instead of over it.
                    break;
                }
            }
            if (target < 0)
            {
                _groups[groupCount++] = new Group(run.Texture, run.Scissor, run.Bounds, r);
                continue;
            }
            ref var joined = ref _groups[target];
            _next[joined.Last] = r;
            joined.Last = r;
            joined.Bounds = Union(joined.Bounds, run.Bounds);
        }

        var b = _current;
        b.Reset(_recorded.VertexCount, _recorded.IndexCount, groupCount);
        var vertexAt = 0;
        var indexAt = 0;
        for (var g = 0; g < groupCount; g++)
        {
            ref readonly var group = ref _groups[g];
            var vertexStart = vertexAt;
            var indexStart = indexAt;
            for (var r = group.First; r >= 0; r = _next[r])
            {
                ref readonly var run = ref runs[r];
                _recorded.Vertices.AsSpan(run.VertexStart, run.VertexCount).CopyTo(b.Vertices.AsSpan(vertexAt));
                var rebase = vertexAt - vertexStart;
                var from = _recorded.Indices.AsSpan(run.IndexStart, run.IndexCount);
                var to = b.Indices.AsSpan(indexAt, run.IndexCount);
                for (var i = 0; i < from.Length; i++)
                {
                    to[i] = from[i] + rebase;
                }
                vertexAt += run.VertexCount;
                indexAt += run.IndexCount;
            }
            b.Batches[g] = new DrawBatch(group.Texture, group.Scissor, vertexStart, vertexAt - vertexStart, indexStart, indexAt - indexStart);
        }
    }

    private static XnaRectangle Union(XnaRectangle a, XnaRectangle b) =>
        a.IsEmpty ? b : b.IsEmpty ? a : XnaRectangle.Union(a, b);

    /// <summary>Runs with one texture and scissor, drawn together; <see cref="First"/> to <see cref="Last"/> through
    /// the runs' next links.</summary>
    private struct Group(object texture, XnaRectangle scissor, XnaRectangle bounds, int first)
    {
        public readonly object Texture = texture;
        public readonly XnaRectangle Scissor = scissor;
        public XnaRectangle Bounds = bounds;
        public readonly int First = first;
        public int Last = first;
    }

    /// <summary>Draws one after another with a texture and scissor, and the pixels they may touch.</summary>
    private readonly record struct Run(object Texture, XnaRectangle Scissor, XnaRectangle Bounds, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

    /// <summary>The frame as drawn, in runs.</summary>
    private sealed class Recording
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[4096];
        public int[] Indices = new int[6144];
        public Run[] Runs = new Run[64];
        public int VertexCount;
        public int IndexCount;
        public int RunCount;
        private object? _texture;
        private XnaRectangle _scissor;
        private int _vertexStart;
        private int _indexStart;
        private float _minX, _minY, _maxX, _maxY;

        public void Clear()
        {
            VertexCount = 0;
            IndexCount = 0;
            RunCount = 0;
            _texture = null;
        }

        public int Reserve(object texture, XnaRectangle scissor, int vertexCount, int indexCount)
        {
            if (!ReferenceEquals(texture, _texture) || scissor != _scissor)
            {
                Close();
                _texture = texture;
                _scissor = scissor;
                _vertexStart = VertexCount;
                _indexStart = IndexCount;
                _minX = _minY = float.PositiveInfinity;
                _maxX = _maxY = float.NegativeInfinity;
            }
            if (VertexCount + vertexCount > Vertices.Length)
            {
                Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertexCount));
            }
            if (IndexCount + indexCount > Indices.Length)
            {
                Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indexCount));
            }
            return VertexCount - _vertexStart;
        }

        public void AddVertex(in VertexPositionColorTexture vertex)
        {
            Vertices[VertexCount++] = vertex;
            var p = vertex.Position;
            _minX = MathF.Min(_minX, p.X);
            _minY = MathF.Min(_minY, p.Y);
            _maxX = MathF.Max(_maxX, p.X);
            _maxY = MathF.Max(_maxY, p.Y);
        }

        public void AddIndex(int index) => Indices[IndexCount++] = index;

        public void Close()
        {
            if (_texture is null || IndexCount == _indexStart)
            {
                return;
            }
            if (RunCount == Runs.Length)
            {
                Array.Resize(ref Runs, Runs.Length * 2);
            }
            Runs[RunCount++] = new Run(_texture, _scissor, PixelBounds(), _vertexStart, VertexCount - _vertexStart, _indexStart,
                IndexCount - _indexStart);
            _texture = null;
        }

        /// <summary>Every pixel the run's triangles can touch, a pixel to spare on each side, within its scissor.</summary>
        private XnaRectangle PixelBounds()
        {
            if (!(_minX <= _maxX && _minY <= _maxY))
            {
                // No finite vertex: nothing can be said about where it draws, so it may not move past anything.
                return _scissor;
            }
            var left = Clamp(MathF.Floor(_minX) - 1f);
            var top = Clamp(MathF.Floor(_minY) - 1f);
            var right = Clamp(MathF.Ceiling(_maxX) + 1f);
            var bottom = Clamp(MathF.Ceiling(_maxY) + 1f);
            return XnaRectangle.Intersect(new XnaRectangle(left, top, right - left, bottom - top), _scissor);
        }

        private static int Clamp(float v) => (int)Math.Clamp(v, -1_000_000f, 1_000_000f);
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

        public void Reset(int vertexCount, int indexCount, int batchCount)
        {
            if (Vertices.Length < vertexCount)
            {
                Vertices = new VertexPositionColorTexture[Math.Max(vertexCount, Vertices.Length * 2)];
            }
            if (Indices.Length < indexCount)
            {
                Indices = new int[Math.Max(indexCount, Indices.Length * 2)];
            }
            if (Batches.Length < batchCount)
            {
                Batches = new DrawBatch[Math.Max(batchCount, Batches.Length * 2)];
            }
            VertexCount = vertexCount;
            IndexCount = indexCount;
            BatchCount = batchCount;
        }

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

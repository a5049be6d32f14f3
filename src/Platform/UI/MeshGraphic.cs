/*
 * Keeps its own copy of a triangle mesh in local space and sends it to the renderer on each draw.
 * SetMesh checks and stores the data; SetPolygon builds a fan and stores it through SetMesh. Draw
 * and HitTest read the same arrays, where only the first _vertexCount and _indexCount entries are
 * valid, since the arrays may be longer than the mesh.
 */
using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;

namespace Tintvale.Platform.UI;

/// <summary>Custom triangles with vertex colours and UVs, in the node's local space (pivot at 0, 0), optionally
/// textured. Vertex colours are multiplied by <see cref="Graphic.Color"/> and the group alpha.</summary>
public sealed class MeshGraphic : Graphic
{
    private MeshVertex[] _vertices = Array.Empty<MeshVertex>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;

    /// <summary>
    /// Graphic starts with taps enabled, so a mesh that should be hit must set RaycastTarget to
    /// true.
    /// </summary>
    public MeshGraphic() => RaycastTarget = false;

    public Texture? Texture { get; set; }

    public override Texture? MainTexture => Texture;

    public int VertexCount => _vertexCount;

    public int IndexCount => _indexCount;

    /// <summary>
    /// A view of the live buffer: a later SetMesh may overwrite it or move to a new array, so don't
    /// hold on to it.
    /// </summary>
    public ReadOnlySpan<MeshVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Copies the mesh (buffers are reused, so updating every frame does not allocate once they are big enough).</summary>
    public void SetMesh(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices)
    {
        // Both checks run before any field changes, so a rejected mesh leaves the previous one in
        // place.
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh of \"{Name}\": {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        foreach (var i in indices)
        {
            // As uint, a negative index becomes huge (-1 is 4294967295), so one comparison rejects
            // both ends of the range.
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh of \"{Name}\": index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }
        if (_vertices.Length < vertices.Length)
        {
            // At least doubles, so 100 growing to 101 allocates 200; old contents needn't be kept
            // because the copy below replaces them.
            _vertices = new MeshVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        }
        if (_indices.Length < indices.Length)
        {
            _indices = new int[Math.Max(indices.Length, _indices.Length * 2)];
        }
        vertices.CopyTo(_vertices);
        indices.CopyTo(_indices);
        _vertexCount = vertices.Length;
        _indexCount = indices.Length;
    }

    /// <summary>A convex polygon as a triangle fan in one colour (UVs from the node rectangle).</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> polygon, Color color)
    {
        if (polygon.Length < 3)
        {
            Clear();
            return;
        }
        var rect = Node.Rect;
        Span<MeshVertex> v = polygon.Length <= 64 ? stackalloc MeshVertex[polygon.Length] : new MeshVertex[polygon.Length];
        Span<int> idx = (polygon.Length - 2) * 3 <= 192 ? stackalloc int[(polygon.Length - 2) * 3] : new int[(polygon.Length - 2) * 3];
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            // V is flipped because texture rows run down while local y runs up; an empty rectangle
            // gets zero UVs instead of dividing by zero.
            var uv = rect.Width > 0 && rect.Height > 0
                ? new Vector2((p.X - rect.X) / rect.Width, 1f - (p.Y - rect.Y) / rect.Height)
                : Vector2.Zero;
            v[i] = new MeshVertex(p, color, uv);
        }
        PolygonClipper.TriangulateFan(polygon.Length, idx);
        SetMesh(v, idx);
    }

    public void Clear()
    {
        // The arrays stay allocated for reuse; zero counts alone stop drawing and hits.
        _vertexCount = 0;
        _indexCount = 0;
    }

    protected internal override void Draw(DrawContext context)
    {
        if (_indexCount == 0 || context.Alpha <= 0f)
        {
            return;
        }
        var (vertices, indices) = context.ReserveMesh(_vertexCount, _indexCount);
        var world = Node.LocalToWorld;
        var tint = context.Tint(Color);
        var vs = vertices.AsSpan();
        for (var i = 0; i < _vertexCount; i++)
        {
            ref readonly var v = ref _vertices[i];
            vs[i] = new MeshVertex(Vector2.Transform(v.Position, world), v.Color * tint, v.Uv);
        }
        // Indices count from this mesh's own first vertex, so they need no offset within the
        // shared frame buffer.
        _indices.AsSpan(0, _indexCount).CopyTo(indices.AsSpan());
        context.SubmitMesh(this, vertices, indices, Texture);
    }

    public override bool HitTest(Vector2 worldPoint)
    {
        // Moving the point into local space once avoids transforming every vertex.
        var local = Node.InverseTransformPoint(worldPoint);
        for (var t = 0; t + 2 < _indexCount; t += 3)
        {
            if (PolygonClipper.PointInTriangle(local, _vertices[_indices[t]].Position, _vertices[_indices[t + 1]].Position,
                    _vertices[_indices[t + 2]].Position))
            {
                return true;
            }
        }
        return false;
    }
}

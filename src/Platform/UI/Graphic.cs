using System.Numerics;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>
/// Base of everything drawn. Graphics draw in hierarchy order (later siblings on top) within their canvas; canvases
/// draw by sorting order. A graphic with no canvas above it draws in an implicit root canvas of order 0.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint; multiplied with the alpha of the canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture this graphic draws with, if any (kept by <c>Resources.ReleaseUnused</c>).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Appends this graphic's draw commands.</summary>
    protected internal abstract void Draw(DrawContext context);

    /// <summary>Hit test in world space; by default the node's (rotated) rectangle.</summary>
    public virtual bool HitTest(Vector2 worldPoint) => Node.ContainsWorldPoint(worldPoint);
}

/// <summary>Passed to <see cref="Graphic.Draw"/>: the renderer plus the inherited alpha and clip of this graphic.</summary>
public sealed class DrawContext
{
    private MeshVertex[] _vertices = new MeshVertex[4096];
    private int[] _indices = new int[8192];
    private int _vertexCount;
    private int _indexCount;

    internal DrawContext()
    {
    }

    public IRenderer Renderer { get; internal set; } = new NullRenderer();

    /// <summary>Product of the canvas-group alphas above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>World-space clip rectangle from the masks above, if any.</summary>
    public Rect? Clip { get; internal set; }

    public ITextMeasurer TextMeasurer { get; internal set; } = new ApproximateTextMeasurer();

    internal void BeginFrame()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    public Color Tint(Color color) => new(color.R, color.G, color.B, color.A * Alpha);

    /// <summary>Draws a part of a texture over <paramref name="localRect"/> of <paramref name="graphic"/>'s node.</summary>
    public void DrawSprite(Graphic graphic, Texture texture, Rect source, Rect localRect, Color color)
    {
        var node = graphic.Node;
        var world = node.LocalToWorld;
        var position = Vector2.Transform(localRect.Center, world);
        Renderer.DrawSprite(new SpriteDraw(texture, source, position, localRect.Size, new Vector2(0.5f, 0.5f),
            node.WorldRotation, node.LossyScale, Tint(color), Clip, graphic));
    }

    /// <summary>Draws the whole node rectangle with its pivot: the plain, cheapest sprite command.</summary>
    public void DrawNodeSprite(Graphic graphic, Texture texture, Rect source, Color color)
    {
        var node = graphic.Node;
        Renderer.DrawSprite(new SpriteDraw(texture, source, node.WorldPosition, node.Size, node.Pivot,
            node.WorldRotation, node.LossyScale, Tint(color), Clip, graphic));
    }

    /// <summary>Reserves room for a mesh in this frame's buffers; fill the spans, then call <see cref="SubmitMesh"/>.</summary>
    public (ArraySegment<MeshVertex> Vertices, ArraySegment<int> Indices) ReserveMesh(int vertexCount, int indexCount)
    {
        if (_vertexCount + vertexCount > _vertices.Length)
        {
            // Growing replaces the buffer; earlier segments of this frame keep the old array, which stays valid.
            _vertices = new MeshVertex[Math.Max(_vertices.Length * 2, vertexCount)];
            _vertexCount = 0;
        }
        if (_indexCount + indexCount > _indices.Length)
        {
            _indices = new int[Math.Max(_indices.Length * 2, indexCount)];
            _indexCount = 0;
        }
        var v = new ArraySegment<MeshVertex>(_vertices, _vertexCount, vertexCount);
        var i = new ArraySegment<int>(_indices, _indexCount, indexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return (v, i);
    }

    public void SubmitMesh(Graphic graphic, ArraySegment<MeshVertex> vertices, ArraySegment<int> indices, Texture? texture) =>
        Renderer.DrawMesh(new MeshDraw(vertices, indices, texture, Clip, graphic));

    public void DrawText(in TextDraw draw) => Renderer.DrawText(draw);
}

/// <summary>Receives a press on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that began on this object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public sealed class PointerEventData
{
    public Vector2 WorldPosition { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    public int PointerId { get; internal set; }

    /// <summary>The object whose graphic was hit.</summary>
    public SceneObject? Target { get; internal set; }

    public SceneObject? PressTarget { get; internal set; }
}

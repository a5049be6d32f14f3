/*
 * Builds a ring of textured quads around the centre of the node's rectangle and submits them as
 * one mesh. Setters that affect the geometry mark the cached lists dirty, and Rebuild, called by
 * Draw and by both mesh getters, refills them only when that flag is set or the rectangle has
 * changed. The cache holds local positions with white vertices; Draw applies the world transform
 * and tint each time, so moving or recolouring the node needs no rebuild.
 */
using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Views;

/// <summary>Rays around a centre, each a textured quad from an inner to an outer radius (glow backgrounds). Without a
/// sprite it draws its plain rectangle.</summary>
public sealed class SunshineView : Graphic
{
    private readonly List<MeshVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private Sprite? _shineSprite;
    private int _shineCount = 10;
    private float _shineWidth = 1f;
    private float _innerRadius = 6f;
    private float _colorAlpha = 1f;
    private Vector2 _offset;
    /// <summary>
    /// Starts true so the first Rebuild fills the lists even if the rectangle equals the default
    /// _builtFor.
    /// </summary>
    private bool _meshDirty = true;
    private Rect _builtFor;

    public SunshineView() => RaycastTarget = false;

    public Sprite? ShineSprite
    {
        get => _shineSprite;
        set
        {
            if (!ReferenceEquals(_shineSprite, value))
            {
                _shineSprite = value;
                _meshDirty = true;
            }
        }
    }

    public int ShineCount
    {
        get => _shineCount;
        set
        {
            if (_shineCount != value)
            {
                _shineCount = value;
                _meshDirty = true;
            }
        }
    }

    /// <summary>Half the angular width of a ray, in degrees.</summary>
    public float ShineWidth
    {
        get => _shineWidth;
        set
        {
            if (_shineWidth != value)
            {
                _shineWidth = value;
                _meshDirty = true;
            }
        }
    }

    /// <summary>Divides the outer radius to give the inner one; never below 1.</summary>
    public float InnerRadius
    {
        get => _innerRadius;
        set
        {
            // Clamped before the comparison, so repeated values below 1 count as the same setting.
            // At 1 the inner radius equals the outer one and the rays have no length.
            var stored = Math.Max(value, 1f);
            if (_innerRadius != stored)
            {
                _innerRadius = stored;
                _meshDirty = true;
            }
        }
    }

    /// <summary>Factor on the colour's alpha.</summary>
    public float ColorAlpha
    {
        get => _colorAlpha;
        // Leaves the mesh alone because Draw multiplies this into the colour on each call.
        set => _colorAlpha = value;
    }

    /// <summary>Shift of the centre, in the node's space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _meshDirty = true;
        }
    }

    public override Texture? MainTexture => _shineSprite?.Texture;

    /// <summary>The rays in the node's local space, rebuilt when a setting or the rectangle changed.</summary>
    public IReadOnlyList<MeshVertex> MeshVertices
    {
        get
        {
            Rebuild();
            // This is the cached list itself, which a later rebuild clears and refills in place.
            return _vertices;
        }
    }

    public IReadOnlyList<int> MeshIndices
    {
        get
        {
            Rebuild();
            return _indices;
        }
    }

    protected override void Draw(DrawContext context)
    {
        var color = Color with { A = Color.A * _colorAlpha };
        if (_shineSprite is null)
        {
            var white = Tintvale.Platform.Rendering.Texture.White;
            context.DrawNodeSprite(this, white, new Rect(0, 0, white.Width, white.Height), color);
            return;
        }
        // Must come before the counts are read, since they size the reserved mesh.
        Rebuild();
        if (_indices.Count == 0 || context.Alpha <= 0f)
        {
            return;
        }
        var (vertices, indices) = context.ReserveMesh(_vertices.Count, _indices.Count);
        var world = Node.LocalToWorld;
        var tint = context.Tint(color);
        for (var i = 0; i < _vertices.Count; i++)
        {
            var v = _vertices[i];
            // The cached vertices are white, so the product is the tint itself.
            vertices[i] = new MeshVertex(Vector2.Transform(v.Position, world), v.Color * tint, v.Uv);
        }
        for (var i = 0; i < _indices.Count; i++)
        {
            indices[i] = _indices[i];
        }
        context.SubmitMesh(this, vertices, indices, _shineSprite.Texture);
    }

    private void Rebuild()
    {
        var rect = Node.Rect;
        if (!_meshDirty && rect == _builtFor)
        {
            return;
        }
        // Cleared ahead of the early return below, so an empty result is cached too until a setter
        // or a new rectangle triggers another build.
        _meshDirty = false;
        _builtFor = rect;
        _vertices.Clear();
        _indices.Clear();
        if (_shineSprite is null || _shineCount <= 0)
        {
            return;
        }
        // Only the width sets the radii: a width of 120 with InnerRadius 6 gives an outer radius
        // of 60 and an inner one of 10.
        var outer = rect.Width / 2f;
        var inner = outer / _innerRadius;
        var centre = rect.Center + _offset;
        var texture = _shineSprite.Texture;
        var source = _shineSprite.SourceRect;
        // Turns the sprite's pixel rectangle into fractions of its texture, so a sprite that
        // covers part of a larger texture samples only its own area.
        var left = source.X / texture.Width;
        var right = (source.X + source.Width) / texture.Width;
        var top = source.Y / texture.Height;
        var bottom = (source.Y + source.Height) / texture.Height;
        var step = 360f / _shineCount;
        for (var i = 1; i <= _shineCount; i++)
        {
            // Each ray spreads ShineWidth to both sides of its direction. With 10 rays and a width
            // of 1, the step is 36 degrees and the first ray runs from 35 to 37.
            var a1 = ((step * i) - _shineWidth) * MathF.PI / 180f;
            var a2 = ((step * i) + _shineWidth) * MathF.PI / 180f;
            var first = _vertices.Count;
            // Corners go inner, outer, outer, inner, with the sprite's bottom edge at the inner
            // radius and its top edge at the outer one.
            _vertices.Add(new MeshVertex(Point(centre, inner, a1), Color.White, new Vector2(left, bottom)));
            _vertices.Add(new MeshVertex(Point(centre, outer, a1), Color.White, new Vector2(left, top)));
            _vertices.Add(new MeshVertex(Point(centre, outer, a2), Color.White, new Vector2(right, top)));
            _vertices.Add(new MeshVertex(Point(centre, inner, a2), Color.White, new Vector2(right, bottom)));
            // Two triangles, 1-0-2 and 0-3-2, share the diagonal 0-2 and wind the same way; keep
            // both orders in step when changing either.
            _indices.Add(first + 1);
            _indices.Add(first);
            _indices.Add(first + 2);
            _indices.Add(first);
            _indices.Add(first + 3);
            _indices.Add(first + 2);
        }
    }

    // Whole units, cut towards zero, so neighbouring rays share exact edges.
    private static Vector2 Point(Vector2 centre, float radius, float angle) =>
        new(MathF.Truncate(centre.X + (radius * MathF.Cos(angle))), MathF.Truncate(centre.Y + (radius * MathF.Sin(angle))));
}

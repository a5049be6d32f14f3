using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The body of a water layer: the slices its bottle computed, drawn as one mesh in world space and tinted with
/// <see cref="Graphic.Color"/>, darker towards the glass walls and the layer's bottom, with a soft light streak.
/// The mesh is kept while the slices and the tint stay the same.
/// </summary>
public sealed class WaterBodyGraphic : Graphic
{
    private readonly WaterMesh _mesh = new();

    private const float WallShade = 0.24f;
    private const float BottomShade = 0.15f;
    private const float StreakStrength = 0.16f;
    private const float StreakCentre = -0.42f;
    private const float StreakWidth = 0.2f;

    public WaterBodyGraphic() => RaycastTarget = false;

    internal WaterView? Owner { get; set; }

    protected override void Draw(DrawContext context)
    {
        var owner = Owner;
        if (owner is null || owner.ColumnCount < 2 || context.Alpha <= 0f || Color.A <= 0f)
        {
            return;
        }
        var baseColor = context.Tint(Color);
        if (!_mesh.Holds(owner, baseColor, 0f))
        {
            Build(owner, baseColor);
        }
        _mesh.Submit(this, context);
    }

    private void Build(WaterView owner, Color baseColor)
    {
        var columns = owner.Columns;
        var count = owner.ColumnCount;
        var vs = _mesh.Begin(owner, baseColor, 0f, count);
        for (var i = 0; i < count; i++)
        {
            var c = columns[i];
            var u = owner.AcrossGlass(new Vector2(c.X, (c.Low + c.High) * 0.5f));
            var wall = 1f - WallShade * u * u;
            var streak = StreakStrength * MathF.Exp(-MathF.Pow((u - StreakCentre) / StreakWidth, 2f));
            var top = Lighten(Shade(baseColor, wall), streak);
            var bottom = Shade(top, 1f - BottomShade);
            vs[i * 2] = new MeshVertex(new Vector2(c.X, c.Low), bottom, Vector2.Zero);
            vs[i * 2 + 1] = new MeshVertex(new Vector2(c.X, c.High), top, Vector2.Zero);
        }
    }

    internal static void WriteStrip(Span<int> indices, int columnCount)
    {
        for (var i = 0; i < columnCount - 1; i++)
        {
            var b = i * 2;
            var k = i * 6;
            indices[k] = b;
            indices[k + 1] = b + 1;
            indices[k + 2] = b + 3;
            indices[k + 3] = b;
            indices[k + 4] = b + 3;
            indices[k + 5] = b + 2;
        }
    }

    internal static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    internal static Color Lighten(Color c, float k) => new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);
}

/// <summary>The lit rim along the surface of the top layer (its wave), tinted with the water colour.</summary>
public sealed class WaterSurfaceGraphic : Graphic
{
    private readonly WaterMesh _mesh = new();

    private const float RimThickness = 9f;
    private const float RimLight = 0.5f;

    public WaterSurfaceGraphic() => RaycastTarget = false;

    internal WaterView? Owner { get; set; }

    protected override void Draw(DrawContext context)
    {
        var owner = Owner;
        if (owner is null || !owner.IsSurface || owner.ColumnCount < 2 || context.Alpha <= 0f || Color.A <= 0f)
        {
            return;
        }
        var tint = context.Tint(Color);
        var thickness = RimThickness * owner.DrawScale;
        if (!_mesh.Holds(owner, tint, thickness))
        {
            Build(owner, tint, thickness);
        }
        _mesh.Submit(this, context);
    }

    private void Build(WaterView owner, Color tint, float thickness)
    {
        var columns = owner.Columns;
        var count = owner.ColumnCount;
        var vs = _mesh.Begin(owner, tint, thickness, count);
        var top = WaterBodyGraphic.Lighten(tint, RimLight);
        var fade = top.WithAlpha(0f);
        for (var i = 0; i < count; i++)
        {
            var c = columns[i];
            var low = MathF.Max(c.Low, c.High - thickness);
            vs[i * 2] = new MeshVertex(new Vector2(c.X, low), fade, Vector2.Zero);
            vs[i * 2 + 1] = new MeshVertex(new Vector2(c.X, c.High), top, Vector2.Zero);
        }
    }
}

/// <summary>A strip mesh over a layer's slices, kept from frame to frame: built again only when the slices (their
/// version), the tint or the graphic's one tunable change. The renderer reads it in the frame it is submitted.</summary>
internal sealed class WaterMesh
{
    private MeshVertex[] _vertices = new MeshVertex[WaterView.MaxColumns * 2];
    private readonly int[] _indices = new int[(WaterView.MaxColumns - 1) * 6];
    private WaterView? _owner;
    private int _version = -1;
    private Color _tint;
    private float _tunable;
    private int _columns;

    public bool Holds(WaterView owner, Color tint, float tunable) =>
        ReferenceEquals(owner, _owner) && owner.DrawingVersion == _version && tint == _tint && tunable == _tunable;

    /// <summary>Starts a rebuild for <paramref name="columns"/> slices; fill the two vertices of each.</summary>
    public Span<MeshVertex> Begin(WaterView owner, Color tint, float tunable, int columns)
    {
        _owner = owner;
        _version = owner.DrawingVersion;
        _tint = tint;
        _tunable = tunable;
        if (columns != _columns)
        {
            WaterBodyGraphic.WriteStrip(_indices, Math.Min(columns, WaterView.MaxColumns));
            _columns = columns;
        }
        if (_vertices.Length < columns * 2)
        {
            _vertices = new MeshVertex[columns * 2];
        }
        return _vertices.AsSpan(0, columns * 2);
    }

    public void Submit(Graphic graphic, DrawContext context) =>
        context.SubmitMesh(graphic, new ArraySegment<MeshVertex>(_vertices, 0, _columns * 2),
            new ArraySegment<int>(_indices, 0, (_columns - 1) * 6), null);
}

using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Board;

/// <summary>
/// The body of a water layer: the slices its bottle computed, drawn as one mesh in world space and tinted with
/// <see cref="Graphic.Color"/>, darker towards the glass walls and the layer's bottom, with a soft light streak.
/// </summary>
public sealed class WaterBodyGraphic : Graphic
{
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
        var columns = owner.Columns;
        var count = owner.ColumnCount;
        var (vertices, indices) = context.ReserveMesh(count * 2, (count - 1) * 6);
        var vs = vertices.AsSpan();
        var baseColor = context.Tint(Color);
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
        WriteStrip(indices.AsSpan(), count);
        context.SubmitMesh(this, vertices, indices, null);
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
        var columns = owner.Columns;
        var count = owner.ColumnCount;
        var thickness = RimThickness * owner.DrawScale;
        var (vertices, indices) = context.ReserveMesh(count * 2, (count - 1) * 6);
        var vs = vertices.AsSpan();
        var tint = context.Tint(Color);
        var top = WaterBodyGraphic.Lighten(tint, RimLight);
        var fade = top.WithAlpha(0f);
        for (var i = 0; i < count; i++)
        {
            var c = columns[i];
            var low = MathF.Max(c.Low, c.High - thickness);
            vs[i * 2] = new MeshVertex(new Vector2(c.X, low), fade, Vector2.Zero);
            vs[i * 2 + 1] = new MeshVertex(new Vector2(c.X, c.High), top, Vector2.Zero);
        }
        WaterBodyGraphic.WriteStrip(indices.AsSpan(), count);
        context.SubmitMesh(this, vertices, indices, null);
    }
}

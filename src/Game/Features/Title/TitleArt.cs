using System.Numerics;
using System.Text.Json.Serialization;
using Tintvale.Engine.Logging;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Features.Title;

/// <summary>The parts of a bottle template the title scene needs (sprites, pivot, water interior).</summary>
internal sealed class TitleBottleData
{
    // Settable, not init-only, so keys left out keep these defaults under compile-time JSON metadata.
    [JsonPropertyName("back")]
    public string Back { get; set; } = "";

    [JsonPropertyName("front")]
    public string Front { get; set; } = "";

    [JsonPropertyName("glow")]
    public string Glow { get; set; } = "";

    [JsonPropertyName("spriteSize")]
    public float[] SpriteSize { get; set; } = [];

    [JsonPropertyName("pivot")]
    public float[] Pivot { get; set; } = [];

    /// <summary>Convex polygon in sprite pixels relative to the pivot, y up.</summary>
    [JsonPropertyName("interior")]
    public float[][] Interior { get; set; } = [];

    [JsonPropertyName("waterBottom")]
    public float WaterBottom { get; set; }

    [JsonPropertyName("waterTop")]
    public float WaterTop { get; set; }
}

/// <summary>Loading with logged failures, and the procedural meshes of the title scene.</summary>
internal static class TitleArt
{
    /// <summary>A sprite, or null with a logged error when it is missing or unreadable.</summary>
    public static Sprite? Sprite(string path)
    {
        try
        {
            var sprite = Resources.TryLoadSprite(path);
            if (sprite is null)
            {
                VLLog.LogError($"Sprite \"{path}\" is missing; the title scene draws without it.");
            }
            return sprite;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            VLLog.LogError($"Sprite \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    public static TitleBottleData? Bottle(string path)
    {
        try
        {
            var data = Resources.LoadJson(path, GameJsonContext.Default.TitleBottleData);
            return data.SpriteSize.Length == 2 && data.Pivot.Length == 2 && data.Interior.Length >= 3 ? data : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            VLLog.LogError($"Bottle \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A rectangle with one colour per corner row: a vertical gradient through <paramref name="stops"/>.</summary>
    public static void VerticalGradient(MeshGraphic mesh, Rect rect, ReadOnlySpan<Color> stops)
    {
        var rows = stops.Length;
        var vertices = new MeshVertex[rows * 2];
        var indices = new int[(rows - 1) * 6];
        for (var i = 0; i < rows; i++)
        {
            var t = i / (float)(rows - 1);
            var y = rect.YMax - t * rect.Height;
            vertices[i * 2] = new MeshVertex(new Vector2(rect.X, y), stops[i], new Vector2(0, t));
            vertices[i * 2 + 1] = new MeshVertex(new Vector2(rect.XMax, y), stops[i], new Vector2(1, t));
        }
        for (var i = 0; i < rows - 1; i++)
        {
            var b = i * 2;
            indices.AsSpan(i * 6, 6).SetValues(b, b + 1, b + 2, b + 1, b + 3, b + 2);
        }
        mesh.SetMesh(vertices, indices);
    }

    /// <summary>A soft disc or ellipse: <paramref name="centre"/> colour in the middle fading to <paramref name="edge"/>.</summary>
    public static void SoftEllipse(MeshGraphic mesh, Vector2 radii, Color centre, Color edge, int segments = 48)
    {
        var vertices = new MeshVertex[segments + 1];
        var indices = new int[segments * 3];
        vertices[0] = new MeshVertex(Vector2.Zero, centre, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            vertices[i + 1] = new MeshVertex(new Vector2(cos * radii.X, sin * radii.Y), edge, new Vector2(0.5f, 0.5f));
            indices.AsSpan(i * 3, 3).SetValues(0, i + 1, (i + 1) % segments + 1);
        }
        mesh.SetMesh(vertices, indices);
    }

    /// <summary>A rounded rectangle centred on the node's pivot, with a vertical gradient from top to bottom.</summary>
    public static void RoundedRect(MeshGraphic mesh, Vector2 size, float radius, Color top, Color bottom, Vector2 offset = default)
    {
        const int CornerSteps = 10;
        var half = size / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var outline = new List<Vector2>(CornerSteps * 4 + 4);
        ReadOnlySpan<Vector2> centres =
        [
            new(half.X - radius, half.Y - radius), new(-half.X + radius, half.Y - radius),
            new(-half.X + radius, -half.Y + radius), new(half.X - radius, -half.Y + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= CornerSteps; s++)
            {
                var angle = (corner + s / (float)CornerSteps) * MathF.PI / 2f;
                var (sin, cos) = MathF.SinCos(angle);
                outline.Add(centres[corner] + new Vector2(cos, sin) * radius + offset);
            }
        }
        var vertices = new MeshVertex[outline.Count + 1];
        var indices = new int[outline.Count * 3];
        vertices[0] = new MeshVertex(offset, Color.Lerp(top, bottom, 0.5f), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < outline.Count; i++)
        {
            var t = 0.5f - (outline[i].Y - offset.Y) / size.Y;
            vertices[i + 1] = new MeshVertex(outline[i], Color.Lerp(top, bottom, t), new Vector2(0.5f, 0.5f));
            indices.AsSpan(i * 3, 3).SetValues(0, i + 1, (i + 1) % outline.Count + 1);
        }
        mesh.SetMesh(vertices, indices);
    }

    /// <summary>Water layers (bottom first, in capacity units) clipped to the bottle's interior, lighter towards each
    /// layer's top, with a bright line on the surface. With the bottle tilted by <paramref name="tiltDegrees"/>, the
    /// layers stay level with the ground: each boundary passes through its height on the bottle's axis.</summary>
    public static void Water(MeshGraphic mesh, TitleBottleData bottle, ReadOnlySpan<Color> layers, float units, float tiltDegrees = 0f,
        float capacity = 4f)
    {
        var (sin, cos) = MathF.SinCos(tiltDegrees * MathF.PI / 180f);
        // Work in the bottle's space turned upright to the world, where "level" means a constant y.
        var upright = new Vector2[bottle.Interior.Length];
        for (var i = 0; i < upright.Length; i++)
        {
            var x = bottle.Interior[i][0];
            var y = bottle.Interior[i][1];
            upright[i] = new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        var unit = (bottle.WaterTop - bottle.WaterBottom) / capacity;
        var vertices = new List<MeshVertex>();
        var indices = new List<int>();
        void Band(float h0, float h1, Color bottomColor, Color topColor)
        {
            var y0 = h0 * cos;
            var y1 = h1 * cos;
            var polygon = PolygonClipper.ClipBand(upright, y0, y1);
            if (polygon.Length < 3)
            {
                return;
            }
            var first = vertices.Count;
            foreach (var p in polygon)
            {
                var t = (p.Y - y0) / (y1 - y0);
                var local = new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                vertices.Add(new MeshVertex(local, Color.Lerp(bottomColor, topColor, t), Vector2.Zero));
            }
            for (var i = 1; i < polygon.Length - 1; i++)
            {
                indices.Add(first);
                indices.Add(first + i);
                indices.Add(first + i + 1);
            }
        }
        // The lowest layer reaches down to the bottom of the glass however it leans.
        var level = bottle.WaterBottom;
        for (var i = 0; i < layers.Length; i++)
        {
            var height = MathF.Min(1f, units - i) * unit;
            if (height <= 0)
            {
                break;
            }
            var c = layers[i];
            Band(i == 0 ? level - unit : level, level + height, Shade(c, 0.88f), Shade(c, 1.06f));
            level += height;
        }
        if (layers.Length > 0 && level > bottle.WaterBottom)
        {
            var top = layers[Math.Min(layers.Length, (int)MathF.Ceiling(units)) - 1];
            Band(level - 10f, level, Shade(top, 1.1f), Color.Lerp(top, Color.White, 0.55f));
        }
        mesh.SetMesh(vertices.ToArray(), indices.ToArray());
    }

    private static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    private static void SetValues(this Span<int> span, params ReadOnlySpan<int> values) => values.CopyTo(span);
}

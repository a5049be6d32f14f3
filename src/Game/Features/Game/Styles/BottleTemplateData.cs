using System.Numerics;
using System.Text.Json.Serialization;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Game.Styles;

/// <summary>
/// A bottle style as "Bottles/&lt;id&gt;" describes it: the art (sprites, glass geometry, the interior polygon the
/// water is clipped to, in pixels about the glass's outer bottom centre, y up) and the designer's tuning of the view
/// (tilt angles, pour durations, pivots, offsets). Tuning the file leaves out falls back to values derived from the art.
/// </summary>
public sealed class BottleTemplateData
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = "";

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("back")]
    public string Back { get; set; } = "";

    [JsonPropertyName("front")]
    public string Front { get; set; } = "";

    [JsonPropertyName("glow")]
    public string? Glow { get; set; }

    [JsonPropertyName("preview")]
    public string? Preview { get; set; }

    [JsonPropertyName("spriteSize")]
    public float[] SpriteSize { get; set; } = [200f, 560f];

    /// <summary>Normalised pivot of the sprites: where the glass origin lies, (0, 0) bottom-left.</summary>
    [JsonPropertyName("pivot")]
    public float[] Pivot { get; set; } = [0.5f, 0.0286f];

    [JsonPropertyName("glassSize")]
    public float[] GlassSize { get; set; } = [144f, 468f];

    [JsonPropertyName("capacity")]
    public int Capacity { get; set; } = 4;

    [JsonPropertyName("interior")]
    public float[][] Interior { get; set; } = [];

    [JsonPropertyName("waterBottom")]
    public float WaterBottom { get; set; }

    [JsonPropertyName("waterTop")]
    public float WaterTop { get; set; }

    [JsonPropertyName("unitHeight")]
    public float UnitHeight { get; set; }

    [JsonPropertyName("neckBottom")]
    public float NeckBottom { get; set; }

    [JsonPropertyName("mouth")]
    public float[] Mouth { get; set; } = [0f, 468f];

    [JsonPropertyName("mouthLeft")]
    public float[] MouthLeft { get; set; } = [-50f, 468f];

    [JsonPropertyName("mouthRight")]
    public float[] MouthRight { get; set; } = [50f, 468f];

    [JsonPropertyName("glassTint")]
    public string? GlassTint { get; set; }

    [JsonPropertyName("outlineColor")]
    public string? OutlineColor { get; set; }

    // Designer tuning of the view.

    /// <summary>Preferred width and height of the bottle in a board row.</summary>
    [JsonPropertyName("layoutSize")]
    public float[]? LayoutSize { get; set; }

    /// <summary>How far a selected bottle rises.</summary>
    [JsonPropertyName("selectionOffset")]
    public float[]? SelectionOffset { get; set; }

    /// <summary>Normalised pivots of the glass while it pours over its left and right lip.</summary>
    [JsonPropertyName("pivotPouringLeft")]
    public float[]? PivotPouringLeft { get; set; }

    [JsonPropertyName("pivotPouringRight")]
    public float[]? PivotPouringRight { get; set; }

    /// <summary>Tilt in degrees for a full bottle (x) and an empty one (y).</summary>
    [JsonPropertyName("pouringAngleMinMax")]
    public float[]? PouringAngleMinMax { get; set; }

    /// <summary>Where the pouring lip goes, from the target's glass origin (x, y, z).</summary>
    [JsonPropertyName("pouringOutOffset")]
    public float[]? PouringOutOffset { get; set; }

    /// <summary>Pour duration in seconds for no volume (x) and the whole capacity (y).</summary>
    [JsonPropertyName("pouringWaterDurationMinMax")]
    public float[]? PouringWaterDurationMinMax { get; set; }

    /// <summary>How far the water group is lifted at full tilt.</summary>
    [JsonPropertyName("rotationOffsetMax")]
    public float? RotationOffsetMax { get; set; }

    public const float DefaultLayoutWidth = 166f;
    public const float DefaultSelectionRise = 64f;
    public const float DefaultPourGap = 70f;
    public static readonly Vector2 DefaultPouringAngles = new(25f, 110f);
    public static readonly Vector2 DefaultPouringDurations = new(0.35f, 1.05f);
    public const float DefaultRotationOffsetMax = 40f;

    public Vector2 SpriteSizeVector => Vec(SpriteSize, new Vector2(200f, 560f));

    public Vector2 PivotVector => Vec(Pivot, new Vector2(0.5f, 0.0286f));

    public Vector2 GlassSizeVector => Vec(GlassSize, new Vector2(144f, 468f));

    public Vector2 LayoutSizeVector => Vec(LayoutSize, new Vector2(DefaultLayoutWidth, GlassSizeVector.Y + SelectionOffsetVector.Y + 8f));

    public Vector2 SelectionOffsetVector => Vec(SelectionOffset, new Vector2(0f, DefaultSelectionRise));

    public Vector2 PivotPouringLeftVector => Vec(PivotPouringLeft, NormalisedPivotOf(Vec(MouthLeft, new Vector2(-50f, 468f))));

    public Vector2 PivotPouringRightVector => Vec(PivotPouringRight, NormalisedPivotOf(Vec(MouthRight, new Vector2(50f, 468f))));

    public Vector2 PouringAngleMinMaxVector => Vec(PouringAngleMinMax, DefaultPouringAngles);

    public Vector3 PouringOutOffsetVector => PouringOutOffset is { Length: >= 2 } o
        ? new Vector3(o[0], o[1], o.Length > 2 ? o[2] : 0f)
        : new Vector3(0f, Vec(Mouth, new Vector2(0f, 468f)).Y + DefaultPourGap, 0f);

    public Vector2 PouringWaterDurationMinMaxVector => Vec(PouringWaterDurationMinMax, DefaultPouringDurations);

    public float RotationOffsetMaxValue => RotationOffsetMax ?? DefaultRotationOffsetMax;

    public Color GlassTintColor => TryColor(GlassTint, Color.White);

    /// <summary>The interior polygon as points (glass space).</summary>
    public Vector2[] InteriorPoints()
    {
        var points = new Vector2[Interior?.Length ?? 0];
        for (var i = 0; i < points.Length; i++)
        {
            var p = Interior![i];
            points[i] = p is { Length: >= 2 } ? new Vector2(p[0], p[1]) : Vector2.Zero;
        }
        return points;
    }

    /// <summary>A glass-space point as a normalised position in the sprite rectangle.</summary>
    public Vector2 NormalisedPivotOf(Vector2 glassPoint)
    {
        var size = SpriteSizeVector;
        var origin = PivotVector * size;
        return (origin + glassPoint) / size;
    }

    /// <summary>Checks what the view cannot do without; the message names the style.</summary>
    public void Validate(string path)
    {
        if (string.IsNullOrEmpty(Back) || string.IsNullOrEmpty(Front))
        {
            throw new InvalidDataException($"\"{path}\" names no back or front sprite.");
        }
        if (Capacity <= 0 || WaterTop <= WaterBottom)
        {
            throw new InvalidDataException($"\"{path}\": capacity {Capacity} or water heights {WaterBottom}..{WaterTop} are not usable.");
        }
        var interior = InteriorPoints();
        if (interior.Length < 3 || Platform.UI.PolygonClipper.Area(interior) <= 0f)
        {
            throw new InvalidDataException($"\"{path}\": the interior polygon has no area.");
        }
    }

    private static Vector2 Vec(float[]? values, Vector2 fallback) =>
        values is { Length: >= 2 } ? new Vector2(values[0], values[1]) : fallback;

    private static Color TryColor(string? hex, Color fallback)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return fallback;
        }
        try
        {
            return Color.FromHex(hex);
        }
        catch (FormatException)
        {
            return fallback;
        }
    }
}

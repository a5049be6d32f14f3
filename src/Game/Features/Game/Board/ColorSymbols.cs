using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Board;

/// <summary>Which symbol each water colour carries, and the tone it is drawn in against that colour.</summary>
public static class ColorSymbols
{
    /// <summary>Sprite names under "Sprites/Symbols/", by colour id (ids past the end wrap round).</summary>
    public static readonly string[] Names =
        ["Heart", "Circle", "Star", "Leaf", "Triangle", "Drop", "Moon", "Square", "Diamond", "Cross", "Bolt", "Hexagon"];

    public static readonly Color DarkTone = new(0.11f, 0.12f, 0.2f, 0.78f);
    public static readonly Color LightTone = new(1f, 1f, 1f, 0.94f);

    public static string SpritePath(int colorId) => "Sprites/Symbols/" + Names[((colorId % Names.Length) + Names.Length) % Names.Length];

    /// <summary>Whichever of the dark and the light tone has the higher contrast ratio (WCAG) against the water.</summary>
    public static Color ToneFor(Color water)
    {
        var l = Luminance(water);
        var againstLight = (Luminance(LightTone) + 0.05f) / (l + 0.05f);
        var againstDark = (l + 0.05f) / (Luminance(DarkTone) + 0.05f);
        return againstDark > againstLight ? DarkTone : LightTone;
    }

    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    /// <summary>The colour's symbol sprite from the packaged resources (cached there); null when it cannot be loaded.</summary>
    public static Sprite? LoadSprite(int colorId)
    {
        if (GameRuntime.Current is not { } runtime)
        {
            return null;
        }
        try
        {
            return runtime.Resources.TryLoadSprite(SpritePath(colorId));
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
        {
            return null;
        }
    }
}

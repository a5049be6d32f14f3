using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Rendering;

namespace Tintvale.Sdk.AdMediation.Overlay;

/// <summary>
/// The few shapes the ad overlay draws, made in code so the SDK ships no art. White with anti-aliased edges,
/// straight (not premultiplied) alpha like a decoded PNG; tint them with the image colour.
/// </summary>
internal static class OverlayArt
{
    private const int RoundedSize = 96;
    private const float RoundedRadius = 40f;
    private const int CircleSize = 128;

    private static readonly Lazy<Sprite> s_rounded = new(() =>
        new Sprite(Shape("(ad overlay) rounded", RoundedSize, RoundedSize, RoundedCoverage), border:
            new SpriteBorder(RoundedRadius + 2, RoundedRadius + 2, RoundedRadius + 2, RoundedRadius + 2)));

    private static readonly Lazy<Sprite> s_circle = new(() =>
        new Sprite(Shape("(ad overlay) circle", CircleSize, CircleSize, CircleCoverage)));

    private static readonly Lazy<Sprite> s_glow = new(() =>
        new Sprite(Shape("(ad overlay) glow", CircleSize, CircleSize, GlowCoverage)));

    /// <summary>A rounded rectangle, nine-sliced so any size keeps its corner radius.</summary>
    public static Sprite Rounded => s_rounded.Value;

    public static Sprite Circle => s_circle.Value;

    /// <summary>A soft round glow, brightest in the middle.</summary>
    public static Sprite Glow => s_glow.Value;

    private static Texture Shape(string name, int width, int height, Func<Vector2, int, int, float> coverage)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var alpha = Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f), width, height), 0f, 1f);
                var i = (y * width + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return new Texture(name, width, height, pixels: pixels);
    }

    private static float RoundedCoverage(Vector2 p, int width, int height)
    {
        // Signed distance to a rounded box, one pixel of anti-aliasing.
        var half = new Vector2(width, height) / 2f;
        var q = Vector2.Abs(p - half) - (half - new Vector2(RoundedRadius));
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - RoundedRadius;
        return 0.5f - outside;
    }

    private static float CircleCoverage(Vector2 p, int width, int height) =>
        width / 2f - 1f - Vector2.Distance(p, new Vector2(width, height) / 2f) + 0.5f;

    private static float GlowCoverage(Vector2 p, int width, int height)
    {
        var t = Vector2.Distance(p, new Vector2(width, height) / 2f) / (width / 2f);
        var falloff = Math.Clamp(1f - t, 0f, 1f);
        return falloff * falloff;
    }
}

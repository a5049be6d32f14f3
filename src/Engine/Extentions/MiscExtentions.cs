using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Engine.Extentions;

/// <summary>Easing curves over a progress value t (normally 0..1), and colour helpers.</summary>
public static class MiscExtentions
{
    /// <summary>Starts slow and speeds up: t² for factor 1, otherwise t to the power factor.</summary>
    public static float InterpolateAccelerate(this float t, float factor = 1f) =>
        factor == 1f ? t * t : MathF.Pow(t, factor);

    /// <summary>Starts fast and slows down: 1 − (1 − t)² for factor 1, otherwise 1 − (1 − t)^(2 × factor). NaN becomes 0.</summary>
    public static float InterpolateDecelerate(this float t, float factor = 1f)
    {
        var result = factor == 1f ? 1f - ((1f - t) * (1f - t)) : 1f - MathF.Pow(1f - t, 2f * factor);
        return float.IsNaN(result) ? 0f : result;
    }

    /// <summary>Slow at both ends: cos((t + 1)π) / 2 + 0.5. NaN becomes 0.</summary>
    public static float InterpolateAccelerateDeccelerate(this float t)
    {
        var result = (MathF.Cos((t + 1f) * MathF.PI) / 2f) + 0.5f;
        return float.IsNaN(result) ? 0f : result;
    }

    /// <summary>The colour with its alpha replaced by <paramref name="transform"/>(alpha).</summary>
    public static Color SetA(this Color color, Func<float, float> transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return color with { A = transform(color.A) };
    }
}

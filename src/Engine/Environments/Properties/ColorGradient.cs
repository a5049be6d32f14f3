/*
 * Evaluates a colour ramp: the constructor sorts the keys once, and Evaluate relies on that order
 * to find the pair around a time and blend them.
 */
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Environments.Properties;

public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>Colours at times 0..1, blended linearly between keys and held beyond the first and last.</summary>
public sealed class ColorGradient
{
    private readonly GradientColorKey[] _keys;

    public ColorGradient(IEnumerable<GradientColorKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // The sort is stable, so keys sharing a time keep the caller's order.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        // Evaluate indexes the first and last key without checking.
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        }
    }

    public IReadOnlyList<GradientColorKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            var (a, b) = (_keys[i - 1], _keys[i]);
            if (time <= b.Time)
            {
                // Keys at 0.2 and 0.6 with time 0.3 give 0.1 / 0.4, a quarter of the way.
                var span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return _keys[^1].Color;
    }
}

namespace Tintvale.Engine.Animations;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyframed curve evaluated like the engine's: cubic Hermite between neighbouring keys (the outgoing tangent of the
/// left key, the incoming tangent of the right one, both scaled by the segment's length), an infinite tangent holding
/// the left value (a step), and the first and last values held outside the keys.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            if (!float.IsFinite(key.Time) || float.IsNaN(key.Value))
            {
                throw new ArgumentException($"A curve key needs a finite time and a value (got time {key.Time}, value {key.Value}).", nameof(keys));
            }
        }
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key minus time of the first (0 without keys).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time - _keys[0].Time;

    /// <summary>The value of the last key (0 without keys).</summary>
    public float LastValue => _keys.Length == 0 ? 0f : _keys[^1].Value;

    /// <summary>Slow at both ends: zero tangents from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueEnd))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        }
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The default curve of an animation: ease-in-out from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Default() => EaseInOut(0f, 0f, 1f, 1f);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].Time || keys.Length == 1)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        var right = 1;
        while (keys[right].Time < time)
        {
            right++;
        }
        var k0 = keys[right - 1];
        var k1 = keys[right];
        var dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value;
        }
        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * k0.OutTangent * dt) + (h01 * k1.Value) + (h11 * k1.InTangent * dt);
    }
}

using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Animations;

/// <summary>What the timing engine reads of the engine's curves.</summary>
public static class AnimationCurveExtensions
{
    /// <summary>Time of the last key minus time of the first (0 without keys).</summary>
    public static float Duration(this AnimationCurve curve) =>
        curve.Length == 0 ? 0f : curve.Keys[^1].Time - curve.Keys[0].Time;

    /// <summary>Time of the first key (0 without keys).</summary>
    public static float StartTime(this AnimationCurve curve) => curve.Length == 0 ? 0f : curve.Keys[0].Time;

    /// <summary>Value of the last key (0 without keys).</summary>
    public static float LastValue(this AnimationCurve curve) => curve.Length == 0 ? 0f : curve.Keys[^1].Value;
}

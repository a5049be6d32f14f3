/*
 * Pins keyframe curve evaluation, duration and last value to figures that can be worked out by
 * hand. Theory rows carry a curve's name rather than the curve, and each test looks it up in the
 * shared s_curves table, which is only read.
 */
using Tintvale.Engine.Animations;
using Tintvale.Platform;
using Tintvale.Platform.Maths;

namespace Tintvale.Engine.Tests.Animations;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Keys given only a time and a value act as if their tangents were flat. "hill" lists its keys
    /// out of time order on purpose.
    /// </summary>
    private static readonly Dictionary<string, AnimationCurve> s_curves = new()
    {
        ["ease 0..1"] = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        ["ease (1,10)..(3,20)"] = AnimationCurve.EaseInOut(1f, 10f, 3f, 20f),
        ["linear (0,0)..(2,4)"] = AnimationCurve.Linear(0f, 0f, 2f, 4f),
        ["unit slopes"] = new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f)),
        ["steep out"] = new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f, 0f, 0f)),
        ["hill"] = new(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        ["one key"] = new(new Keyframe(0.5f, 3f)),
        ["no keys"] = new(),
    };

    public static TheoryData<string, float, float> Points => new()
    {
        // Ease-in-out is the smoothstep 3s² − 2s³ between its keys and holds its end values outside them.
        { "ease 0..1", -1f, 0f },
        { "ease 0..1", 0f, 0f },
        { "ease 0..1", 0.25f, 0.15625f },
        { "ease 0..1", 0.5f, 0.5f },
        { "ease 0..1", 0.75f, 0.84375f },
        { "ease 0..1", 1f, 1f },
        { "ease 0..1", 2f, 1f },
        { "ease (1,10)..(3,20)", 1.5f, 11.5625f },
        { "ease (1,10)..(3,20)", 2f, 15f },
        { "linear (0,0)..(2,4)", 0.5f, 1f },
        { "linear (0,0)..(2,4)", 1.5f, 3f },
        // h10 · m0 + h01 · 1 with m0 = 1 at s = 0.5: 0.125 + 0.5.
        { "unit slopes", 0.5f, 0.625f },
        // Tangents scale with the segment's length: 4 · 0.5 = 2 at s = 0.5 gives 0.25 + 0.5.
        { "steep out", 0.25f, 0.75f },
        // Keys are sorted by time.
        { "hill", 0.5f, 0.5f },
        { "hill", 1.5f, 0.5f },
        { "one key", -5f, 3f },
        { "one key", 5f, 3f },
        { "no keys", 0.5f, 0f },
    };

    /// <summary>
    /// Other ranges reuse the same shape: "ease (1,10)..(3,20)" at 1.5 is a quarter of the way, so
    /// 10 + 10 · 0.15625 = 11.5625. Results are compared to five decimals because the arithmetic is
    /// in floats.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_evaluate_like_the_engine_at_known_points(string curve, float time, float expected) =>
        Assert.Equal(expected, s_curves[curve].Evaluate(time), 5);

    /// <summary>
    /// Duration is a difference, 3 − 1 = 2 for the first row, not the time of the last key. A curve
    /// without keys gives 0 for both.
    /// </summary>
    [Theory]
    [InlineData("ease (1,10)..(3,20)", 2f, 20f)]
    [InlineData("hill", 2f, 0f)]
    [InlineData("no keys", 0f, 0f)]
    public void Duration_runs_from_the_first_key_to_the_last(string curve, float duration, float lastValue)
    {
        Assert.Equal(duration, s_curves[curve].Duration());
        Assert.Equal(lastValue, s_curves[curve].LastValue());
    }
}

using System.Collections;
using Tintvale.Platform;

namespace Tintvale.Game.Board;

/// <summary>
/// The timed progress routine the board's animations are built on: after an optional delay, reports progress 0, then
/// the clamped share of the duration each following frame, and 1 once more at the end before completing. Driven by the
/// scaled frame time, so a time scale of 0 freezes it.
/// </summary>
public static class TimedProgress
{
    public static IEnumerator Run(float duration, float delay, Action<float> progress, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (!Approximately(delay, 0f))
        {
            yield return new WaitForSeconds(delay);
        }
        if (Approximately(duration, 0f))
        {
            progress(1f);
            progress(1f);
            onComplete?.Invoke();
            yield break;
        }
        var elapsed = 0f;
        progress(0f);
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var p = Math.Clamp(elapsed / duration, 0f, 1f);
            progress(p);
            if (Approximately(p, 1f))
            {
                progress(1f);
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>Slow at both ends.</summary>
    public static float EaseInOut(float t) => MathF.Cos((t + 1f) * MathF.PI) / 2f + 0.5f;
}

namespace Tintvale.Engine.SceneManagement;

/// <summary>The engine's float comparison, used for "no delay" and "done" tests.</summary>
public static class FloatComparison
{
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

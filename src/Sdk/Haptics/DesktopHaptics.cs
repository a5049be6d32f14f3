namespace Tintvale.Sdk.Haptics;

/// <summary>A desktop has no vibration motor: every call is a no-op, counted so callers can be checked.</summary>
public sealed class DesktopHaptics : IHaptics
{
    private int _selection;
    private int _success;
    private int _light;
    private int _heavy;

    public int SelectionCount => Volatile.Read(ref _selection);

    public int SuccessCount => Volatile.Read(ref _success);

    public int LightImpactCount => Volatile.Read(ref _light);

    public int HeavyImpactCount => Volatile.Read(ref _heavy);

    public void Selection() => Interlocked.Increment(ref _selection);

    public void Success() => Interlocked.Increment(ref _success);

    public void LightImpact() => Interlocked.Increment(ref _light);

    public void HeavyImpact() => Interlocked.Increment(ref _heavy);
}

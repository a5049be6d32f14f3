namespace Tintvale.Engine.Device;

public static class DeviceDisplay
{
    /// <summary>The density the scale factor is relative to.</summary>
    public const float BaseDpi = 160f;

    /// <summary>The desktop's nominal density until the window reports the monitor's.</summary>
    public const float DesktopDpi = 96f;

    private static volatile float s_dpi = DesktopDpi;

    /// <summary>Dots per inch of the screen; the window backend sets it when it knows better.</summary>
    public static float Dpi
    {
        get => s_dpi;
        set => s_dpi = value > 0f && float.IsFinite(value) ? value : DesktopDpi;
    }

    public static float ScaleFactor => Dpi / BaseDpi;
}

using Tintvale.Engine;

namespace Tintvale.Game.Services.Vibration;

/// <summary>The vibration switch; read from the store on every use, on by default.</summary>
public sealed class VibrationServiceSettings
{
    public bool IsVibrationEnabled
    {
        get => PlayerPrefsPlus.GetBool(PrefsKeys.IsVibrationEnabled, true);
        set => PlayerPrefsPlus.SetBool(PrefsKeys.IsVibrationEnabled, value);
    }

    public static class PrefsKeys
    {
        public const string IsVibrationEnabled = "vl-tv-f-g-vss-is-vibration-enabled";
    }
}

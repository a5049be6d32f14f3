/*
 * Puts a stored on/off switch in front of the haptics package. Each play method reads the switch
 * and then makes one matching call on IHaptics, or returns silently when vibration is off.
 */
using Tintvale.Sdk.Haptics;

namespace Tintvale.Game.Services.Vibration;

/// <summary>Haptics through the platform's package; on the desktop that package has no motor and does nothing.</summary>
public sealed class VibrationService : IVibrationService
{
    /// <summary>
    /// Holds no copy of the switch: each read goes to the store, so a change made through another
    /// settings object takes effect at the next play call.
    /// </summary>
    private readonly VibrationServiceSettings _vibrationServiceSettings = new();
    private readonly IHaptics _haptics;

    public VibrationService(IHaptics haptics) => _haptics = haptics ?? throw new ArgumentNullException(nameof(haptics));

    public bool IsVibrationEnabled
    {
        get => _vibrationServiceSettings.IsVibrationEnabled;
        set => _vibrationServiceSettings.IsVibrationEnabled = value;
    }

    public void PlaySelectionVibration()
    {
        if (IsVibrationEnabled)
        {
            _haptics.Selection();
        }
    }

    public void PlaySuccessVibration()
    {
        if (IsVibrationEnabled)
        {
            _haptics.Success();
        }
    }

    public void PlayLightVibration()
    {
        if (IsVibrationEnabled)
        {
            _haptics.LightImpact();
        }
    }

    public void PlayHeavyVibration()
    {
        if (IsVibrationEnabled)
        {
            _haptics.HeavyImpact();
        }
    }
}

namespace Tintvale.Game.Services.Vibration;

/// <summary>Haptic feedback behind one persistent on/off switch.</summary>
public interface IVibrationService
{
    bool IsVibrationEnabled { get; set; }

    void PlaySelectionVibration();

    void PlaySuccessVibration();

    void PlayLightVibration();

    void PlayHeavyVibration();
}

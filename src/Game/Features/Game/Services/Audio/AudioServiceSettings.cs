using Tintvale.Engine;

namespace Tintvale.Game.Services.Audio;

/// <summary>The sound and music switches and the volume; read from the store on every use, on (and full) by default.</summary>
public sealed class AudioServiceSettings
{
    public bool IsSoundsEnabled
    {
        get => PlayerPrefsPlus.GetBool(PrefsKeys.IsSoundsEnabled, true);
        set => PlayerPrefsPlus.SetBool(PrefsKeys.IsSoundsEnabled, value);
    }

    public bool IsMusicEnabled
    {
        get => PlayerPrefsPlus.GetBool(PrefsKeys.IsMusicEnabled, true);
        set => PlayerPrefsPlus.SetBool(PrefsKeys.IsMusicEnabled, value);
    }

    /// <summary>The overall volume in percent, 0..100 (100 by default).</summary>
    public int VolumePercent
    {
        get => Math.Clamp(PlayerPrefsPlus.GetInt(PrefsKeys.VolumePercent, 100), 0, 100);
        set => PlayerPrefsPlus.SetInt(PrefsKeys.VolumePercent, Math.Clamp(value, 0, 100));
    }

    public static class PrefsKeys
    {
        public const string IsSoundsEnabled = "vl-tv-f-g-ass-is-sounds-enabled";
        public const string IsMusicEnabled = "vl-tv-f-g-ass-is-music-enabled";
        public const string VolumePercent = "vl-tv-f-g-ass-volume-percent";
    }
}

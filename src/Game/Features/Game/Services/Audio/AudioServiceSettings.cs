using Tintvale.Engine;

namespace Tintvale.Game.Services.Audio;

/// <summary>The sound switch; read from the store on every use, on by default.</summary>
public sealed class AudioServiceSettings
{
    public bool IsSoundsEnabled
    {
        get => PlayerPrefsPlus.GetBool(PrefsKeys.IsSoundsEnabled, true);
        set => PlayerPrefsPlus.SetBool(PrefsKeys.IsSoundsEnabled, value);
    }

    public static class PrefsKeys
    {
        public const string IsSoundsEnabled = "vl-tv-f-g-ass-is-sounds-enabled";
    }
}

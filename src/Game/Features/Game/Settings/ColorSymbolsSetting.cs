using Tintvale.Engine;

namespace Tintvale.Game.Settings;

/// <summary>
/// The "Colour symbols" switch: stored in the preferences (off until the player turns it on), and a value for one run
/// from the command line that wins over the stored one without replacing it. The water reads it as it draws.
/// </summary>
public static class ColorSymbolsSetting
{
    public const string PrefsKey = "vl-tv-f-g-colour-symbols";

    // A process-wide command-line choice: kept across runtime resets (a test that sets it clears it again).
    private static bool? s_runOverride;

    public static bool Enabled => s_runOverride ?? PlayerPrefsPlus.GetBool(PrefsKey, false);

    /// <summary>The player's choice: stored, and it ends any run value.</summary>
    public static void SetStored(bool enabled)
    {
        s_runOverride = null;
        PlayerPrefsPlus.SetBool(PrefsKey, enabled);
    }

    /// <summary>For this run only (null: back to the stored value).</summary>
    public static void SetForRun(bool? enabled) => s_runOverride = enabled;
}

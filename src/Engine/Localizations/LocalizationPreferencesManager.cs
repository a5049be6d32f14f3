namespace Tintvale.Engine.Localizations;

/// <summary>The player's chosen language, persisted as its number.</summary>
public sealed class LocalizationPreferencesManager
{
    private const string CurrentLanguagePrefsKey = "vl-c-l-lm-language";

    /// <summary>The stored choice, else the device's language (also with no preference store, as in tools and unit
    /// tests). Writing does not ask for a flush.</summary>
    public SystemLanguage CurrentLanguage
    {
        get
        {
            try
            {
                return (SystemLanguage)PlayerPrefsPlus.GetInt(CurrentLanguagePrefsKey, (int)SystemLanguages.Device);
            }
            catch (InvalidOperationException)
            {
                return SystemLanguages.Device;
            }
        }
        set => PlayerPrefsPlus.SetInt(CurrentLanguagePrefsKey, (int)value);
    }
}

using Tintvale.Platform;
using Tintvale.Platform.Runtime;

namespace Tintvale.Engine.Localizations;

/// <summary>
/// The process-wide string lookup: the table of the chosen language (or the store's default), with answered lookups
/// cached. Created on first use; <see cref="Destroy"/> (or a platform reset) forgets it.
/// </summary>
public sealed class LocalizationSystem
{
    private static readonly object s_syncRoot = new();
    private static volatile LocalizationSystem? s_instance;

    private readonly Dictionary<StringId, string?> _stringsCache = new();
    private readonly LocalizationPreferencesManager _preferencesManager = new();
    private Localization _localization = new();

    static LocalizationSystem() => PlatformRuntime.Resetting += Destroy;

    private LocalizationSystem()
    {
    }

    public event Action? OnLocalizationChanged;

    public static LocalizationSystem Instance
    {
        get
        {
            var instance = s_instance;
            if (instance is not null)
            {
                return instance;
            }
            lock (s_syncRoot)
            {
                if (s_instance is null)
                {
                    // Published only once its table is in place, so no reader sees a half-made system.
                    var created = new LocalizationSystem();
                    created.Initialize();
                    s_instance = created;
                }
                return s_instance;
            }
        }
    }

    public Localization ActiveLocalization => _localization;

    public static void Destroy()
    {
        lock (s_syncRoot)
        {
            s_instance = null;
        }
    }

    /// <summary>The active table's text for <paramref name="id"/>, or null when it has none.</summary>
    public string? GetString(StringId id)
    {
        if (_stringsCache.TryGetValue(id, out var cached) && !string.IsNullOrEmpty(cached))
        {
            return cached;
        }
        string? found = null;
        foreach (var entry in _localization.Strings)
        {
            if (entry is not null && entry.Id == id)
            {
                found = entry.Value;
                break;
            }
        }
        _stringsCache[id] = found;
        return found;
    }

    /// <summary>Stores the choice, then makes its table active.</summary>
    public void SetLanguage(SystemLanguage language)
    {
        _preferencesManager.CurrentLanguage = language;
        SetLocalization(language);
    }

    /// <summary>Makes the language's table active without storing the choice.</summary>
    public void SetLocalization(SystemLanguage language)
    {
        _localization = FindLocalization(StringsStore.Instance, language);
        _stringsCache.Clear();
        OnLocalizationChanged?.Invoke();
    }

    public static Localization FindLocalization(StringsStore store, SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var localization in store.Localizations)
        {
            if (localization is not null && localization.Language == language)
            {
                return localization;
            }
        }
        return store.Default;
    }

    private void Initialize() => SetLocalization(_preferencesManager.CurrentLanguage);
}

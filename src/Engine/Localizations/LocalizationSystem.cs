using Tintvale.Engine.Logging;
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

    private static SystemLanguage? s_runLanguage;

    private readonly Dictionary<StringId, string?> _stringsCache = new();
    private readonly LocalizationPreferencesManager _preferencesManager = new();
    private readonly HashSet<StringId> _reportedMissing = new();
    private readonly GameRuntime? _runtime = GameRuntime.Current;
    private Localization _localization = new();
    private Localization _fallback = new();
    private IReadOnlyList<Localization> _available = [];

    static LocalizationSystem() => PlatformRuntime.Resetting += Destroy;

    private LocalizationSystem()
    {
    }

    public event Action? OnLocalizationChanged;

    public static LocalizationSystem Instance
    {
        get
        {
            // One system per runtime (or one outside any): a runtime that has ended takes its language with it.
            var instance = s_instance;
            if (instance is not null && ReferenceEquals(instance._runtime, GameRuntime.Current))
            {
                return instance;
            }
            lock (s_syncRoot)
            {
                if (s_instance is null || !ReferenceEquals(s_instance._runtime, GameRuntime.Current))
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

    /// <summary>The instance of the current runtime if one exists, without creating it (number formatting outside a
    /// running game).</summary>
    public static LocalizationSystem? Existing => s_instance is { } instance && ReferenceEquals(instance._runtime, GameRuntime.Current) ? instance : null;

    /// <summary>A language for this process only (the command line's <c>--lang</c>): it wins over the stored choice
    /// and is never stored. Survives platform resets, so a new runtime starts in it too.</summary>
    public static SystemLanguage? RunLanguage
    {
        get => s_runLanguage;
        set => s_runLanguage = value;
    }

    /// <summary>The tables the store offers, in its order: what the language picker lists.</summary>
    public IReadOnlyList<Localization> AvailableLocalizations => _available;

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

    /// <summary>The text for <paramref name="id"/>: the active table's, else the default table's (a text not yet
    /// translated shows in the default language), else the id's name, logged once, so a gap is seen, never blank.</summary>
    public string Text(StringId id)
    {
        if (TryText(id) is { } text)
        {
            return text;
        }
        if (_reportedMissing.Add(id))
        {
            VLLog.LogError($"No text for \"{id}\" in \"{_localization.LanguageCode}\" or the default table.");
        }
        return id.ToString();
    }

    /// <summary>The active table's text for <paramref name="id"/>, else the default table's, else null.</summary>
    public string? TryText(StringId id)
    {
        var text = GetString(id);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }
        text = Find(_fallback, id)?.Value;
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>The form of <paramref name="id"/> that goes with <paramref name="count"/> in the active language.</summary>
    public string Text(StringId id, long count)
    {
        var entry = Find(_localization, id);
        if (entry is not null && !string.IsNullOrEmpty(entry.Value))
        {
            return entry.Form(PluralRules.For(_localization.LanguageCode, count));
        }
        entry = Find(_fallback, id);
        return entry is not null && !string.IsNullOrEmpty(entry.Value)
            ? entry.Form(PluralRules.For(_fallback.LanguageCode, count))
            : Text(id);
    }

    /// <summary>The text of <paramref name="id"/> with its "{0}", "{1}" … filled in: whole numbers as the language
    /// writes them (<see cref="LocalizationsExtentions.ToReadableNumber(long)"/>), the first whole number also
    /// choosing the plural form.</summary>
    public string Format(StringId id, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        long? count = null;
        var shown = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (AsWhole(args[i]) is { } whole)
            {
                count ??= whole;
                shown[i] = LocalizationsExtentions.ToReadableNumber(whole, _localization);
            }
            else
            {
                shown[i] = args[i];
            }
        }
        var template = count is { } n ? Text(id, n) : Text(id);
        try
        {
            return string.Format(_localization.Culture, template, shown);
        }
        catch (FormatException e)
        {
            // A broken translation shows as written rather than stopping the screen.
            VLLog.LogError($"Text \"{id}\" in \"{_localization.LanguageCode}\" is not a valid format: {e.Message}");
            return template;
        }
    }

    private static long? AsWhole(object? value) => value switch
    {
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        uint u => u,
        _ => null,
    };

    private static LocalizedString? Find(Localization table, StringId id)
    {
        foreach (var entry in table.Strings)
        {
            if (entry is not null && entry.Id == id)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>Makes <paramref name="table"/> active as it is, without the store (a table built in code).</summary>
    public void SetLocalization(Localization table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _localization = table;
        _stringsCache.Clear();
        OnLocalizationChanged?.Invoke();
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
        var store = StringsStore.Instance;
        _available = store.Localizations.Where(l => l is not null).ToArray();
        _fallback = store.Default;
        _localization = FindLocalization(store, language);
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

    private void Initialize() => SetLocalization(s_runLanguage ?? _preferencesManager.CurrentLanguage);
}

using Tintvale.Engine.Environments.Properties;
using Tintvale.Engine.Environments.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Sound;

namespace Tintvale.Engine.Environments;

/// <summary>
/// The table of themeable values: base values from <see cref="EnvironmentAsset"/>, overridden by applied styles.
/// Overrides accumulate until <see cref="Destroy"/>. A failed load of the base values leaves the system unloaded and
/// keeps nothing of the partial load, so <see cref="Initialize"/> (or the next <see cref="Instance"/> read) tries again
/// from the package.
/// </summary>
public sealed class EnvironmentSystem
{
    public const string StylesPathPrefix = "Environment/Styles/";

    private static readonly object s_syncRoot = new();
    private static volatile EnvironmentSystem? s_instance;

    private Dictionary<EnvironmentPropertyId, EnvironmentProperty> _properties = new();
    private readonly Dictionary<EnvironmentPropertyId, EnvironmentProperty> _overriddenProperties = new();
    private volatile bool _initialized;

    static EnvironmentSystem() => PlatformRuntime.Resetting += Destroy;

    private EnvironmentSystem()
    {
    }

    public event Action<EnvironmentChangedEventArgs>? OnEnvironmentChanged;

    public static EnvironmentSystem Instance
    {
        get
        {
            var instance = s_instance;
            if (instance is { _initialized: true })
            {
                return instance;
            }
            lock (s_syncRoot)
            {
                s_instance ??= new EnvironmentSystem();
                if (!s_instance._initialized)
                {
                    s_instance.Initialize();
                }
                return s_instance;
            }
        }
    }

    public bool Initialized => _initialized;

    public static void Destroy()
    {
        lock (s_syncRoot)
        {
            if (s_instance is { } instance)
            {
                instance._properties.Clear();
                instance._overriddenProperties.Clear();
                instance._initialized = false;
            }
            s_instance = null;
        }
    }

    /// <summary>Loads the base values unless already loaded. A duplicate id or unreadable data throws and loads nothing.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }
        try
        {
            var loaded = new Dictionary<EnvironmentPropertyId, EnvironmentProperty>();
            foreach (var property in EnvironmentAsset.Instance.AllProperties())
            {
                if (!loaded.TryAdd(property.GetPropertyId(), property))
                {
                    throw new InvalidDataException(
                        $"Environment data \"{EnvironmentAsset.ResourcePath}\" defines property {property.GetPropertyId()} more than once.");
                }
            }
            _properties = loaded;
            _initialized = true;
        }
        catch
        {
            // Read the package again next time, so corrected data is seen.
            Resources.Release(EnvironmentAsset.ResourcePath);
            throw;
        }
    }

    public static string GetEnvironmentAssetPath(StyleGroupId groupId, string styleId) =>
        StylesPathPrefix + groupId + "/" + styleId;

    public Style? FindStyle(StyleGroupId groupId, string? styleId)
    {
        if (string.IsNullOrEmpty(styleId))
        {
            return null;
        }
        StyleReference? reference = null;
        try
        {
            reference = PropertyTableReader.ReadStyleReference(GetEnvironmentAssetPath(groupId, styleId));
        }
        catch (ArgumentException)
        {
            // An id that would leave the styles folder names no packaged style.
        }
        catch (InvalidDataException e)
        {
            PlatformLog.Error(e.Message, e);
        }
        if (reference?.Target is not { } style)
        {
            PlatformLog.Warning("Style [" + styleId + "] not present!");
            return null;
        }
        return style;
    }

    public void ApplyStyle(StyleGroupId groupId, string? styleId, bool notify)
    {
        var style = FindStyle(groupId, styleId);
        if (style is null)
        {
            PlatformLog.Warning("Requested style is null: " + styleId);
            return;
        }
        var ids = new List<EnvironmentPropertyId>();
        foreach (var property in style.GetEnvironmentProperties())
        {
            ids.Add(property.GetPropertyId());
            _overriddenProperties[property.GetPropertyId()] = property;
        }
        if (notify)
        {
            OnEnvironmentChanged?.Invoke(new EnvironmentChangedEventArgs(style.GroupId, ids));
        }
    }

    /// <summary>The style's value when one overrides the id, else the base value; neither raises <see cref="KeyNotFoundException"/>.</summary>
    public EnvironmentProperty GetEnvironmentProperty(EnvironmentPropertyId propertyId)
    {
        if (_overriddenProperties.TryGetValue(propertyId, out var overridden))
        {
            return overridden;
        }
        return _properties.TryGetValue(propertyId, out var property)
            ? property
            : throw new KeyNotFoundException($"Environment property {propertyId} is defined neither by the environment nor by a style.");
    }

    public Color GetColor(EnvironmentPropertyId propertyId) => Get<Color>(propertyId);

    public Sprite? GetSprite(EnvironmentPropertyId propertyId) => Get<Sprite?>(propertyId);

    public AudioClip? GetAudioClip(EnvironmentPropertyId propertyId) => Get<AudioClip?>(propertyId);

    public float GetFloat(EnvironmentPropertyId propertyId) => Get<float>(propertyId);

    public bool GetBoolean(EnvironmentPropertyId propertyId) => Get<bool>(propertyId);

    public ColorGradient GetEnvironmentGradient(EnvironmentPropertyId propertyId) => Get<ColorGradient>(propertyId);

    /// <summary>A new list of the stored array's elements; an id without an array raises <see cref="ArgumentException"/>.</summary>
    public List<object?> GetArray(EnvironmentPropertyId propertyId) =>
        Get<object?[]?>(propertyId) is { } array
            ? new List<object?>(array)
            : throw new ArgumentException($"Environment property {propertyId} holds no array.", nameof(propertyId));

    private T Get<T>(EnvironmentPropertyId propertyId)
    {
        var value = GetEnvironmentProperty(propertyId).GetValue();
        return value switch
        {
            T typed => typed,
            // A missing sprite or sound is held as null; a plain value never is.
            null when default(T) is null => default!,
            _ => throw new InvalidCastException(
                $"Environment property {propertyId} holds {value?.GetType().Name ?? "nothing"}, not {typeof(T).Name}."),
        };
    }
}

/*
 * Pairs a property id with a typed value for each kind of entry in a property table. The generic
 * base holds the state and behaviour, while the sealed subclasses only fix the value's type.
 * PropertyTableReader creates one object per table record, and GetEnvironmentProperty then turns
 * it into the EnvironmentProperty form that styles list.
 */
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Sound;

namespace Tintvale.Engine.Environments.Properties;

/// <summary>A packaged definition of one themeable value.</summary>
public abstract class PropertyAsset<T>
{
    private EnvironmentPropertyId _propertyId;
    private T _value;
    private readonly bool _includeInEnvironment;

    /// <summary>
    /// The flag's default matches the reader's record, so an entry that omits it counts as
    /// included.
    /// </summary>
    protected PropertyAsset(EnvironmentPropertyId propertyId, T value, bool includeInEnvironment = true)
    {
        _propertyId = propertyId;
        _value = value;
        _includeInEnvironment = includeInEnvironment;
    }

    public EnvironmentPropertyId PropertyId
    {
        get => _propertyId;
        set => _propertyId = value;
    }

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>An editor flag; loading takes every property whatever it says.</summary>
    public bool IncludeInEnvironment => _includeInEnvironment;

    public EnvironmentPropertyId GetPropertyId() => _propertyId;

    /// <summary>
    /// Untyped access for callers that don't know T; bool and float values are boxed.
    /// </summary>
    public object? GetValue() => _value;

    /// <summary>
    /// Built anew on each call from the id and value held at that moment.
    /// </summary>
    public EnvironmentProperty GetEnvironmentProperty() => new(_propertyId, _value);
}

public sealed class ColorProperty(EnvironmentPropertyId id, Color value, bool includeInEnvironment = true)
    : PropertyAsset<Color>(id, value, includeInEnvironment);

/// <summary>A null value stands for a sprite the package lacks.</summary>
public sealed class SpriteProperty(EnvironmentPropertyId id, Sprite? value, bool includeInEnvironment = true)
    : PropertyAsset<Sprite?>(id, value, includeInEnvironment);

/// <summary>
/// The reader passes null when the path is blank or invalid, or no sound is found there.
/// </summary>
public sealed class AudioClipProperty(EnvironmentPropertyId id, AudioClip? value, bool includeInEnvironment = true)
    : PropertyAsset<AudioClip?>(id, value, includeInEnvironment);

/// <summary>
/// A table entry without a value reads as false.
/// </summary>
public sealed class BooleanProperty(EnvironmentPropertyId id, bool value, bool includeInEnvironment = true)
    : PropertyAsset<bool>(id, value, includeInEnvironment);

/// <summary>
/// A table entry without a value reads as 0.
/// </summary>
public sealed class FloatProperty(EnvironmentPropertyId id, float value, bool includeInEnvironment = true)
    : PropertyAsset<float>(id, value, includeInEnvironment);

/// <summary>
/// The reader throws InvalidDataException for a gradient without keys, so it never passes null
/// here.
/// </summary>
public sealed class GradientProperty(EnvironmentPropertyId id, ColorGradient value, bool includeInEnvironment = true)
    : PropertyAsset<ColorGradient>(id, value, includeInEnvironment);

/// <summary>Engine objects (sprites, sounds); an element the package lacks is null.</summary>
public sealed class ArrayProperty(EnvironmentPropertyId id, object?[]? value, bool includeInEnvironment = true)
    : PropertyAsset<object?[]?>(id, value, includeInEnvironment);

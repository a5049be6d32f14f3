namespace Tintvale.Engine;

/// <summary>
/// String-keyed arguments that travel with an open request and stay on the opened scene's node.
/// Scene-specific argument types derive from it and read their values back through typed properties.
/// </summary>
public class ArgsBundle
{
    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);

    public ArgsBundle()
    {
    }

    public ArgsBundle(IReadOnlyDictionary<string, object?>? data)
    {
        if (data is null)
        {
            return;
        }
        foreach (var (key, value) in data)
        {
            _data[key] = value;
        }
    }

    /// <summary>A copy of every entry; changing it does not change the bundle.</summary>
    public Dictionary<string, object?> GetData() => new(_data, StringComparer.Ordinal);

    public void Clear() => _data.Clear();

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _data.Remove(key);
    }

    public void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _data[key] = value;
    }

    public void Set(IEnumerable<KeyValuePair<string, object?>>? args)
    {
        if (args is null)
        {
            return;
        }
        foreach (var (key, value) in args)
        {
            Set(key, value);
        }
    }

    /// <summary>
    /// The value under <paramref name="key"/> as <typeparamref name="T"/>, or <paramref name="defaultValue"/> when the key is
    /// absent. A present key is never replaced by the default: an empty value reads as empty for object types and is an
    /// error for value types, and a value of another type is an error (value types must match exactly).
    /// </summary>
    /// <exception cref="InvalidCastException">The stored value cannot be read as <typeparamref name="T"/>.</exception>
    public T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_data.TryGetValue(key, out var value))
        {
            return defaultValue;
        }
        var type = typeof(T);
        var underlying = Nullable.GetUnderlyingType(type);
        if (value is null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return default!;
            }
            throw new InvalidCastException($"Argument \"{key}\" is empty and cannot be read as {type.Name}.");
        }
        if (type.IsValueType)
        {
            // Exact type only: a stored int is not a long, an enum is not its underlying number.
            if (value.GetType() == (underlying ?? type))
            {
                return (T)value;
            }
        }
        else if (value is T typed)
        {
            return typed;
        }
        throw new InvalidCastException(
            $"Argument \"{key}\" holds a {value.GetType().Name}, which cannot be read as {type.Name}.");
    }
}

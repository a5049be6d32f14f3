/*
 * Holds the slots in one KeyValueData table, with a single lock around each access to it. The
 * typed setters go through Set, which boxes the value, and the getters test the boxed type: after
 * SetInt("a", 1), GetFloat("a", 2f) gives 2. Saving leaves the slots untouched.
 */
namespace Tintvale.Platform.Storage;

/// <summary>A store that lives in memory only (tests).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly object _lock = new();
    private readonly KeyValueData _data = new();

    public int SaveCount { get; private set; }

    public bool DeferSaves { get; set; }

    /// <summary>Settable, to show the game a folder that takes no writes.</summary>
    public bool SavesFailing { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            return _data.GetInt(KeyValueData.Check(key), defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            return _data.GetFloat(KeyValueData.Check(key), defaultValue);
        }
    }

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _data.GetString(KeyValueData.Check(key), defaultValue);
        }
    }

    /// <summary>
    /// Refusing null here keeps the table to boxed ints, boxed floats and non-null strings.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    private void Set(string key, object value)
    {
        lock (_lock)
        {
            _data.Values[KeyValueData.Check(key)] = value;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _data.Values.ContainsKey(KeyValueData.Check(key));
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            _data.Values.Remove(KeyValueData.Check(key));
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _data.Values.Clear();
        }
    }

    /// <summary>
    /// Counts every call, even while DeferSaves is true or when nothing has changed.
    /// </summary>
    public void Save() => SaveCount++;

    public void Flush()
    {
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_lock)
        {
            // A copy made under the lock can be enumerated while other threads write; a shallow
            // one is enough because the stored values are immutable.
            return new Dictionary<string, object>(_data.Values);
        }
    }
}

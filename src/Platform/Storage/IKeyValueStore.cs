namespace Tintvale.Platform.Storage;

/// <summary>
/// Int, float and string slots by key (one slot per key: writing a key with another type replaces it; reading a slot
/// as another type gives the default).
/// Thread-safe. Writes are durable by the end of the frame in which they were made (the runtime calls <see cref="Flush"/>
/// after the destroy step and on quit); <see cref="Save"/> asks for the same thing at once when called between frames.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Requests durability: inside a frame it is deferred to that frame's flush; outside a frame it flushes now.</summary>
    void Save();

    /// <summary>Writes pending changes now (no-op when nothing changed). Never throws.</summary>
    void Flush();

    /// <summary>Set by the runtime while a frame runs, so saves coalesce into one write per frame.</summary>
    bool DeferSaves { get; set; }

    /// <summary>True while changes cannot be made durable (the game tells the player once); they are kept and retried.</summary>
    bool SavesFailing => false;
}

using System.Text.Json;
using Tintvale.Game.Progress;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop;

/// <summary>
/// Test mode for durability checks: when <see cref="PathVariable"/> names a file, the store is wrapped and every change
/// of the player data is written there as JSON lines, independently of the store's own file: "loaded" with what the
/// store read at start, "saving" with the values the game holds at the end of a frame, before the store's flush, and
/// "saved" once that flush has left nothing pending. After a SIGKILL the next start must load the values of the last
/// "saved" line, or those of a "saving" line after it; anything else is lost or invented data.
/// </summary>
public sealed class SaveJournal : IKeyValueStore, IDisposable
{
    public const string PathVariable = "TINTVALE_SAVE_JOURNAL";

    /// <summary>Every value the player data gateway keeps.</summary>
    public static readonly IReadOnlyList<string> WatchedKeys =
    [
        UserDataGateway.PrefsKeys.Balance,
        UserDataGateway.PrefsKeys.LastCompletedLevelIndex,
        UserDataGateway.PrefsKeys.GiftFillPercent,
        UserDataGateway.PrefsKeys.OpenedChestsCounter,
        UserDataGateway.PrefsKeys.TakenGifsCounter,
        UserDataGateway.PrefsKeys.ActiveBottleStyleId,
        UserDataGateway.PrefsKeys.ActiveBackgroundStyleId,
        UserDataGateway.PrefsKeys.CollectedBottlesStylesIds,
        UserDataGateway.PrefsKeys.CollectedBackgroundsStylesIds,
        BoardSaveStore.PrefsKeys.SavedBoard,
    ];

    private readonly FileKeyValueStore _store;
    private readonly StreamWriter _journal;
    private Dictionary<string, string> _durable;

    private SaveJournal(FileKeyValueStore store, string journalPath)
    {
        _store = store;
        _journal = new StreamWriter(GuardedFile.OpenAppend(journalPath, FileShare.Read));
        _durable = Snapshot();
        Write("loaded", _durable);
    }

    /// <summary>The journal file the environment asks for, or null.</summary>
    public static string? RequestedPath() =>
        Environment.GetEnvironmentVariable(PathVariable) is { } path && !string.IsNullOrWhiteSpace(path) ? path : null;

    /// <summary>The store wrapped in a journal when the environment asks for one, else the store itself.</summary>
    /// <exception cref="IOException">The journal file is not a regular or new file, or cannot be opened.</exception>
    public static IKeyValueStore Wrap(FileKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (RequestedPath() is not { } path)
        {
            return store;
        }
        if (OutputFile.Problem(path) is { } problem)
        {
            throw new IOException(problem);
        }
        return new SaveJournal(store, Path.GetFullPath(path));
    }

    public bool DeferSaves
    {
        get => _store.DeferSaves;
        set => _store.DeferSaves = value;
    }

    public bool SavesFailing => _store.SavesFailing;

    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public void SetString(string key, string value) => _store.SetString(key, value);

    public bool HasKey(string key) => _store.HasKey(key);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    // Through this wrapper's flush, so saves made between frames are journaled too.
    public void Save()
    {
        if (!DeferSaves)
        {
            Flush();
        }
    }

    public void Flush()
    {
        var now = Snapshot();
        var changed = !Same(now, _durable);
        if (changed)
        {
            Write("saving", now);
        }
        _store.Flush();
        if (changed && !_store.HasPendingWrites)
        {
            _durable = now;
            Write("saved", now);
        }
    }

    public void Dispose()
    {
        Flush();
        _journal.Dispose();
    }

    private Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in WatchedKeys)
        {
            if (_store.HasKey(key))
            {
                // Player data slots are ints or texts; a text slot reads as the default int and the other way round.
                var text = _store.GetString(key, "\0");
                values[key] = text != "\0" ? "s:" + text : "i:" + _store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return values;
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private void Write(string kind, Dictionary<string, string> values)
    {
        var frame = GameRuntime.Current?.Clock.FrameCount ?? 0;
        // {"kind":..., "frame":..., "values":{...}}, written directly: no serializer metadata needed.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("kind", kind);
            writer.WriteNumber("frame", frame);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        _journal.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        // Into the kernel at once: a SIGKILL right after must not take the line with it.
        _journal.Flush();
    }
}

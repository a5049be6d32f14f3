using System.Collections;
using System.Globalization;
using System.Text;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Storage;

namespace Tintvale.Engine;

/// <summary>
/// Typed preferences over the current runtime's key/value store: booleans as 1/0 in the integer slot, 64-bit integers
/// as decimal text, lists and sets as elements each followed by <see cref="Divider"/>. Numbers are always written and
/// read in the invariant culture, so the stored form never depends on the player's locale.
/// <para>Every typed write asks the store for durability right after writing: outside a frame the file is replaced at
/// once, inside a frame the write joins the frame's single flush. Plain writes rely on the store's end-of-frame flush.</para>
/// </summary>
public static class PlayerPrefsPlus
{
    public const char Divider = '|';

    private static readonly object s_syncRoot = new();
    private static IKeyValueStore? s_store;

    static PlayerPrefsPlus() => PlatformRuntime.Resetting += ResetStore;

    /// <summary>The store in use: the one given to <see cref="UseStore"/>, else the current runtime's.</summary>
    public static IKeyValueStore Store
    {
        get
        {
            lock (s_syncRoot)
            {
                if (s_store is not null)
                {
                    return s_store;
                }
            }
            return GameRuntime.Current?.Store
                ?? throw new InvalidOperationException("No preference store: no game runtime is running and none was given to PlayerPrefsPlus.UseStore.");
        }
    }

    /// <summary>Points every call at <paramref name="store"/> until the returned scope is disposed or the platform resets.
    /// For tools and tests that run without a game runtime.</summary>
    public static IDisposable UseStore(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (s_syncRoot)
        {
            var previous = s_store;
            s_store = store;
            return new StoreScope(store, previous);
        }
    }

    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value)
    {
        var store = Store;
        store.SetInt(key, value ? 1 : 0);
        store.Save();
    }

    /// <summary>A missing key gives the default; stored text that is not a 64-bit integer gives 0.</summary>
    public static long GetLong(string key, long defaultValue) => ParseLong(Store.GetString(key, FormatLong(defaultValue)));

    public static void SetLong(string key, long value)
    {
        var store = Store;
        store.SetString(key, FormatLong(value));
        store.Save();
    }

    /// <summary>The list form of <paramref name="data"/>: each present element's text followed by the divider.</summary>
    public static string ConvertArrayIntoString(IEnumerable? data)
    {
        if (data is null)
        {
            return "";
        }
        var text = new StringBuilder();
        foreach (var element in data)
        {
            if (element is not null)
            {
                text.Append(ElementText(element)).Append(Divider);
            }
        }
        return text.ToString();
    }

    /// <summary>Writes the list form; absent data deletes the key. A failing enumeration writes nothing.</summary>
    public static void SetArray(string key, IEnumerable? data) => WriteList(key, data, ConvertArrayIntoString);

    public static void SetIntArray(string key, IEnumerable<int>? data) => WriteList(key, data, ConvertArrayIntoString);

    public static void SetLongArray(string key, IEnumerable<long>? data) => WriteList(key, data, ConvertArrayIntoString);

    /// <summary>Adds one element to the list under <paramref name="key"/> (a missing key reads as an empty list).</summary>
    public static void Append(string key, object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var store = Store;
        store.SetString(key, store.GetString(key, "") + ElementText(data) + Divider);
        store.Save();
    }

    public static void AppendInt(string key, int data) => Append(key, data);

    public static void AppendLong(string key, long data) => Append(key, data);

    public static List<string>? GetStringList(string key) => ReadPieces(key, static p => p, new List<string>());

    public static HashSet<string>? GetStringSet(string key) => ReadPieces(key, static p => p, new HashSet<string>(StringComparer.Ordinal));

    public static List<int>? GetIntList(string key) => ReadPieces(key, ParseInt, new List<int>());

    public static HashSet<int>? GetIntSet(string key) => ReadPieces(key, ParseInt, new HashSet<int>());

    public static List<long>? GetLongList(string key) => ReadPieces(key, ParseLong, new List<long>());

    public static HashSet<long>? GetLongSet(string key) => ReadPieces(key, ParseLong, new HashSet<long>());

    // Plain operations of the store; these writes do not ask for a flush.
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>A missing key reads as the empty string.</summary>
    public static string GetString(string key) => Store.GetString(key, "");

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Asks the store to make every pending write durable (deferred to the frame's flush inside a frame).</summary>
    public static void Save() => Store.Save();

    private static void WriteList<T>(string key, T? data, Func<T, string> convert)
        where T : class
    {
        var store = Store;
        if (data is null)
        {
            store.DeleteKey(key);
        }
        else
        {
            // Built completely before anything is written, so a failing enumeration leaves the key untouched.
            store.SetString(key, convert(data));
        }
        store.Save();
    }

    private static TCollection? ReadPieces<T, TCollection>(string key, Func<string, T> convert, TCollection into)
        where TCollection : class, ICollection<T>
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        foreach (var piece in text.Split(Divider))
        {
            if (piece.Length > 0)
            {
                // A set keeps the first of equal values; a list keeps them all.
                into.Add(convert(piece));
            }
        }
        return into;
    }

    private static string ElementText(object element) =>
        element as string ?? Convert.ToString(element, CultureInfo.InvariantCulture) ?? "";

    private static string FormatLong(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static long ParseLong(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static void ResetStore()
    {
        lock (s_syncRoot)
        {
            s_store = null;
        }
    }

    private sealed class StoreScope(IKeyValueStore store, IKeyValueStore? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            lock (s_syncRoot)
            {
                // A scope only undoes itself; a later UseStore or a reset stays in place.
                if (ReferenceEquals(s_store, store))
                {
                    s_store = previous;
                }
            }
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.Storage;

/// <summary>
/// A key/value store in one file. Every write is made durable by replacing the whole file: write a temporary file,
/// flush it to disk, then rename it over the old one (atomic), so the file on disk is always a complete old or new
/// version. Writes coalesce to at most one file write per frame. The file carries its length and SHA-256, so a
/// truncated or damaged file is detected: it is moved aside as "&lt;name&gt;.corrupt-&lt;timestamp&gt;", an error is
/// logged, and the store starts empty. Nothing here throws into the game for disk trouble: failures are logged and
/// the write is retried at the next flush. The file is read on a worker from construction (start-up opens its window
/// meanwhile); every read, write and flush waits for it.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    private const string Magic = "TVKV1";
    private readonly object _lock = new();
    private readonly object _ioLock = new();
    private readonly KeyValueData _data = new();
    private long _version;
    private long _savedVersion;
    private readonly Task _loading;
    private string? _lastError;
    private string? _corruptFileMovedTo;
    private bool _asidePending;
    private bool _keepFile;
    private volatile bool _savesFailing;

    public FileKeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _loading = Task.Run(Load);
    }

    /// <summary>The store file "prefs.tvkv" inside <paramref name="dataFolder"/>.</summary>
    public static FileKeyValueStore InFolder(string dataFolder, string fileName = "prefs.tvkv") =>
        new(Path.Combine(dataFolder, fileName));

    public string FilePath { get; }

    /// <summary>Where the last damaged file was moved, when the store had to start fresh.</summary>
    public string? CorruptFileMovedTo
    {
        get
        {
            WaitLoaded();
            return _corruptFileMovedTo;
        }
    }

    public bool DeferSaves { get; set; }

    /// <summary>True while changes cannot reach the disk (a read-only or full folder, a file that could not be read);
    /// the store keeps them and tries again at every flush.</summary>
    public bool SavesFailing => _savesFailing;

    /// <summary>Number of completed file writes.</summary>
    public int WriteCount { get; private set; }

    public bool HasPendingWrites
    {
        get
        {
            WaitLoaded();
            lock (_lock)
            {
                return _version != _savedVersion;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        WaitLoaded();
        lock (_lock)
        {
            return _data.GetInt(KeyValueData.Check(key), defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        WaitLoaded();
        lock (_lock)
        {
            return _data.GetFloat(KeyValueData.Check(key), defaultValue);
        }
    }

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        WaitLoaded();
        lock (_lock)
        {
            return _data.GetString(KeyValueData.Check(key), defaultValue);
        }
    }

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        WaitLoaded();
        lock (_lock)
        {
            return _data.Values.ContainsKey(KeyValueData.Check(key));
        }
    }

    public void DeleteKey(string key)
    {
        WaitLoaded();
        lock (_lock)
        {
            if (_data.Values.Remove(KeyValueData.Check(key)))
            {
                _version++;
            }
        }
    }

    public void DeleteAll()
    {
        WaitLoaded();
        lock (_lock)
        {
            if (_data.Values.Count > 0)
            {
                _data.Values.Clear();
                _version++;
            }
        }
    }

    private void Set(string key, object value)
    {
        WaitLoaded();
        lock (_lock)
        {
            KeyValueData.Check(key);
            if (_data.Values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            _data.Values[key] = value;
            _version++;
        }
    }

    public void Save()
    {
        if (!DeferSaves)
        {
            Flush();
        }
    }

    public void Flush()
    {
        WaitLoaded();
        lock (_ioLock)
        {
            byte[] body;
            long version;
            lock (_lock)
            {
                if (_version == _savedVersion)
                {
                    return;
                }
                version = _version;
                body = SerializeBody();
            }
            if (_keepFile)
            {
                _savesFailing = true;
                return;
            }
            try
            {
                WriteDurably(body);
                lock (_lock)
                {
                    _savedVersion = version;
                }
                WriteCount++;
                if (_savesFailing)
                {
                    PlatformLog.Warning($"Saving preferences to {FilePath} works again.");
                }
                _lastError = null;
                _savesFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Kept dirty: the next flush tries again. Log a repeated failure only once.
                _savesFailing = true;
                if (_lastError != e.Message)
                {
                    _lastError = e.Message;
                    PlatformLog.Error($"Saving preferences to {FilePath} failed: {e.Message}; the changes are kept and saved once it works.");
                }
            }
        }
    }

    public void Dispose() => Flush();

    private byte[] SerializeBody()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _data.Values)
            {
                w.WriteStartArray(key);
                switch (value)
                {
                    case int i:
                        w.WriteStringValue("i");
                        w.WriteNumberValue(i);
                        break;
                    case float f:
                        w.WriteStringValue("f");
                        w.WriteStringValue(f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteStringValue("s");
                        w.WriteStringValue((string)value);
                        break;
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteDurably(byte[] body)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var header = Encoding.ASCII.GetBytes(
            $"{Magic}\n{body.Length.ToString(CultureInfo.InvariantCulture)}\n{Convert.ToHexString(Sha256.HashData(body))}\n");
        if (_asidePending)
        {
            var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
            if (File.Exists(FilePath) || Directory.Exists(FilePath))
            {
                MoveAside(FilePath, aside);
                _corruptFileMovedTo = aside;
                PlatformLog.Error($"Preferences file {FilePath} moved aside to {aside} now that the folder takes writes.");
            }
            _asidePending = false;
        }
        var temp = FilePath + ".tmp";
        if (Directory.Exists(temp) || (File.Exists(temp) && GuardedFile.KindOf(temp) != FileKind.Regular))
        {
            throw new IOException($"{temp} is in the way ({GuardedFile.Describe(GuardedFile.KindOf(temp))})");
        }
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(header);
            fs.Write(body);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>Waits for the file to be read (a failure other than disk trouble surfaces here).</summary>
    private void WaitLoaded()
    {
        if (!_loading.IsCompletedSuccessfully)
        {
            _loading.GetAwaiter().GetResult();
        }
    }

    private void Load()
    {
        var temp = FilePath + ".tmp";
        try
        {
            if (File.Exists(temp))
            {
                // A write that was cut short before its rename; the main file is still the last complete version.
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the leftover is in the way; the next write replaces it.
        }

        byte[] bytes;
        try
        {
            bytes = GuardedFile.ReadAllBytes(FilePath, Path.GetDirectoryName(FilePath)!, GuardedFile.Caps.Preferences);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (BadFileException e)
        {
            SetAside(e.Problem);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may hold a good save we cannot see: never write over it in this run.
            _keepFile = true;
            PlatformLog.Error($"Preferences file {FilePath} could not be read: {e.Message}; playing without saving, the file is left as it is.", e);
            return;
        }
        if (TryParse(bytes, _data.Values) is { } problem)
        {
            SetAside(problem);
        }
    }

    private void SetAside(string problem)
    {
        _data.Values.Clear();
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        try
        {
            MoveAside(FilePath, aside);
            _corruptFileMovedTo = aside;
            PlatformLog.Error($"Preferences file {FilePath} is unreadable ({LogText.Escape(problem)}); moved it to {aside} and starting fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept until it can be moved: the first write that can, moves it before replacing it.
            _asidePending = true;
            PlatformLog.Error($"Preferences file {FilePath} is unreadable ({LogText.Escape(problem)}) and cannot be moved aside ({e.Message}); starting fresh.");
        }
    }

    // A folder or a FIFO in the file's place moves aside as well as a damaged file does (a link moves, not its target).
    private static void MoveAside(string path, string aside)
    {
        if (Directory.Exists(path) && GuardedFile.KindOf(path) == FileKind.Directory && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside, overwrite: false);
        }
    }

    /// <summary>Parses a store file; returns null when it is valid, else what is wrong.</summary>
    internal static string? TryParse(byte[] bytes, Dictionary<string, object> into)
    {
        var offset = 0;
        string? ReadLine()
        {
            var end = Array.IndexOf(bytes, (byte)'\n', offset);
            if (end < 0 || end - offset > 128)
            {
                return null;
            }
            var line = Encoding.ASCII.GetString(bytes, offset, end - offset);
            offset = end + 1;
            return line;
        }
        if (ReadLine() != Magic)
        {
            return "bad header";
        }
        if (!int.TryParse(ReadLine(), NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            return "bad length line";
        }
        var hash = ReadLine();
        if (hash is null)
        {
            return "missing checksum";
        }
        if (bytes.Length - offset != length)
        {
            return $"expected {length} bytes of data, found {bytes.Length - offset}";
        }
        var body = bytes.AsSpan(offset, length);
        if (!string.Equals(Convert.ToHexString(Sha256.HashData(body)), hash, StringComparison.OrdinalIgnoreCase))
        {
            return "checksum mismatch";
        }
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (prop.Value.ValueKind != JsonValueKind.Array || prop.Value.GetArrayLength() != 2)
                {
                    throw new FormatException($"slot \"{prop.Name}\" is not a [type, value] pair");
                }
                var type = prop.Value[0].GetString();
                var v = prop.Value[1];
                into[prop.Name] = type switch
                {
                    "i" => v.GetInt32(),
                    "f" => float.Parse(v.GetString() ?? throw new FormatException($"number slot \"{prop.Name}\" holds null"),
                        NumberStyles.Float, CultureInfo.InvariantCulture),
                    "s" => v.GetString() ?? throw new FormatException($"text slot \"{prop.Name}\" holds null"),
                    _ => throw new FormatException($"unknown slot type \"{type}\""),
                };
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the content (nulls, wrong kinds, lone surrogates, numbers out of range): one bad-file path.
            into.Clear();
            return $"bad data: {e.Message}";
        }
        return null;
    }
}

using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tintvale.Sdk.Common;

/// <summary>
/// An append-only file of one JSON object a line: <c>{"time":...,"event":...,"params":...}</c>.
/// The file is capped: when a line would push it past <see cref="MaxBytes"/>, it becomes <c>name.1</c>
/// (older ones shift to <c>.2</c>, <c>.3</c> ...) and a fresh file starts. Thread-safe; a failed write is
/// swallowed with one logged warning, because a local log must never break the game.
/// </summary>
public sealed class JsonLinesLog : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // The files are read by people; keep non-ASCII text readable. Still valid JSON.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _lock = new();
    private readonly ISdkLog _log;
    private readonly TimeProvider _time;
    private FileStream? _stream;
    private bool _warned;
    private bool _disposed;

    public JsonLinesLog(string path, ISdkLog log, TimeProvider? time = null, long maxBytes = DefaultMaxBytes,
        int keepFiles = DefaultKeepFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        Path = path;
        _log = log;
        _time = time ?? TimeProvider.System;
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public int KeepFiles { get; }

    /// <summary>Name of the n-th older file (1 is the most recent).</summary>
    public string RotatedPath(int n) => $"{Path}.{n.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Appends one line. <paramref name="writeParams"/> writes the value of "params" (an object, or null);
    /// when it is null the line carries <c>"params":{}</c>.
    /// </summary>
    public void Append(string eventName, Action<Utf8JsonWriter>? writeParams)
    {
        try
        {
            var line = BuildLine(eventName, writeParams);
            lock (_lock)
            {
                if (_disposed)
                {
                    return;
                }

                WriteLocked(line);
            }
        }
        catch (Exception e)
        {
            lock (_lock)
            {
                CloseLocked();
                if (_warned)
                {
                    return;
                }

                _warned = true;
            }

            _log.Warning($"cannot write the local log {Path}; further failures are not reported: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            CloseLocked();
        }
    }

    private ReadOnlyMemory<byte> BuildLine(string eventName, Action<Utf8JsonWriter>? writeParams)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
                CultureInfo.InvariantCulture));
            writer.WriteString("event", eventName ?? string.Empty);
            writer.WritePropertyName("params");
            if (writeParams is null)
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
            else
            {
                writeParams(writer);
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenMemory;
    }

    private void WriteLocked(ReadOnlyMemory<byte> line)
    {
        _stream ??= Open();
        if (_stream.Length > 0 && _stream.Length + line.Length > MaxBytes)
        {
            CloseLocked();
            Rotate();
            _stream = Open();
        }

        _stream.Write(line.Span);
        _stream.Flush();
    }

    private FileStream Open()
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        return Platform.Content.GuardedFile.OpenAppend(Path);
    }

    private void Rotate()
    {
        if (KeepFiles == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete(RotatedPath(KeepFiles));
        for (var n = KeepFiles - 1; n >= 1; n--)
        {
            if (File.Exists(RotatedPath(n)))
            {
                File.Move(RotatedPath(n), RotatedPath(n + 1), overwrite: true);
            }
        }

        File.Move(Path, RotatedPath(1), overwrite: true);
    }

    private void CloseLocked()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // The handle is gone either way.
        }

        _stream = null;
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Tintvale.Engine.Logging;

/// <summary>
/// Writes one line per entry to a text writer (a log file, stderr). Warnings and errors are tagged so
/// they stand out in a file; with <see cref="LogOption.Default"/> the caller's stack trace follows.
/// </summary>
public class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly object _lock = new();
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly bool _withTimestamps;

    public TextWriterLogSink(TextWriter writer, bool ownsWriter = false, bool withTimestamps = false)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _ownsWriter = ownsWriter;
        _withTimestamps = withTimestamps;
    }

    /// <summary>Appends to a log file, flushing every line so a crash loses nothing.</summary>
    public static TextWriterLogSink AppendToFile(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextWriterLogSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true, withTimestamps: true);
    }

    public void Write(LogLevel level, string text, LogOption option)
    {
        var tag = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        var stamp = _withTimestamps
            ? DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture)
            : string.Empty;
        lock (_lock)
        {
            try
            {
                _writer.WriteLine(stamp + tag + text);
                if (option == LogOption.Default)
                {
                    _writer.WriteLine(new StackTrace(2, true).ToString());
                }

                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a closed file must never take the game down with it.
            }
        }
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_ownsWriter)
        {
            lock (_lock)
            {
                _writer.Dispose();
            }
        }
    }
}

/// <summary>The default sink: standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public static readonly StderrLogSink Instance = new();

    private StderrLogSink()
    {
    }

    public void Write(LogLevel level, string text, LogOption option)
    {
        // Console.Error is resolved per call so a redirected stderr is honoured.
        new TextWriterLogSink(Console.Error).Write(level, text, option);
    }
}

/// <summary>Keeps entries in memory; for tests and for tools that show the log on screen.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string text, LogOption option)
    {
        lock (_lock)
        {
            _entries.Add(new LogEntry(level, text));
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Text);

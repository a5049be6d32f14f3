using System.Diagnostics;
using System.Globalization;

namespace Tintvale.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Whether a line asks for the caller's stack trace: <see cref="Default"/> is the platform's own habit
/// (with one), <see cref="NoStacktrace"/> the line alone.</summary>
public enum LogOption
{
    NoStacktrace,
    Default,
}

/// <summary>Where log lines go; every logger of the system ends here. Implementations must accept calls from any
/// thread.</summary>
public interface IPlatformLogSink
{
    void Write(LogLevel level, string message, Exception? exception);

    /// <summary>The same line with its option; a sink that shows stack traces renders them here, others need not
    /// override it.</summary>
    void Write(LogLevel level, string message, Exception? exception, LogOption option) => Write(level, message, exception);
}

/// <summary>Process-wide log of the system. Never throws.</summary>
[StackTraceHidden]
public static class PlatformLog
{
    private static volatile IPlatformLogSink s_sink = StderrLogSink.Instance;
    private static volatile bool s_isDevelopmentBuild = IsDebugAssembly();

    public static IPlatformLogSink Sink
    {
        get => s_sink;
        set => s_sink = value ?? StderrLogSink.Instance;
    }

    /// <summary>True in development builds (a debug build, or the desktop app's <c>--dev</c> switch); loggers above
    /// this one write their development-only messages then.</summary>
    public static bool IsDevelopmentBuild
    {
        get => s_isDevelopmentBuild;
        set => s_isDevelopmentBuild = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception, LogOption option = LogOption.NoStacktrace)
    {
        try
        {
            s_sink.Write(level, message, exception, option);
        }
        catch
        {
            // A broken sink must not take the game down with it.
        }
    }

    private static bool IsDebugAssembly()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }
}

/// <summary>
/// Writes one line per entry to a text writer (a log file, stderr). Warnings and errors are tagged so they stand out
/// in a file; an exception follows its line, and so does the caller's stack trace with <see cref="LogOption.Default"/>.
/// </summary>
[StackTraceHidden]
public class TextWriterLogSink : IPlatformLogSink, IDisposable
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

        var stream = Content.GuardedFile.OpenAppend(path, FileShare.ReadWrite);
        return new TextWriterLogSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true, withTimestamps: true);
    }

    public void Write(LogLevel level, string message, Exception? exception) =>
        Write(level, message, exception, LogOption.NoStacktrace);

    public void Write(LogLevel level, string message, Exception? exception, LogOption option)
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
        // The logging frames are hidden, so the trace starts at the caller.
        var trace = option == LogOption.Default ? new StackTrace(true).ToString().TrimEnd() : null;
        lock (_lock)
        {
            try
            {
                // Messages carry text from outside (paths, setting names, file contents): no control character
                // of theirs reaches the log, and no line of theirs can pass for an entry of its own.
                _writer.WriteLine(stamp + tag + LogText.Entry(message));
                if (exception is not null)
                {
                    _writer.WriteLine(LogText.Entry(exception.ToString()));
                }

                if (!string.IsNullOrEmpty(trace))
                {
                    _writer.WriteLine(trace);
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
[StackTraceHidden]
public sealed class StderrLogSink : IPlatformLogSink
{
    public static readonly StderrLogSink Instance = new();

    private StderrLogSink()
    {
    }

    public void Write(LogLevel level, string message, Exception? exception) =>
        Write(level, message, exception, LogOption.NoStacktrace);

    // Console.Error is resolved per line so a redirected stderr is honoured.
    public void Write(LogLevel level, string message, Exception? exception, LogOption option) =>
        new TextWriterLogSink(Console.Error).Write(level, message, exception, option);
}

/// <summary>Keeps log lines in memory (tests, tools that show the log on screen).</summary>
public sealed class RecordingLogSink : IPlatformLogSink
{
    private readonly List<(LogLevel Level, string Message, Exception? Exception)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_entries)
        {
            _entries.Add((level, message, exception));
        }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}

/*
 * Sends platform messages from static calls to one replaceable sink shared by the whole process.
 * Info, Warning and Error go through PlatformLog.Write, which passes the message to the current
 * sink and swallows whatever that throws. Standard error is the sink until another is assigned;
 * the recording sink keeps entries in memory to be queried.
 */
namespace Tintvale.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where platform log lines go; the engine library's logger plugs in here.</summary>
public interface IPlatformLogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>Process-wide log of the platform layer. Never throws.</summary>
public static class PlatformLog
{
    /// <summary>
    /// Volatile, so log calls on other threads see a newly assigned sink without a lock.
    /// </summary>
    private static volatile IPlatformLogSink s_sink = new StderrLogSink();

    public static IPlatformLogSink Sink
    {
        get => s_sink;
        // Null brings back a stderr sink, so s_sink is never null and Write needs no check.
        set => s_sink = value ?? new StderrLogSink();
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        try
        {
            s_sink.Write(level, message, exception);
        }
        catch
        {
            // A broken sink must not take the game down with it.
        }
    }
}

public sealed class StderrLogSink : IPlatformLogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        // An exception's full text starts on a new line; without one the result is like "[Warning]
        // text".
        var line = exception is null ? $"[{level}] {message}" : $"[{level}] {message}{Environment.NewLine}{exception}";
        Console.Error.WriteLine(line);
    }
}

/// <summary>Keeps log lines in memory (tests).</summary>
public sealed class RecordingLogSink : IPlatformLogSink
{
    private readonly List<(LogLevel Level, string Message, Exception? Exception)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so callers can enumerate it while other threads keep logging.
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

    /// <summary>
    /// Searches a snapshot from Entries, so it takes no lock itself; the level must match exactly
    /// and case counts.
    /// </summary>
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

using System.Diagnostics;

namespace Tintvale.Engine.Logging;

/// <summary>
/// The one logger of the game. Ordinary messages and warnings are written only in development
/// builds; public messages, public warnings and errors are always written.
/// </summary>
public static class VLLog
{
    public const string LogPrefix = "[VL] ";

    private static readonly object s_syncRoot = new();
    private static volatile ILogSink s_sink = StderrLogSink.Instance;
    private static volatile bool s_isDevelopmentBuild = IsDebugAssembly();

    /// <summary>True exactly in development builds (a debug build, or the desktop app's <c>--dev</c> switch).</summary>
    public static bool IsLoggerActive => s_isDevelopmentBuild;

    /// <summary>A desktop run counts as a device: no stack traces unless a debugger (our "editor") is attached.</summary>
    public static LogOption ActiveLogOption => Debugger.IsAttached ? LogOption.Default : LogOption.NoStacktrace;

    /// <summary>Where log lines go; stderr until the host points it elsewhere.</summary>
    public static ILogSink Sink => s_sink;

    /// <summary>Switches development logging on or off for the whole process.</summary>
    public static void SetDevelopmentBuild(bool isDevelopmentBuild) => s_isDevelopmentBuild = isDevelopmentBuild;

    /// <summary>Replaces the sink and returns the previous one, so a caller can put it back.</summary>
    public static ILogSink SetSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_syncRoot)
        {
            var previous = s_sink;
            s_sink = sink;
            return previous;
        }
    }

    public static void LogMessage(string message)
    {
        if (IsLoggerActive)
        {
            Write(LogLevel.Information, message);
        }
    }

    public static void LogPublicMessage(string message) => Write(LogLevel.Information, message);

    public static void LogWarning(string message)
    {
        if (IsLoggerActive)
        {
            Write(LogLevel.Warning, message);
        }
    }

    public static void LogPublicWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the exception's own rendering (type, message, stack), without the prefix.</summary>
    public static void LogError(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        s_sink.Write(LogLevel.Error, exception.ToString(), ActiveLogOption);
    }

    private static void Write(LogLevel level, string message) =>
        s_sink.Write(level, LogPrefix + message, ActiveLogOption);

    private static bool IsDebugAssembly()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }
}

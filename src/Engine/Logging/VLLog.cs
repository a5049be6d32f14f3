using System.Diagnostics;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Engine.Logging;

/// <summary>
/// The one logger of the game, over the platform's log. Ordinary messages and warnings are written only in
/// development builds; public messages, public warnings and errors are always written.
/// </summary>
[StackTraceHidden]
public static class VLLog
{
    public const string LogPrefix = "[VL] ";

    /// <summary>True exactly in development builds (the platform's flag: a debug build, or the desktop app's
    /// <c>--dev</c> switch).</summary>
    public static bool IsLoggerActive => PlatformLog.IsDevelopmentBuild;

    /// <summary>A desktop run counts as a device: no stack traces unless a debugger (our "editor") is attached.</summary>
    public static LogOption ActiveLogOption => Debugger.IsAttached ? LogOption.Default : LogOption.NoStacktrace;

    public static void LogMessage(string message)
    {
        if (IsLoggerActive)
        {
            Write(LogLevel.Info, message);
        }
    }

    public static void LogPublicMessage(string message) => Write(LogLevel.Info, message);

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
        PlatformLog.Write(LogLevel.Error, exception.ToString(), null, ActiveLogOption);
    }

    private static void Write(LogLevel level, string message) =>
        PlatformLog.Write(level, LogPrefix + message, null, ActiveLogOption);
}

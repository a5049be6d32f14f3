using System.Diagnostics;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.LocalNotifications;

/// <summary>Where a due notification goes: the desktop's notification service, or the log.</summary>
public interface INotificationSink
{
    void Show(LocalNotification notification);

    void Dismiss(int id);
}

/// <summary>Writes delivered notifications to the log, for machines without a notification service.</summary>
public sealed class LogNotificationSink : INotificationSink
{
    private readonly ISdkLog _log;

    public LogNotificationSink(ISdkLog log) => _log = log;

    public void Show(LocalNotification notification) =>
        _log.Info($"notification #{notification.Id}: {notification.Title}: {notification.Body}");

    public void Dismiss(int id)
    {
    }
}

/// <summary>Starts a program; separated out so tests can see exactly what would run.</summary>
public interface IProcessLauncher
{
    void Launch(ProcessStartInfo startInfo);
}

public sealed class SystemProcessLauncher : IProcessLauncher
{
    public static readonly SystemProcessLauncher Instance = new();

    public void Launch(ProcessStartInfo startInfo)
    {
        var process = Process.Start(startInfo);
        if (process is not null)
        {
            // Not awaited: delivery must not hold up the frame. Release the handle once it has exited.
            _ = process.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
        }
    }
}

/// <summary>
/// Shows notifications through <c>notify-send</c> (freedesktop notifications). The program is started directly
/// with an argument list, never through a shell, and "--" ends the options so a title cannot pass for one.
/// A notification already shown stays until the desktop removes it: notify-send cannot take one back.
/// </summary>
public sealed class NotifySendSink : INotificationSink
{
    public const string ProgramName = "notify-send";
    public const string DefaultAppName = "Tint Vale";

    private readonly string _executable;
    private readonly IProcessLauncher _launcher;
    private readonly ISdkLog _log;
    private readonly string _appName;
    private readonly Func<string, string?>? _iconPath;
    private bool _warned;

    /// <param name="iconPath">Maps an icon name to an image file, or null when there is none.</param>
    public NotifySendSink(string executable, ISdkLog log, IProcessLauncher? launcher = null,
        string appName = DefaultAppName, Func<string, string?>? iconPath = null)
    {
        _executable = executable;
        _log = log;
        _launcher = launcher ?? SystemProcessLauncher.Instance;
        _appName = appName;
        _iconPath = iconPath;
    }

    public ProcessStartInfo BuildStartInfo(LocalNotification notification)
    {
        var start = new ProcessStartInfo(_executable)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add($"--app-name={_appName}");
        start.ArgumentList.Add("--urgency=normal");
        var icon = string.IsNullOrEmpty(notification.LargeIcon) ? null : _iconPath?.Invoke(notification.LargeIcon);
        if (icon is not null)
        {
            start.ArgumentList.Add($"--icon={icon}");
        }

        start.ArgumentList.Add("--");
        start.ArgumentList.Add(string.IsNullOrEmpty(notification.Title) ? _appName : notification.Title);
        start.ArgumentList.Add(notification.Body);
        return start;
    }

    public void Show(LocalNotification notification)
    {
        try
        {
            _launcher.Launch(BuildStartInfo(notification));
        }
        catch (Exception e)
        {
            if (!_warned)
            {
                _warned = true;
                _log.Warning($"cannot start {ProgramName}: {e.Message}; notifications go to the log");
            }

            _log.Info($"notification #{notification.Id}: {notification.Title}: {notification.Body}");
        }
    }

    public void Dismiss(int id)
    {
    }
}

public static class DesktopNotificationSinks
{
    /// <summary><c>notify-send</c> when it is on PATH, otherwise the log.</summary>
    public static INotificationSink CreateDefault(ISdkLog log, string? pathVariable = null)
    {
        var executable = ExecutableSearch.Find(NotifySendSink.ProgramName, pathVariable);
        if (executable is null)
        {
            log.Info($"{NotifySendSink.ProgramName} not found; reminders will be written to the log");
            return new LogNotificationSink(log);
        }

        return new NotifySendSink(executable, log);
    }
}

public static class ExecutableSearch
{
    /// <summary>The full path of an executable file named <paramref name="name"/> on PATH, or null.</summary>
    public static string? Find(string name, string? pathVariable = null)
    {
        pathVariable ??= Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var directory in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would depend on the working directory: skip them.
            if (!Path.IsPathRooted(directory))
            {
                continue;
            }

            var candidate = Path.Combine(directory, name);
            if (IsExecutableFile(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            if (OperatingSystem.IsWindows())
            {
                return true;
            }

            const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & AnyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

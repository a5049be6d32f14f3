/*
 * Writes analytics events as JSON lines and exceptions as plain-text entries, in two separate
 * files. Events go through _events, which is null when analytics is off, so LogEvent then does
 * nothing; the crash log is written either way. Exceptions reach WriteCrash from RecordException
 * or, after InstallCrashHandlers, from the two process-wide handlers. The lock _crashLock guards
 * the handler flag, the crash file and the warning flag.
 */
using System.Globalization;
using System.Text;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.AnalyticsCrash;

/// <summary>
/// The analytics and crash-reporting SDK on the desktop. Events become lines of
/// <c>analytics/analytics-crash.jsonl</c> (none when analytics is off); unhandled exceptions, once
/// <see cref="InstallCrashHandlers"/> has run, and reported ones are appended to <c>crash.log</c> in the data folder.
/// Nothing leaves the machine, and nothing here throws into the game.
/// </summary>
public sealed class DesktopAnalyticsCrash : IAnalyticsCrashSdk, IDisposable
{
    public const string FileName = "analytics-crash.jsonl";
    public const string CrashFileName = "crash.log";
    public const long DefaultCrashLogMaxBytes = 1024 * 1024;

    private readonly object _crashLock = new();
    private readonly JsonLinesLog? _events;
    private readonly ISdkLog _log;
    private readonly TimeProvider _time;
    private readonly long _crashLogMaxBytes;
    private bool _handlersInstalled;
    /// <summary>
    /// Set at the first failed write and not reset, so a disk that stays full gives one warning
    /// rather than one per exception.
    /// </summary>
    private bool _crashWriteWarned;

    public DesktopAnalyticsCrash(string dataFolder, bool analyticsEnabled, ISdkLog? log = null, TimeProvider? time = null,
        long crashLogMaxBytes = DefaultCrashLogMaxBytes)
    {
        _log = log ?? PlatformSdkLog.Instance;
        _time = time ?? TimeProvider.System;
        _crashLogMaxBytes = crashLogMaxBytes;
        CrashLogPath = Path.Combine(dataFolder, CrashFileName);
        if (analyticsEnabled)
        {
            _events = new JsonLinesLog(Path.Combine(AnalyticsFolder.In(dataFolder), FileName), _log, _time);
        }
    }

    public string? FilePath => _events?.Path;

    public string CrashLogPath { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        // Everything the desktop SDK needs ships with it; still answer off the caller's thread, as the SDK does.
        Task.Run(() => DependencyStatus.Available);

    public void LogEvent(string name) => _events?.Append(name, null);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        _events?.Append(name, writer =>
        {
            writer.WriteStartObject();
            // A caller can pass null for a params array; it counts as no parameters and an empty
            // object is written.
            foreach (var parameter in parameters ?? [])
            {
                writer.WriteString(parameter.Name ?? string.Empty, parameter.Value);
            }

            writer.WriteEndObject();
        });

    public void RecordException(Exception exception) => WriteCrash("reported", exception);

    /// <summary>Appends unhandled and unobserved exceptions of the process to the crash log.</summary>
    public void InstallCrashHandlers()
    {
        lock (_crashLock)
        {
            // Without this check a second call would subscribe twice, and each crash would be
            // logged twice.
            if (_handlersInstalled)
            {
                return;
            }

            _handlersInstalled = true;
        }

        // Both events are static and keep this object reachable until Dispose unsubscribes.
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public void Dispose()
    {
        lock (_crashLock)
        {
            // Skips the unsubscribing when no handlers were installed or Dispose has already run;
            // clearing the flag lets them be installed again.
            if (_handlersInstalled)
            {
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
                TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
                _handlersInstalled = false;
            }
        }

        _events?.Dispose();
    }

    /// <summary>Appends one entry to the crash log; keeps one older file when the log outgrows its cap.</summary>
    public void WriteCrash(string kind, Exception exception)
    {
        try
        {
            var entry = new StringBuilder();
            entry.Append("=== ")
                .Append(_time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                .Append(' ').Append(kind).Append(" ===\n")
                .Append(exception).Append("\n\n");
            // Encoded before taking the lock, because the size check needs the length in bytes,
            // not characters, and the lock then covers only file work.
            var bytes = Encoding.UTF8.GetBytes(entry.ToString());
            lock (_crashLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(CrashLogPath))!);
                var info = new FileInfo(CrashLogPath);
                // With the default cap of 1,048,576 bytes, a log of 1,048,000 and an entry of
                // 1,000 exceed it, so the log becomes the ".1" file, replacing the older one. An
                // empty log is not moved, and an entry larger than the cap is still written whole.
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > _crashLogMaxBytes)
                {
                    File.Move(CrashLogPath, CrashLogPath + ".1", overwrite: true);
                }

                using var stream = Platform.Content.GuardedFile.OpenAppend(CrashLogPath, FileShare.ReadWrite);
                stream.Write(bytes);
                // The process may be about to end, so the entry is forced to disk before the
                // handler returns.
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e)
        {
            // The exception has already released the lock taken above. It is taken again just for
            // the flag, and the warning is logged outside it.
            lock (_crashLock)
            {
                if (_crashWriteWarned)
                {
                    return;
                }

                _crashWriteWarned = true;
            }

            _log.Warning($"cannot write the crash log {CrashLogPath}: {e.Message}");
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        // The runtime hands over a plain object, since code in other languages can throw something
        // that is not an Exception; that is wrapped so it still gets an entry.
        var exception = e.ExceptionObject as Exception ?? new InvalidOperationException($"non-exception thrown: {e.ExceptionObject}");
        WriteCrash(e.IsTerminating ? "unhandled (fatal)" : "unhandled", exception);
    }

    /// <summary>
    /// Raised when a faulted task nobody observed is finalized, so the entry's time can be well
    /// after the failure.
    /// </summary>
    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e) =>
        WriteCrash("unobserved task", e.Exception);
}

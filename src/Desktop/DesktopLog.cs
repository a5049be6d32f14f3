using System.Diagnostics;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Desktop;

/// <summary>
/// Where the log goes on the desktop: every line to <c>tintvale.log</c> in the data folder, warnings and errors (every
/// line with <c>--dev</c>) also to standard error.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "tintvale.log";

    /// <summary>A log file past this size is moved to <c>tintvale.log.1</c> at start-up, so it never grows without end.</summary>
    public const long RotateBytes = 1024 * 1024;

    private readonly TextWriterLogSink? _file;
    private readonly IPlatformLogSink _previousSink;

    private DesktopLog(string path, TextWriterLogSink? file, bool dev)
    {
        FilePath = path;
        _file = file;
        _previousSink = PlatformLog.Sink;
        PlatformLog.Sink = new TeeSink(file, dev);
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened (a read-only or full folder): every line goes to standard error.</summary>
    public bool ToFile => _file is not null;

    /// <summary>Where to look for details: the file, or standard error when there is none.</summary>
    public string Details => ToFile ? $"details in {FilePath}" : "details above";

    public static DesktopLog Open(string dataFolder, bool dev)
    {
        var path = Path.Combine(dataFolder, FileName);
        Rotate(path);
        PlatformLog.IsDevelopmentBuild |= dev;
        try
        {
            if (GuardedFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular))
            {
                throw new IOException($"{path} is {GuardedFile.Describe(GuardedFile.KindOf(path))}");
            }
            return new DesktopLog(path, TextWriterLogSink.AppendToFile(path), dev);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var log = new DesktopLog(path, null, dev);
            PlatformLog.Warning($"The log cannot be written to {path} ({e.Message}); log lines go to standard error.");
            return log;
        }
    }

    private static void Rotate(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than fail to start.
        }
    }

    public void Dispose()
    {
        PlatformLog.Sink = _previousSink;
        _file?.Dispose();
    }

    [StackTraceHidden]
    private sealed class TeeSink : IPlatformLogSink
    {
        private readonly IPlatformLogSink? _file;
        private readonly bool _everythingToConsole;

        public TeeSink(IPlatformLogSink? file, bool everythingToConsole)
        {
            _file = file;
            _everythingToConsole = everythingToConsole;
        }

        public void Write(LogLevel level, string message, Exception? exception) =>
            Write(level, message, exception, LogOption.NoStacktrace);

        public void Write(LogLevel level, string message, Exception? exception, LogOption option)
        {
            _file?.Write(level, message, exception, option);
            if (_file is null || _everythingToConsole || level != LogLevel.Info)
            {
                StderrLogSink.Instance.Write(level, message, exception, option);
            }
        }
    }
}

using Tintvale.Engine.Logging;
using Tintvale.Platform;

namespace Tintvale.Desktop;

/// <summary>
/// Where the log goes on the desktop: every line to <c>tintvale.log</c> in the data folder, warnings and errors (every
/// line with <c>--dev</c>) also to standard error. The platform layer's log is routed through the game's logger.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "tintvale.log";

    /// <summary>A log file past this size is moved to <c>tintvale.log.1</c> at start-up, so it never grows without end.</summary>
    public const long RotateBytes = 1024 * 1024;

    private readonly TextWriterLogSink _file;
    private readonly ILogSink _previousSink;
    private readonly IPlatformLogSink _previousPlatformSink;

    private DesktopLog(string path, TextWriterLogSink file, bool dev)
    {
        FilePath = path;
        _file = file;
        _previousSink = VLLog.SetSink(new TeeSink(file, dev));
        _previousPlatformSink = PlatformLog.Sink;
        PlatformLog.Sink = new PlatformLogBridge();
    }

    public string FilePath { get; }

    public static DesktopLog Open(string dataFolder, bool dev)
    {
        var path = Path.Combine(dataFolder, FileName);
        Rotate(path);
        VLLog.SetDevelopmentBuild(dev || VLLog.IsLoggerActive);
        return new DesktopLog(path, TextWriterLogSink.AppendToFile(path), dev);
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
        catch (IOException)
        {
            // Keep appending to the big file rather than fail to start.
        }
    }

    public void Dispose()
    {
        VLLog.SetSink(_previousSink);
        PlatformLog.Sink = _previousPlatformSink;
        _file.Dispose();
    }

    private sealed class TeeSink : ILogSink
    {
        private readonly ILogSink _file;
        private readonly bool _everythingToConsole;

        public TeeSink(ILogSink file, bool everythingToConsole)
        {
            _file = file;
            _everythingToConsole = everythingToConsole;
        }

        public void Write(Engine.Logging.LogLevel level, string text, LogOption option)
        {
            _file.Write(level, text, option);
            if (_everythingToConsole || level != Engine.Logging.LogLevel.Information)
            {
                Engine.Logging.StderrLogSink.Instance.Write(level, text, option);
            }
        }
    }

    /// <summary>Platform messages are development messages; its warnings and errors always show.</summary>
    private sealed class PlatformLogBridge : IPlatformLogSink
    {
        public void Write(Platform.LogLevel level, string message, Exception? exception)
        {
            var text = exception is null ? message : $"{message}{Environment.NewLine}{exception}";
            switch (level)
            {
                case Platform.LogLevel.Error:
                    VLLog.LogError(text);
                    break;
                case Platform.LogLevel.Warning:
                    VLLog.LogPublicWarning(text);
                    break;
                default:
                    VLLog.LogMessage(text);
                    break;
            }
        }
    }
}

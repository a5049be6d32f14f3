using Tintvale.Platform;

namespace Tintvale.Engine.Logging;

/// <summary>Sends the game's log lines into the platform layer's log, so one sink serves both layers.</summary>
public sealed class PlatformLogSink : ILogSink
{
    public void Write(LogLevel level, string text, LogOption option)
    {
        var platformLevel = level switch
        {
            LogLevel.Warning => Tintvale.Platform.LogLevel.Warning,
            LogLevel.Error => Tintvale.Platform.LogLevel.Error,
            _ => Tintvale.Platform.LogLevel.Info,
        };
        PlatformLog.Write(platformLevel, text, null);
    }
}

namespace Tintvale.Engine.Logging;

/// <summary>Receives finished log lines; implementations must accept calls from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text, LogOption option);
}

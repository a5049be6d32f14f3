namespace Tintvale.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>Whether a sink should add the caller's stack trace to a line.</summary>
public enum LogOption
{
    NoStacktrace,
    Default,
}

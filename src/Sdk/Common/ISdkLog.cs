namespace Tintvale.Sdk.Common;

/// <summary>
/// Where the stand-ins report what they do. The composition root plugs the engine's logger in;
/// messages never carry keys or other secret settings.
/// </summary>
public interface ISdkLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}

/// <summary>Writes to standard error; the default until the host supplies its own logger.</summary>
public sealed class ConsoleSdkLog : ISdkLog
{
    public static readonly ConsoleSdkLog Instance = new();

    public void Info(string message) => Console.Error.WriteLine($"[SDK] {message}");

    public void Warning(string message) => Console.Error.WriteLine($"[SDK] warning: {message}");

    public void Error(string message) => Console.Error.WriteLine($"[SDK] error: {message}");
}

/// <summary>Drops everything.</summary>
public sealed class NullSdkLog : ISdkLog
{
    public static readonly NullSdkLog Instance = new();

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message)
    {
    }
}

using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Sdk.Common;

/// <summary>
/// Where the stand-ins report what they do. By default it goes to the engine layer's log;
/// messages never carry keys or other secret settings.
/// </summary>
public interface ISdkLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}

/// <summary>Forwards to the engine layer's log, which the host points wherever it logs; the default.</summary>
public sealed class PlatformSdkLog : ISdkLog
{
    public static readonly PlatformSdkLog Instance = new();

    public void Info(string message) => PlatformLog.Info(message);

    public void Warning(string message) => PlatformLog.Warning(message);

    public void Error(string message) => PlatformLog.Error(message);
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

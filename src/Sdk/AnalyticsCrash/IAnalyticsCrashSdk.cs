namespace Tintvale.Sdk.AnalyticsCrash;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>An event parameter as the analytics SDK takes it here: a name and a text value.</summary>
public sealed record AnalyticsParameter(string Name, string Value);

/// <summary>The analytics and crash-reporting SDK: a dependency check to start with, then events.</summary>
public interface IAnalyticsCrashSdk
{
    /// <summary>Completes on a thread of the SDK's own; the caller moves back to its main loop.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Records a caught exception that the game chose to report (not fatal).</summary>
    void RecordException(Exception exception);
}

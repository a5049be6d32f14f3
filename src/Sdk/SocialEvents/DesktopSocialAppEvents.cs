using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.SocialEvents;

/// <summary>
/// The social SDK's app events on the desktop: each app event becomes a line of
/// <c>analytics/social-events.jsonl</c>, with the parameters as the types they were given
/// (<c>"params":null</c> when there were none) and <c>"value"</c> when a value to sum was given.
/// </summary>
public sealed class DesktopSocialAppEvents : ISocialAppEventsSdk, IDisposable
{
    public const string FileName = "social-events.jsonl";

    private readonly JsonLinesLog? _file;
    private readonly ISdkLog _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _initDelay;
    private int _initialized;
    private int _initStarted;

    public DesktopSocialAppEvents(string dataFolder, bool enabled, ISdkLog? log = null, TimeProvider? time = null,
        TimeSpan? initDelay = null)
    {
        _log = log ?? PlatformSdkLog.Instance;
        _time = time ?? TimeProvider.System;
        _initDelay = initDelay ?? TimeSpan.FromMilliseconds(100);
        if (enabled)
        {
            _file = new JsonLinesLog(Path.Combine(AnalyticsFolder.In(dataFolder), FileName), _log, _time);
        }
    }

    public string? FilePath => _file?.Path;

    public bool IsInitialized => Volatile.Read(ref _initialized) == 1;

    public void Init(Action? onInitComplete)
    {
        if (Interlocked.Exchange(ref _initStarted, 1) == 1 && IsInitialized)
        {
            // Already up: answer at once, still off the caller's thread.
            _ = Task.Run(() => Complete(onInitComplete));
            return;
        }

        _ = Task.Delay(_initDelay, _time).ContinueWith(_ =>
        {
            Volatile.Write(ref _initialized, 1);
            Complete(onInitComplete);
            // On the clock's timer thread (a worker for the system clock): a stepped clock answers as its step passes.
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        _file?.Append(eventName, writer =>
        {
            if (parameters is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteStartObject();
                foreach (var (name, parameter) in parameters)
                {
                    writer.WritePropertyName(name);
                    JsonValues.Write(writer, parameter);
                }

                writer.WriteEndObject();
            }

            // A sibling of "params" on the line: the value to sum is not a parameter.
            if (valueToSum is { } sum)
            {
                writer.WriteNumber("value", sum);
            }
        });

    public void Dispose() => _file?.Dispose();

    private void Complete(Action? onInitComplete)
    {
        try
        {
            onInitComplete?.Invoke();
        }
        catch (Exception e)
        {
            _log.Error($"social app events: the init callback failed: {e}");
        }
    }
}

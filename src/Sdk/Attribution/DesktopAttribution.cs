/*
 * Records attribution events and ad revenue as JSON lines in a local file, or nothing when
 * disabled, since _file is then null. Init followed by Start sets the started flag, and
 * StartAdRevenue sets one of its own, which LogAdRevenue requires. The lock _lock guards the
 * flags, while appending to the file happens outside it.
 */
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.Attribution;

/// <summary>
/// The attribution SDK on the desktop: every event and ad revenue it receives becomes a line of
/// <c>analytics/attribution.jsonl</c>; nothing leaves the machine. With analytics off it writes nothing.
/// </summary>
public sealed class DesktopAttribution : IAttributionSdk, IDisposable
{
    public const string FileName = "attribution.jsonl";
    public const string AdRevenueEvent = "ad_revenue";

    private readonly object _lock = new();
    private readonly JsonLinesLog? _file;
    private readonly ISdkLog _log;
    private bool _initialized;
    private bool _started;
    private bool _adRevenueStarted;
    /// <summary>
    /// Set under the lock together with the check, so two threads cannot both log the warning.
    /// </summary>
    private bool _warnedAdRevenueOff;

    public DesktopAttribution(string dataFolder, bool enabled, ISdkLog? log = null, TimeProvider? time = null)
    {
        _log = log ?? PlatformSdkLog.Instance;
        if (enabled)
        {
            _file = new JsonLinesLog(Path.Combine(dataFolder, AnalyticsFolder.Name, FileName), _log, time);
        }
    }

    public string? FilePath => _file?.Path;

    public bool IsStarted
    {
        get
        {
            lock (_lock)
            {
                return _started;
            }
        }
    }

    public bool IsAdRevenueStarted
    {
        get
        {
            lock (_lock)
            {
                return _adRevenueStarted;
            }
        }
    }

    public void Init(string devKey, string appId)
    {
        lock (_lock)
        {
            // Rejects null, empty and blank values and leaves _initialized as it was: a bad first
            // call keeps Start refused, while a bad call after a good one undoes nothing.
            if (string.IsNullOrWhiteSpace(devKey) || string.IsNullOrWhiteSpace(appId))
            {
                _log.Error("attribution: developer key or application id missing; not initialised");
                return;
            }

            _initialized = true;
        }
    }

    public void Start()
    {
        lock (_lock)
        {
            // An early Start is not remembered; it has to be called again once Init has succeeded.
            if (!_initialized)
            {
                _log.Warning("attribution: Start before Init; ignored");
                return;
            }

            _started = true;
        }
    }

    public void StartAdRevenue()
    {
        lock (_lock)
        {
            _adRevenueStarted = true;
        }
    }

    public void LogAdRevenue(AdRevenueData data, IReadOnlyDictionary<string, string>? additionalParameters)
    {
        lock (_lock)
        {
            // Three calls before StartAdRevenue write nothing and give one warning; a fourth after
            // it is written. The check comes before the null test on _file, so the warning also
            // appears with analytics off.
            if (!_adRevenueStarted)
            {
                if (!_warnedAdRevenueOff)
                {
                    _warnedAdRevenueOff = true;
                    _log.Warning("attribution: ad revenue logged before the ad-revenue module started; dropped");
                }

                return;
            }
        }

        // Runs after the lock is released, so a slow write does not hold up callers reading or
        // setting the flags.
        _file?.Append(AdRevenueEvent, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("monetization_network", data.MonetizationNetwork);
            writer.WriteString("mediation_network", data.MediationNetwork.ToString());
            writer.WriteString("currency", data.CurrencyIso4217Code);
            writer.WritePropertyName("revenue");
            JsonValues.Write(writer, data.EventRevenue);
            writer.WritePropertyName("additional_parameters");
            JsonValues.WriteStringMap(writer, additionalParameters);
            writer.WriteEndObject();
        });
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues) =>
        _file?.Append(eventName, writer => JsonValues.WriteStringMap(writer, eventValues));

    public void Dispose() => _file?.Dispose();
}

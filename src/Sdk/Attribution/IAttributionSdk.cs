namespace Tintvale.Sdk.Attribution;

/// <summary>The attribution SDK's identifier for the ad-mediation SDK that reported a revenue.</summary>
public enum MediationNetwork
{
    Custom,

    /// <summary>The desktop ad-mediation stand-in.</summary>
    DesktopAdMediation,
}

/// <summary>One ad's revenue, as the attribution SDK's ad-revenue module takes it.</summary>
public sealed record AdRevenueData(string MonetizationNetwork, MediationNetwork MediationNetwork,
    string CurrencyIso4217Code, double EventRevenue);

/// <summary>The attribution SDK: start it with the developer key and store id, log ad revenue, send events.</summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    bool IsAdRevenueStarted { get; }

    void Init(string devKey, string appId);

    void Start();

    /// <summary>Starts the ad-revenue module; <see cref="LogAdRevenue"/> needs it.</summary>
    void StartAdRevenue();

    void LogAdRevenue(AdRevenueData data, IReadOnlyDictionary<string, string>? additionalParameters);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues);
}

using Tintvale.Engine.Logging;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.Services.Analytics;

/// <summary>
/// Starts the attribution SDK with the build's keys (shared by the ads gateway and the attribution back-end) and
/// receives its conversion-data callbacks. The keys are handed to the SDK and never logged.
/// </summary>
public sealed class AttributionController
{
    private readonly IAttributionSdk _sdk;
    private readonly SecretValue _devKey;
    private readonly SecretValue _appId;

    public AttributionController(IAttributionSdk sdk, SdkSettings settings)
    {
        _sdk = sdk;
        _devKey = settings.AttributionDevKey;
        _appId = settings.StoreAppId;
    }

    public event Action<IReadOnlyDictionary<string, object?>>? OnConversionDataSuccessEvent;

    public event Action? OnConversionDataFailedEvent;

    public IAttributionSdk Sdk => _sdk;

    /// <summary>Initialises and starts the SDK and its ad-revenue module; repeating it is harmless.</summary>
    public void Run()
    {
        InitAndStart();
        _sdk.StartAdRevenue();
    }

    /// <summary>The two start calls alone, as the attribution back-end repeats them.</summary>
    public void InitAndStart()
    {
        _sdk.Init(_devKey.Reveal(), _appId.Reveal());
        _sdk.Start();
    }

    public void OnConversionDataSuccess(string conversionData)
    {
        VLLog.LogMessage("onConversionDataSuccess " + conversionData);
        OnConversionDataSuccessEvent?.Invoke(ParseConversionData(conversionData));
    }

    public void OnConversionDataFail(string error)
    {
        VLLog.LogMessage("onConversionDataFail " + error);
        OnConversionDataFailedEvent?.Invoke();
    }

    public void OnAppOpenAttribution(string attributionData) => VLLog.LogMessage("onAppOpenAttribution " + attributionData);

    public void OnAppOpenAttributionFailure(string error) => VLLog.LogMessage("onAppOpenAttributionFailure " + error);

    private static Dictionary<string, object?> ParseConversionData(string data)
    {
        var result = new Dictionary<string, object?>();
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(data);
            if (document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    result[property.Name] = property.Value.ToString();
                }
            }
        }
        catch (System.Text.Json.JsonException)
        {
            VLLog.LogWarning("onConversionDataSuccess: the conversion data is not a JSON object");
        }

        return result;
    }
}

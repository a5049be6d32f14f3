/*
 * Sends events to the attribution SDK on top of the queueing base class. Create returns an
 * instance that is not started, so events wait in the base's queue until Initialize has run
 * PerfromInitialization; after that the base hands them one at a time to PerformTrackEvent.
 */
using Tintvale.Engine.Logging;
using Tintvale.Sdk.Attribution;

namespace Tintvale.Game.Services.Analytics;

/// <summary>The attribution back-end: events go out as string maps (an absent map becomes an empty one).</summary>
public sealed class AttributionService : AnalyticsService
{
    private readonly AttributionController _controller;
    private readonly IAttributionSdk _sdk;

    private AttributionService(AttributionController controller)
    {
        _controller = controller;
        _sdk = controller.Sdk;
    }

    public static IAnalyticsService Create(AttributionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var service = new AttributionService(controller);
        service.Prepare();
        return service;
    }

    protected override Task PerfromInitialization()
    {
        // Leaves out the ad-revenue module, which the controller's Run starts. An exception here
        // returns the base to its not-started state, so Initialize can be tried again.
        _controller.InitAndStart();
        return Task.CompletedTask;
    }

    protected override void PerformTrackEvent(string eventName, IReadOnlyDictionary<string, object?>? args)
    {
        var values = new Dictionary<string, string>();
        if (args is not null)
        {
            // A conversion error ends the loop but not the event, which still goes out with the
            // pairs converted before it.
            try
            {
                foreach (var (name, value) in args)
                {
                    values[name] = ValueText(value);
                }
            }
            catch (Exception e)
            {
                VLLog.LogError("AttributionService: converting the parameters of \"" + eventName + "\" failed: " + e);
            }
        }

        _sdk.SendEvent(eventName, values);
    }
}

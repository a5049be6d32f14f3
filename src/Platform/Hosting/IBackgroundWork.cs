namespace Tintvale.Platform.Hosting;

/// <summary>
/// Work of a runtime's services that runs on a thread of its own and hands its results back through the main loop
/// (an SDK's callback thread). Registered in the runtime's services, it lets the headless host, whose frames would
/// outrun such a thread, wait for it to hand back before stepping on.
/// </summary>
public interface IBackgroundWork
{
    /// <summary>True while work is queued or running; false once its results are posted.</summary>
    bool IsBusy { get; }
}

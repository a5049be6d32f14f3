using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Game.App;

/// <summary>
/// What the host hands the game for one run: the SDK stand-ins (built by the host over its data folder, with its ad
/// presenter and reminder delivery) and the real-time clock they keep. Registered in the runtime's services before
/// the launcher runs, and disposed with the runtime.
/// </summary>
public sealed record GameServices(DesktopSdks Sdks, TimeProvider Clock) : IDisposable, IBackgroundWork
{
    /// <summary>The ad mediation's callback thread has notifications on their way to the main loop, or a solver search
    /// of the game screen has not handed its answer back yet.</summary>
    public bool IsBusy => Sdks.AdMediation.AreCallbacksBusy || Presenter.SolverWork.IsBusy;

    public SdkSettings Settings => Sdks.Settings;

    /// <summary>The services of the running game.</summary>
    /// <exception cref="InvalidOperationException">No runtime, or its host registered none.</exception>
    public static GameServices Current => GameRuntime.Require().Services.Get<GameServices>();

    public void Dispose() => Sdks.Dispose();
}

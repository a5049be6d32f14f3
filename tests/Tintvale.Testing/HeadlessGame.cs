using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneLoading;
using Tintvale.Sdk;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.Configuration;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Testing;

/// <summary>
/// The game's services for a run without a window, built as the executable builds its own: the real SDK stand-ins
/// over the runtime's data folder, on the runtime's clock (the headless host's steps with its frames), with ads that
/// play unattended and reminders written to the log.
/// </summary>
public static class HeadlessGame
{
    public static GameServices CreateServices(GameRuntime runtime, SdkSettings? settings = null, IAdPresenter? ads = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var clock = runtime.RealTime;
        var log = PlatformSdkLog.Instance;
        var sdks = DesktopSdks.Create(settings ?? SdkSettings.Defaults, runtime.DataFolder, ads ?? new UnattendedAdPresenter(clock), log,
            new LogNotificationSink(log), time: clock);
        return new GameServices(sdks, clock);
    }

    /// <summary>For <see cref="HeadlessHostOptions.ConfigureRuntime"/>: registers the services with the new runtime.</summary>
    public static Action<GameRuntime> Services(SdkSettings? settings = null, IAdPresenter? ads = null) =>
        runtime =>
        {
            var services = CreateServices(runtime, settings, ads);
            runtime.Services.Add(services);
            runtime.Services.Add<IBackgroundWork>(services);
        };

    /// <summary>A host that runs <paramref name="buildList"/> with the game's services.</summary>
    public static HeadlessHost Host(params SceneDefinition[] buildList) =>
        new(new HeadlessHostOptions { BuildList = buildList, ConfigureRuntime = Services() });
}

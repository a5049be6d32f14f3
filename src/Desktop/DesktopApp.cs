/*
 * Turns a parsed command line into a running game and an exit code. Run first answers what needs
 * no game, then claims the data folder, opens log and store on it, and describes the window and
 * its callbacks in one options object for the host. The host calls back into that object to
 * register the services from CreateServices and to start the optional autoplay and measurement
 * helpers. The order matters: nothing in the folder may be opened before its lock is held, and the
 * video driver must be chosen before the host exists.
 */
using Tintvale.Engine.Logging;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.MonoGame;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Storage;
using Tintvale.Sdk;
using Tintvale.Sdk.AdMediation.Overlay;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.Configuration;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Desktop;

/// <summary>The composition root: command line, data folder, log, store and window.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Success also covers the help and version texts. ExitUsage is for a rejected command line
    /// only; refusals and errors after parsing give ExitFailed.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>When set, "first-frame" is printed on standard output right after the first frame is presented, and
    /// "interactive-frame" once the board takes taps (start-up measurements).</summary>
    public const string FirstFrameMarkVariable = "TINTVALE_FIRST_FRAME_MARK";

    /// <summary>Set, the game prints "frames RUN PRESENTED" on standard output once a second (idle checks).</summary>
    public const string FrameStatsVariable = "TINTVALE_FRAME_STATS";

    /// <summary>Font of text that names none, and stand-in for fonts that fail to load.</summary>
    public const string DefaultFont = "Fonts/Quicksand-Medium";

    /// <summary>Tried when the default font is damaged too: the other shipped font, then a common system font.</summary>
    public static readonly IReadOnlyList<string> FallbackFonts = OperatingSystem.IsLinux()
        ? ["Fonts/Quicksand-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"]
        : ["Fonts/Quicksand-Bold"];

    /// <summary>
    /// Returns the process exit code and blocks while the game runs. The `using` locals are
    /// disposed in reverse order on every return: host, journal, store, log and last the folder
    /// lock, so another game can get in only after the store is closed.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var (options, error) = DesktopOptions.Parse(args);
        if (options is null)
        {
            stderr.WriteLine($"tintvale: {error}");
            stderr.WriteLine("Run tintvale --help for the options.");
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine($"tintvale {GameVersion.Text}");
            return ExitOk;
        }

        // Refused before anything is touched.
        foreach (var (what, output) in new[] { ("the screenshot", options.ScreenshotPath), ("the save journal " + SaveJournal.PathVariable, SaveJournal.RequestedPath()) })
        {
            // An output that was not asked for is null and passes. This early test does not
            // replace the later ones: the journal can still fail to open, and the screenshot to be
            // saved.
            if (output is not null && OutputFile.Problem(output) is { } problem)
            {
                stderr.WriteLine($"tintvale: {what} cannot be written: {problem}.");
                return ExitFailed;
            }
        }

        // Made absolute once, so the lock, log, store and messages all name the same folder.
        var dataFolder = Path.GetFullPath(options.DataDir ?? Application.DefaultDataFolder());
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"tintvale: the data folder {dataFolder} cannot be created: {e.Message}");
            return ExitFailed;
        }

        // Before anything reads or writes the folder: a second game would save its older state over this one's.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder);
        // Null means only that another process holds the lock. A folder that cannot hold a lock
        // file gives an object without a handle, and start-up goes on.
        if (folderLock is null)
        {
            stderr.WriteLine($"tintvale: Tint Vale is already running with data folder {dataFolder}");
            return ExitFailed;
        }

        // A frame count above 0 marks a scripted run, which can do without a display; 0 means a
        // played window, which is refused below if there is none.
        var headless = options.Frames > 0 && !HasDisplay();
        if (options.Frames == 0 && !HasDisplay())
        {
            stderr.WriteLine("tintvale: no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set).");
            stderr.WriteLine("Start it from a desktop session, or use --screenshot FILE to render without one.");
            return ExitFailed;
        }
        // An SDL_VIDEODRIVER set by the user counts as a display in HasDisplay, so this branch
        // never overrides that choice.
        if (headless)
        {
            // SDL's offscreen driver renders without any display.
            NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        }

        Engine.Localizations.LocalizationSystem.RunLanguage = options.Language;
        // Opened only once the lock is held, so a refused second game leaves the running one's log
        // alone.
        using var log = DesktopLog.Open(dataFolder, options.Dev);
        VLLog.LogMessage($"{GameVersion.About} starting; data folder {dataFolder}");
        using var store = FileKeyValueStore.InFolder(dataFolder);
        SaveJournal? journal;
        try
        {
            // The cast gives null when Wrap returns something other than a journal; the host then
            // gets the plain store.
            journal = SaveJournal.Wrap(store) as SaveJournal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"tintvale: the save journal {SaveJournal.PathVariable} cannot be written: {e.Message}");
            return ExitFailed;
        }
        // Declared after the store so that the journal is disposed before the store it wraps. A
        // null resource is allowed in `using`.
        using var journalScope = journal;
        var settings = SdkSettingsLoader.Load(dataFolder);
        // The callbacks below need the host, which is built from the options that contain them.
        // They capture this variable and read it when called, with 0 as the answer until it is
        // assigned.
        MonoGameHost? hostRef = null;
        Game.Settings.ColorSymbolsSetting.SetForRun(options.Symbols);
        // A played window opens as it was left; --window and scripted runs use the size they name.
        var remembered = options.WindowGiven || options.Frames > 0 ? null : WindowMemory.Load(dataFolder);
        // Scripted runs neither read nor save the remembered placement. A played run with
        // `--window` skips reading it but still saves changes, so a later plain start opens as
        // that window was left.
        var hostOptions = new MonoGameHostOptions
        {
            BuildList = options.Scene is { } standIn ? GameBuild.WithGameScene(GameBuild.StandInScenes[standIn]) : GameBuild.Scenes,
            Store = (IKeyValueStore?)journal ?? store,
            DataFolder = dataFolder,
            WindowWidth = remembered?.Width ?? options.WindowWidth,
            WindowHeight = remembered?.Height ?? options.WindowHeight,
            WindowX = remembered?.X,
            WindowY = remembered?.Y,
            Fullscreen = remembered?.Fullscreen ?? false,
            ExactWindowSize = options.WindowGiven,
            PlacementChanged = options.Frames > 0 ? null : placement => WindowMemory.Save(dataFolder, placement),
            DefaultFontPath = DefaultFont,
            FallbackFontPaths = FallbackFonts,
            ErrorScreenText = ErrorScreen.Texts,
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null,
            ConfigureRuntime = runtime =>
            {
                // Registered before the helpers below are started, so the services are in place by
                // the time those run.
                runtime.Services.Add(CreateServices(settings, dataFolder, runtime.RealTime));
                if (options.Autoplay)
                {
                    // Only posts the creation of the driver to the main loop; nothing plays until
                    // that loop runs.
                    Autoplay.Start(runtime);
                }
                // Any text that is not empty switches the mark on, even "0".
                if (Environment.GetEnvironmentVariable(FirstFrameMarkVariable) is { Length: > 0 })
                {
                    InteractiveMark.Start(runtime, stdout);
                }
                if (Environment.GetEnvironmentVariable(FrameStatsVariable) is { Length: > 0 })
                {
                    FrameStatsMark.Start(runtime, stdout, () => (hostRef?.FramesRun ?? 0, hostRef?.FramesPresented ?? 0),
                        () => hostRef?.ResidentTextureBytes ?? 0);
                }
            },
        };
        // Assigns both names at once: `host` owns the object and disposes it, `hostRef` lets the
        // callbacks reach it.
        using var host = hostRef = new MonoGameHost(hostOptions);
        if (Environment.GetEnvironmentVariable(FirstFrameMarkVariable) is { Length: > 0 })
        {
            // Attached before Run, or the first frame would be missed. The flush matters because a
            // measuring parent takes its time when the line arrives, and it compares the whole
            // line.
            host.FirstFramePresented += () =>
            {
                stdout.WriteLine("first-frame");
                stdout.Flush();
            };
        }
        try
        {
            host.Run();
        }
        catch (WindowUnavailableException e)
        {
            // An expected failure, so its message alone is enough. The general case below logs the
            // full exception and points the user to the log.
            VLLog.LogError(e.Message);
            stderr.WriteLine($"tintvale: {e.Message}");
            return ExitFailed;
        }
        catch (Exception e)
        {
            VLLog.LogError($"The game stopped on an unexpected error: {e}");
            stderr.WriteLine($"tintvale: the game stopped on an unexpected error: {e.Message} ({log.Details})");
            return ExitFailed;
        }
        // Run can also return normally after a fatal error, so this check is what turns that into
        // a failing exit code.
        if (host.FatalError is { } fatal)
        {
            stderr.WriteLine($"tintvale: the game cannot go on: {ErrorScreen.Describe(fatal)} ({log.Details}).");
            return ExitFailed;
        }
        if (hostOptions.ScreenshotPath is { } path)
        {
            // A run that ended without errors still fails if the requested picture was not saved,
            // so scripts can rely on the exit code.
            if (!host.ScreenshotSaved)
            {
                stderr.WriteLine($"tintvale: the screenshot could not be written to {path} ({log.Details}).");
                return ExitFailed;
            }
            stdout.WriteLine($"Screenshot written to {path}");
        }
        VLLog.LogMessage($"Tint Vale stopped after {host.FramesRun} frames");
        return ExitOk;
    }

    /// <summary>The SDK stand-ins of a windowed run: ads drawn in the window, reminders to the desktop while the game
    /// runs, unhandled exceptions of the process to the crash log.</summary>
    public static GameServices CreateServices(SdkSettings settings, string dataFolder, TimeProvider clock)
    {
        // One log serves the SDKs and the notification sinks, and the one clock passed in drives
        // both the SDKs and the services built on them.
        var log = PlatformSdkLog.Instance;
        var sdks = DesktopSdks.Create(settings, dataFolder, new AdOverlayPresenter(new Game.Services.Ads.AdOverlayTexts()), log,
            DesktopNotificationSinks.CreateDefault(log), time: clock);
        // Installed before the services are handed out, so exceptions from their later use are
        // already covered.
        sdks.AnalyticsCrash.InstallCrashHandlers();
        return new GameServices(sdks, clock);
    }

    /// <summary>
    /// An empty variable counts as unset: DISPLAY="" with the other two missing gives false.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));
}

namespace Tintvale.Platform.Runtime;

/// <summary>Application-level facts and requests of the current runtime.</summary>
public static class Application
{
    public static bool IsPlaying => GameRuntime.Current is { HasQuit: false };

    public static bool IsQuitting => GameRuntime.Current?.QuitRequested ?? false;

    public static bool IsFocused => GameRuntime.Current?.HasFocus ?? false;

    public static bool IsPaused => GameRuntime.Current?.IsPaused ?? false;

    /// <summary>The folder for player data (preferences, logs).</summary>
    public static string DataPath => GameRuntime.Require().DataFolder;

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => GameRuntime.Require().RequestQuit();

    /// <summary>Default data folder for this machine's platform (<see cref="DataFolderFor"/>).</summary>
    public static string DefaultDataFolder() =>
        DataFolderFor(CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Where each desktop keeps per-user application data: <c>%APPDATA%\Tint Vale</c> on Windows,
    /// <c>~/Library/Application Support/Tint Vale</c> on macOS, <c>$XDG_DATA_HOME/tintvale</c> (else
    /// <c>~/.local/share/tintvale</c>) elsewhere. Relative variables are ignored, as the XDG rules ask.</summary>
    public static string DataFolderFor(DesktopPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? Rooted(string name) => environment(name) is { } v && !string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : null;
        return platform switch
        {
            DesktopPlatform.Windows => Path.Combine(Rooted("APPDATA") ?? Path.Combine(home, "AppData", "Roaming"), "Tint Vale"),
            DesktopPlatform.MacOS => Path.Combine(home, "Library", "Application Support", "Tint Vale"),
            _ => Path.Combine(Rooted("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), "tintvale"),
        };
    }

    public static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;
}

/// <summary>The desktop families whose conventions the game follows (Linux stands for any freedesktop system).</summary>
public enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}

namespace Tintvale.Platform;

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

    /// <summary>Default data folder: $XDG_DATA_HOME/tintvale or ~/.local/share/tintvale.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tintvale");
    }
}

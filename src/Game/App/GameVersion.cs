using System.Reflection;

namespace Tintvale.Game.App;

/// <summary>The game's version, as set once for the whole build (<c>Directory.Build.props</c>).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The about line: name and version.</summary>
    public static string About => $"Tint Vale {Text}";
}

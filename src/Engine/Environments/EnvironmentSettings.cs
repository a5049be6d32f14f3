namespace Tintvale.Engine.Environments;

/// <summary>Where the style tooling writes its outputs; nothing reads it while the game runs.</summary>
public sealed class EnvironmentSettings
{
    public string ScriptsOutputFolder { get; init; } = "src/Engine/Environment";

    public string AssetsOutputPath { get; init; } = "assets/Resources/Environment";
}

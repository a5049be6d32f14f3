namespace Tintvale.Engine.Localizations;

/// <summary>Where the string-table tooling writes its outputs; nothing reads it while the game runs.</summary>
public sealed class LocalizationSettings
{
    public string ScriptsOutputFolder { get; init; } = "src/Engine/Localizations";

    public string AssetsOutputPath { get; init; } = "assets/Resources/Localizations";
}

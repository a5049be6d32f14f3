namespace Tintvale.Engine.Localizations;

/// <summary>One entry of a string table.</summary>
public sealed class LocalizedString
{
    public StringId Id { get; set; }

    public string Value { get; set; } = "";
}

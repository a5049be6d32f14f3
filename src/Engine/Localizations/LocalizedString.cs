namespace Tintvale.Engine.Localizations;

/// <summary>One entry of a string table. <see cref="Value"/> is the text, and for a text that shows a count also its
/// "other" plural form; <see cref="One"/>, <see cref="Few"/> and <see cref="Many"/> are the language's other forms,
/// where it has them (see <see cref="PluralRules"/>).</summary>
public sealed class LocalizedString
{
    public StringId Id { get; set; }

    public string Value { get; set; } = "";

    public string? One { get; set; }

    public string? Few { get; set; }

    public string? Many { get; set; }

    /// <summary>The form for <paramref name="category"/>, else <see cref="Value"/>.</summary>
    public string Form(PluralCategory category) => category switch
    {
        PluralCategory.One => One,
        PluralCategory.Few => Few,
        PluralCategory.Many => Many,
        _ => null,
    } ?? Value;
}

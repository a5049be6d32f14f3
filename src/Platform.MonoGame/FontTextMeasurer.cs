using System.Numerics;
using Tintvale.Platform.Rendering;

namespace Tintvale.Platform.MonoGame;

/// <summary>Measures text with the real fonts, at the requested size in world units, breaking lines as the renderer
/// does. Falls back to the approximate measurer when no font can be loaded.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly ApproximateTextMeasurer _fallback = new();
    private readonly List<string> _lines = new();

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));

    public Vector2 Measure(string text, string? fontPath, float fontSize, float? wrapWidth = null)
    {
        var system = _fonts.Get(fontPath);
        if (system is null || fontSize <= 0)
        {
            return _fallback.Measure(text, fontPath, fontSize, wrapWidth);
        }
        var font = system.GetFont(fontSize);
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, font.LineHeight);
        }
        _lines.Clear();
        TextLayout.BreakLines(text, s => font.MeasureString(s).X, wrapWidth, _lines);
        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, font.MeasureString(line).X);
        }
        return new Vector2(widest, _lines.Count * font.LineHeight);
    }
}

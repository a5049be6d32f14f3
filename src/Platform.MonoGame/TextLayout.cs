namespace Tintvale.Platform.MonoGame;

/// <summary>Line breaking shared by the renderer and the measurer, so what is measured is what is drawn.</summary>
public static class TextLayout
{
    /// <summary>Breaks <paramref name="text"/> at every '\n' and, when <paramref name="maxWidth"/> is given, at the
    /// spaces where a line would grow wider than it. A single word wider than the line keeps a line of its own.</summary>
    public static void BreakLines(string text, Func<string, float> measureWidth, float? maxWidth, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measureWidth);
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var rawLine in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth is not { } limit || limit <= 0 || measureWidth(rawLine) <= limit)
            {
                lines.Add(rawLine);
                continue;
            }
            var current = "";
            foreach (var word in rawLine.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measureWidth(candidate) > limit)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
    }
}

using System.Globalization;
using System.Text;

namespace Tintvale.Platform.Diagnostics;

/// <summary>
/// Text from outside (file contents, setting names, paths) on its way into the log: no control character reaches the
/// log, so such text can neither forge a line nor garble the terminal.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 200;

    /// <summary><paramref name="text"/> on one line: line breaks, other control characters and lone surrogates as
    /// \n, \t or \uXXXX escapes; cut to <paramref name="maxLength"/> characters with "…".</summary>
    public static string Escape(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null)
        {
            return "";
        }
        var limit = Math.Min(text.Length, Math.Max(0, maxLength));
        if (limit == text.Length && !NeedsEscape(text, allowLineBreaks: false))
        {
            return text;
        }
        var builder = new StringBuilder(limit + 16);
        for (var i = 0; i < limit; i++)
        {
            Append(builder, text, ref i, allowLineBreaks: false);
        }
        if (limit < text.Length)
        {
            builder.Append('…');
        }
        return builder.ToString();
    }

    /// <summary>A whole log entry: lines after the first are indented, so no line of it looks like the start of an
    /// entry, and control characters other than line breaks and tabs are escaped.</summary>
    public static string Entry(string? text)
    {
        if (text is null)
        {
            return "";
        }
        if (!NeedsEscape(text, allowLineBreaks: true) && !text.Contains('\n', StringComparison.Ordinal))
        {
            return text;
        }
        var builder = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                continue;
            }
            if (c is '\n' or '\r')
            {
                builder.Append(Environment.NewLine).Append("    ");
                // Indentation already there (stack traces) stays as it is.
                while (i + 1 < text.Length && text[i + 1] == ' ' && builder.Length > 0)
                {
                    i++;
                    builder.Append(' ');
                }
                continue;
            }
            Append(builder, text, ref i, allowLineBreaks: true);
        }
        return builder.ToString();
    }

    private static bool NeedsEscape(string text, bool allowLineBreaks)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) && !(allowLineBreaks && c is '\t'))
            {
                return true;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
            {
                return true;
            }
        }
        return false;
    }

    private static void Append(StringBuilder builder, string text, ref int i, bool allowLineBreaks)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            builder.Append(c).Append(text[++i]);
            return;
        }
        switch (c)
        {
            case '\t' when allowLineBreaks:
                builder.Append(c);
                return;
            case '\n':
                builder.Append("\\n");
                return;
            case '\r':
                builder.Append("\\r");
                return;
            case '\t':
                builder.Append("\\t");
                return;
        }
        if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
        {
            builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            return;
        }
        builder.Append(c);
    }
}

/*
 * Checks that text from outside cannot break the line structure of the log. The first two tests
 * call LogText.Escape directly, and the third sends a message and an exception through
 * TextWriterLogSink and inspects the lines that come out.
 */
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.Tests;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("bell\u0007 esc\u001b del\u007f", "bell\\u0007 esc\\u001B del\\u007F")]
    [InlineData("pair \ud83c\udf0a kept", "pair \ud83c\udf0a kept")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    public void Escape_keeps_text_on_one_line_without_control_characters(string text, string expected) =>
        Assert.Equal(expected, LogText.Escape(text));

    [Fact]
    public void Escape_shows_lone_surrogates_as_escapes_and_cuts_long_text()
    {
        // Built in code: attribute arguments cannot carry a lone surrogate.
        Assert.Equal("lone \\uD800 and \\uDC00", LogText.Escape("lone " + (char)0xD800 + " and " + (char)0xDC00));
        // The ellipsis comes on top of the limit: three characters are kept, so the result is four
        // long.
        Assert.Equal("abc…", LogText.Escape("abcdef", 3));
    }

    [Fact]
    public void A_message_or_exception_cannot_forge_an_entry_of_its_own_in_the_log()
    {
        var text = new StringWriter();
        var sink = new TextWriterLogSink(text, withTimestamps: true);

        sink.Write(LogLevel.Warning, "setting 'x\n2026-01-01 00:00:00.000 error: forged' \u001b[2J is ignored",
            new InvalidDataException("bad\r\nfake entry"));

        var lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The message and the exception text each contain one line break, giving two lines each.
        // The exception was never thrown, so no stack trace adds more.
        Assert.Equal(4, lines.Length);
        // Only the first line reads as an entry (a time stamp first); the forged ones are indented continuations.
        Assert.Single(lines, line => System.Text.RegularExpressions.Regex.IsMatch(line, @"^\d{4}-\d\d-\d\d "));
        Assert.StartsWith("    2026-01-01", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("    fake entry", lines[3], StringComparison.Ordinal);
        // Split has already consumed the sink's own line ends, so a control character found here
        // could only come from the message or the exception.
        Assert.All(lines, line => Assert.DoesNotContain(line, char.IsControl));
        Assert.Contains("\\u001B[2J", lines[1], StringComparison.Ordinal);
    }
}

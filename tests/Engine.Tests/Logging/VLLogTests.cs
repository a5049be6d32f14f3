/*
 * Checks what VLLog writes in development and release builds, and how TextWriterLogSink lays out a
 * log file. Capture swaps the static PlatformLog sink and build flag, runs the given writes and
 * puts both back. Because that state belongs to the whole process, the tests sit in a collection
 * that does not run in parallel with others.
 */
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Engine.Tests.Logging;

/// <summary>
/// Other test classes that touch process-wide state, such as those starting a headless host, can
/// join through Name.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "VLLog sink";
}

[Collection(ProcessLogCollection.Name)]
public class VLLogTests
{
    private static List<(LogLevel Level, string Text)> Capture(bool development, Action write)
    {
        var sink = new RecordingLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        var wasDevelopment = PlatformLog.IsDevelopmentBuild;
        PlatformLog.IsDevelopmentBuild = development;
        try
        {
            write();
        }
        finally
        {
            // Restored in finally, so a throwing write cannot leave later tests with this sink or
            // build flag.
            PlatformLog.Sink = previous;
            PlatformLog.IsDevelopmentBuild = wasDevelopment;
        }

        return [.. sink.Entries.Select(e => (e.Level, e.Message))];
    }

    /// <summary>
    /// The order matters, because the tests check entries by position.
    /// </summary>
    private static void WriteEveryKind()
    {
        VLLog.LogMessage("message");
        VLLog.LogPublicMessage("public message");
        VLLog.LogWarning("warning");
        VLLog.LogPublicWarning("public warning");
        VLLog.LogError("error");
        VLLog.LogError(new InvalidOperationException("boom"));
    }

    [Fact]
    public void Development_builds_write_everything_with_the_prefix()
    {
        var entries = Capture(development: true, WriteEveryKind);
        Assert.Equal(
            [
                (LogLevel.Info, "[VL] message"),
                (LogLevel.Info, "[VL] public message"),
                (LogLevel.Warning, "[VL] warning"),
                (LogLevel.Warning, "[VL] public warning"),
                (LogLevel.Error, "[VL] error"),
            ],
            entries.Take(5));
        // The exception entry has no "[VL]" prefix, and just its start is compared because more
        // text may follow.
        Assert.StartsWith("System.InvalidOperationException: boom", entries[5].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Release_builds_write_only_public_messages_and_errors()
    {
        var entries = Capture(development: false, WriteEveryKind);
        Assert.Equal(
            ["[VL] public message", "[VL] public warning", "[VL] error"],
            entries.Take(3).Select(e => e.Text));
        // Two public entries and two errors remain of the six calls.
        Assert.Equal(4, entries.Count);
        Assert.Equal(LogLevel.Error, entries[3].Level);
    }

    [Fact]
    public void A_file_sink_appends_tagged_lines_and_survives_a_closed_writer()
    {
        // The folder does not exist yet, so AppendToFile has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"vllog-{Guid.NewGuid():N}", "game.log");
        try
        {
            using (var sink = TextWriterLogSink.AppendToFile(path))
            {
                sink.Write(LogLevel.Info, "[VL] one", null);
                sink.Write(LogLevel.Error, "[VL] two", new InvalidOperationException("boom"));
                // The overload with a LogOption adds a stack trace, which begins at lines[4]. The
                // exception above was never thrown, so it takes a single line.
                sink.Write(LogLevel.Warning, "three", null, LogOption.Default);
            }

            var lines = File.ReadAllLines(path);
            Assert.EndsWith(" [VL] one", lines[0], StringComparison.Ordinal);
            Assert.EndsWith(" error: [VL] two", lines[1], StringComparison.Ordinal);
            Assert.Equal("System.InvalidOperationException: boom", lines[2]);
            Assert.EndsWith(" warning: three", lines[3], StringComparison.Ordinal);
            // The trace starts at the caller: the logging frames are hidden.
            Assert.Contains(nameof(A_file_sink_appends_tagged_lines_and_survives_a_closed_writer), lines[4], StringComparison.Ordinal);

            // A disposed StringWriter throws when written to; the sink must swallow that.
            var closed = new StringWriter();
            var orphan = new TextWriterLogSink(closed);
            closed.Dispose();
            orphan.Write(LogLevel.Error, "lost", null); // must not throw
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}

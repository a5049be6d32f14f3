using Tintvale.Engine.Logging;

namespace Tintvale.Engine.Tests.Logging;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "VLLog sink";
}

[Collection(ProcessLogCollection.Name)]
public class VLLogTests
{
    private static List<LogEntry> Capture(bool development, Action write)
    {
        var sink = new RecordingLogSink();
        var previous = VLLog.SetSink(sink);
        var wasDevelopment = VLLog.IsLoggerActive;
        VLLog.SetDevelopmentBuild(development);
        try
        {
            write();
        }
        finally
        {
            VLLog.SetSink(previous);
            VLLog.SetDevelopmentBuild(wasDevelopment);
        }

        return [.. sink.Entries];
    }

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
                new LogEntry(LogLevel.Information, "[VL] message"),
                new LogEntry(LogLevel.Information, "[VL] public message"),
                new LogEntry(LogLevel.Warning, "[VL] warning"),
                new LogEntry(LogLevel.Warning, "[VL] public warning"),
                new LogEntry(LogLevel.Error, "[VL] error"),
            ],
            entries.Take(5));
        Assert.StartsWith("System.InvalidOperationException: boom", entries[5].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Release_builds_write_only_public_messages_and_errors()
    {
        var entries = Capture(development: false, WriteEveryKind);
        Assert.Equal(
            ["[VL] public message", "[VL] public warning", "[VL] error"],
            entries.Take(3).Select(e => e.Text));
        Assert.Equal(4, entries.Count);
        Assert.Equal(LogLevel.Error, entries[3].Level);
    }

    [Fact]
    public void A_file_sink_appends_tagged_lines_and_survives_a_closed_writer()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vllog-{Guid.NewGuid():N}", "game.log");
        try
        {
            using (var sink = TextWriterLogSink.AppendToFile(path))
            {
                sink.Write(LogLevel.Information, "[VL] one", LogOption.NoStacktrace);
                sink.Write(LogLevel.Error, "[VL] two", LogOption.NoStacktrace);
            }

            var lines = File.ReadAllLines(path);
            Assert.EndsWith(" [VL] one", lines[0], StringComparison.Ordinal);
            Assert.EndsWith(" error: [VL] two", lines[1], StringComparison.Ordinal);

            var closed = new StringWriter();
            var orphan = new TextWriterLogSink(closed);
            closed.Dispose();
            orphan.Write(LogLevel.Error, "lost", LogOption.NoStacktrace); // must not throw
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}

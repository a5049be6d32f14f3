/*
 * Checks the log that stores one JSON object per line, and the analytics, social and attribution
 * back ends that record events in files of that form. Each test writes to its own temporary
 * folder, then reads the files back from disk and compares the text or the parsed JSON. Most use a
 * clock fixed at one instant, which makes timestamps predictable; where the time does not matter,
 * WithoutTime cuts it out of each line. Further tests cover rotation, parallel writers, failing
 * writes, the analytics switch and the crash log.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Tintvale.Sdk.AnalyticsCrash;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.SocialEvents;

namespace Tintvale.Sdk.Tests;

public sealed class AnalyticsBackEndTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly RecordingLog _log = new();
    /// <summary>
    /// The 250 ms are there to show up as the ".250Z" ending that the tests look for.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 22, 9, 30, 15, 250, TimeSpan.Zero));

    /// <summary>
    /// Runs after the test method, whose using declarations have closed their logs by then.
    /// </summary>
    public void Dispose() => _data.Dispose();

    [Fact]
    public void Each_line_is_one_json_object_with_time_event_and_params()
    {
        using var file = new JsonLinesLog(_data.File("events.jsonl"), _log, _time);
        file.Append("level_start", w =>
        {
            w.WriteStartObject();
            w.WriteString("level_id", "1");
            w.WriteEndObject();
        });
        // With no callback to write parameters, the line still gets an empty object, as checked
        // below.
        file.Append("n_day_3", null);
        // A raw quote or line break in the name would spoil the format; the count of three lines
        // shows that both are escaped.
        file.Append("emoji \"quoted\"\n", w => JsonValues.WriteStringMap(w, new Dictionary<string, string> { ["text"] = "✨ 🎁" }));

        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(3, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(["time", "event", "params"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2026-12-22T09:30:15.250Z", first.GetProperty("time").GetString());
        Assert.Equal("level_start", first.GetProperty("event").GetString());
        Assert.Equal("1", first.GetProperty("params").GetProperty("level_id").GetString());
        Assert.Equal("{}", JsonDocument.Parse(lines[1]).RootElement.GetProperty("params").GetRawText());
        var third = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal("emoji \"quoted\"\n", third.GetProperty("event").GetString());
        Assert.Equal("✨ 🎁", third.GetProperty("params").GetProperty("text").GetString());
        // Looks at the raw line, not the parsed value: the character must be stored as itself and
        // not as an escape sequence.
        Assert.Contains("✨", lines[2]);
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_three_older_files()
    {
        // A line takes about 70 bytes, so 200 lines come to some 14,000, while the current file
        // and three older ones hold 4,000 at most. Old lines must therefore be dropped, not just
        // moved.
        using var file = new JsonLinesLog(_data.File("events.jsonl"), _log, _time, maxBytes: 1000, keepFiles: 3);
        for (var i = 0; i < 200; i++)
        {
            // Four digits throughout keep the lines equally long.
            file.Append("e", w => JsonValues.WriteStringMap(w, new Dictionary<string, string> { ["n"] = i.ToString("D4") }));
        }

        // A higher number means an older file, so this runs from oldest to newest.
        string[] kept = [file.RotatedPath(3), file.RotatedPath(2), file.RotatedPath(1), file.Path];
        Assert.All(kept, path => Assert.InRange(new FileInfo(path).Length, 1, 1000));
        Assert.False(File.Exists(file.RotatedPath(4)));

        // Oldest to newest, the kept files hold one unbroken run of lines ending with the last one written.
        var numbers = kept.SelectMany(File.ReadAllLines)
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("n").GetString()!))
            .ToArray();
        Assert.Equal(199, numbers[^1]);
        // A line lost or doubled at a rotation would break the run. Where it starts is left open,
        // since that depends on how many lines fit in a file.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void Concurrent_writers_never_mix_lines()
    {
        using var file = new JsonLinesLog(_data.File("events.jsonl"), _log, _time, maxBytes: 20_000);
        // The writes add up to well over the 20,000-byte cap, so files rotate while other threads
        // are still writing.
        Parallel.For(0, 2000, i => file.Append($"event_{i}", w => JsonValues.Write(w, new string('x', i % 50))));

        // The oldest lines may be gone after rotation, so the test does not expect 2,000 of them.
        // It checks that each survivor parses and, since event names are unique, that none was
        // written twice.
        var all = new[] { file.RotatedPath(3), file.RotatedPath(2), file.RotatedPath(1), file.Path }
            .Where(File.Exists).SelectMany(File.ReadAllLines).ToArray();
        Assert.All(all, line => Assert.StartsWith("event_", JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()));
        Assert.Equal(all.Length, all.Distinct().Count());
    }

    [Fact]
    public void A_write_that_fails_is_swallowed_with_one_warning()
    {
        // A directory where the file should be: every open fails.
        Directory.CreateDirectory(_data.File("events.jsonl"));
        using var file = new JsonLinesLog(_data.File("events.jsonl"), _log, _time);

        file.Append("a", null);
        // An exception from the caller's own callback must not escape from Append either.
        file.Append("b", w => throw new InvalidOperationException("bad params"));
        file.Append("c", null);

        // Three failed writes, one warning: a broken log must not flood the game's own.
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void Each_back_end_writes_the_event_as_its_sdk_receives_it()
    {
        using var insights = new DesktopAnalyticsCrash(_data.Path, true, _log, _time);
        using var social = new DesktopSocialAppEvents(_data.Path, true, _log, _time);
        using var attribution = new DesktopAttribution(_data.Path, true, _log, _time);

        insights.LogEvent("level_start", new AnalyticsParameter("level_id", "5"), new AnalyticsParameter("success", "True"));
        insights.LogEvent("n_day_3");
        // Social events keep their types, so 5 and true appear without quotes, whereas the
        // analytics parameters above are strings.
        social.LogAppEvent("level_start", null, new Dictionary<string, object?> { ["level_id"] = 5, ["success"] = true, ["placement"] = "banner_game" });
        // Missing parameters are written as null here and for attribution, but as an empty object
        // by the analytics back end.
        social.LogAppEvent("n_day_3", null, null);
        // The value follows the parameters and is written just when one is given: the two social
        // events above have no "value" property.
        social.LogAppEvent("purchase", 2.5f, new Dictionary<string, object?>());
        attribution.SendEvent("level_start", new Dictionary<string, string> { ["level_id"] = "5" });
        attribution.SendEvent("n_day_3", null);

        Assert.Equal(
            [
                """{"event":"level_start","params":{"level_id":"5","success":"True"}}""",
                """{"event":"n_day_3","params":{}}""",
            ],
            WithoutTime(insights.FilePath!));
        Assert.Equal(
            [
                """{"event":"level_start","params":{"level_id":5,"success":true,"placement":"banner_game"}}""",
                """{"event":"n_day_3","params":null}""",
                """{"event":"purchase","params":{},"value":2.5}""",
            ],
            WithoutTime(social.FilePath!));
        Assert.Equal(
            [
                """{"event":"level_start","params":{"level_id":"5"}}""",
                """{"event":"n_day_3","params":null}""",
            ],
            WithoutTime(attribution.FilePath!));
        // Each back end has a file of its own in the shared folder.
        Assert.Equal(
            ["analytics-crash.jsonl", "attribution.jsonl", "social-events.jsonl"],
            Directory.GetFiles(AnalyticsFolder.In(_data.Path)).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Attribution_records_ad_revenue_only_once_its_module_has_started()
    {
        using var attribution = new DesktopAttribution(_data.Path, true, _log, _time);
        var revenue = new AdRevenueData("DesktopDemo", MediationNetwork.DesktopAdMediation, "USD", 0.0);
        var extra = new Dictionary<string, string> { ["country"] = "GB", ["ad_unit"] = "interstitial" };

        attribution.LogAdRevenue(revenue, extra);
        // The second early call is dropped like the first but adds no warning, and no file is
        // created for either.
        attribution.LogAdRevenue(revenue, extra);
        Assert.Single(_log.Warnings);
        Assert.False(File.Exists(attribution.FilePath));

        attribution.Init("0000000000000000000000", "0000000000");
        attribution.Start();
        attribution.StartAdRevenue();
        attribution.LogAdRevenue(revenue, extra);
        Assert.True(attribution.IsStarted);
        // Exactly one line: revenue reported before the start is not kept and written later.
        Assert.Equal(
            ["""{"event":"ad_revenue","params":{"monetization_network":"DesktopDemo","mediation_network":"DesktopAdMediation","currency":"USD","revenue":0,"additional_parameters":{"country":"GB","ad_unit":"interstitial"}}}"""],
            WithoutTime(attribution.FilePath!));
    }

    [Fact]
    public async Task With_analytics_off_no_back_end_writes_anything()
    {
        using var insights = new DesktopAnalyticsCrash(_data.Path, false, _log, _time);
        using var social = new DesktopSocialAppEvents(_data.Path, false, _log, _time, TimeSpan.Zero);
        using var attribution = new DesktopAttribution(_data.Path, false, _log, _time);

        // The dependency check still answers Available with analytics off, so start-up code
        // waiting for it can go on.
        Assert.Equal(DependencyStatus.Available, await insights.CheckAndFixDependenciesAsync());
        insights.LogEvent("level_start", new AnalyticsParameter("level_id", "1"));
        insights.LogEvent("n_day_3");
        social.LogAppEvent("level_start", null, null);
        attribution.Init("k", "1");
        attribution.Start();
        attribution.StartAdRevenue();
        attribution.SendEvent("impression", new Dictionary<string, string>());
        // The module has been started by now, so it is the switch that stops this record, not a
        // missing start.
        attribution.LogAdRevenue(new AdRevenueData("n", MediationNetwork.DesktopAdMediation, "USD", 0), null);

        // The data folder stays empty: not even the analytics subfolder may be created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data.Path));
        Assert.Null(insights.FilePath);
    }

    [Fact]
    public async Task Sdk_starts_answer_off_the_calling_thread()
    {
        using var insights = new DesktopAnalyticsCrash(_data.Path, true, _log);
        // No fake clock is passed here: nothing would advance it, and the 10 ms delay would not
        // end.
        using var social = new DesktopSocialAppEvents(_data.Path, true, _log, initDelay: TimeSpan.FromMilliseconds(10));
        var caller = Environment.CurrentManagedThreadId;
        var initThread = new TaskCompletionSource<int>();

        social.Init(() => initThread.TrySetResult(Environment.CurrentManagedThreadId));

        Assert.NotEqual(caller, await Wait.For(initThread.Task));
        Assert.True(social.IsInitialized);
        Assert.Equal(DependencyStatus.Available, await insights.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void Crashes_are_appended_to_the_crash_log_which_is_capped()
    {
        // Analytics is switched off, yet crashes are still recorded: the crash log does not depend
        // on that switch.
        using var crash = new DesktopAnalyticsCrash(_data.Path, false, _log, _time, crashLogMaxBytes: 4000);
        crash.RecordException(MakeException("first failure"));
        var text = File.ReadAllText(crash.CrashLogPath);
        Assert.Contains("2026-12-22T09:30:15.250Z reported", text);
        Assert.Contains("System.InvalidOperationException: first failure", text);
        // The method name comes from the stack trace, so this shows that the trace is written
        // along with the message.
        Assert.Contains(nameof(MakeException), text);

        for (var i = 0; i < 30; i++)
        {
            crash.WriteCrash("unhandled", MakeException($"failure {i}"));
        }

        Assert.InRange(new FileInfo(crash.CrashLogPath).Length, 1, 4000);
        // Reading the length throws if the file is missing, so this also proves that the full log
        // was moved to ".1".
        Assert.InRange(new FileInfo(crash.CrashLogPath + ".1").Length, 1, 4000);
        // The newest crash must be in the current file, not in the one moved aside.
        Assert.Contains("failure 29", File.ReadAllText(crash.CrashLogPath));
    }

    /// <summary>
    /// Throws and catches the exception because it gets a stack trace only when thrown; one merely
    /// constructed would have none to log.
    /// </summary>
    private static Exception MakeException(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    /// <summary>
    /// Returns each line without its time, after checking that it had one. The other properties are
    /// joined again from their raw JSON, so their order and number format stay as written and the
    /// tests can compare plain text, such as 2.5 or 0.
    /// </summary>
    private static string[] WithoutTime(string path) => File.ReadAllLines(path)
        .Select(line =>
        {
            var root = JsonDocument.Parse(line).RootElement;
            Assert.True(root.TryGetProperty("time", out _));
            return "{" + string.Join(",", root.EnumerateObject().Where(p => p.Name != "time").Select(p => p.ToString())) + "}";
        })
        .ToArray();
}

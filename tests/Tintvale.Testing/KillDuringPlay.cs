using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Tintvale.Testing;

/// <summary>What a series of kills showed.</summary>
public sealed record KillReport(int Kills, int KillsBeforeFirstFrame, int KillsJustAfterSave, int RunsWithSaves, int KillsDuringSave,
    int SavesSeen, int LastCompletedLevel, TimeSpan Elapsed)
{
    public override string ToString() =>
        $"{Kills} kills ({KillsBeforeFirstFrame} during start-up, {KillsJustAfterSave} within 60 ms of a save, " +
        $"{KillsDuringSave} between a save's start and its end), " +
        $"{SavesSeen} saves in {RunsWithSaves} runs, reached level {LastCompletedLevel + 1}, {Elapsed.TotalSeconds:0} s";
}

/// <summary>
/// The game played by <c>--autoplay</c> and SIGKILLed at random moments, again and again on one data folder. The game's
/// save journal (a test mode of the executable) says, at the end of each frame, what it holds and when the store has
/// made it durable; every start after a kill must load exactly the last durable values, or those of a save that was
/// under way when the kill came. Older values mean lost progress; values never journaled mean a damaged file.
/// </summary>
public static class KillDuringPlay
{
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(60);

    /// <summary>The kills shared among <paramref name="lanes"/> series run side by side, each on its own data folder.</summary>
    public static KillReport RunLanes(string folder, int kills, int lanes, int seed, TimeSpan maxPlay, Action<string>? progress = null)
    {
        lanes = Math.Clamp(lanes, 1, Math.Max(1, kills));
        var clock = Stopwatch.StartNew();
        var reports = Enumerable.Range(0, lanes)
            .Select(lane => Task.Factory.StartNew(() => Run(Path.Combine(folder, $"lane-{lane}"), kills / lanes + (lane < kills % lanes ? 1 : 0),
                seed + lane, maxPlay, progress is null ? null : line => progress($"lane {lane}: {line}")), TaskCreationOptions.LongRunning))
            .ToArray();
        try
        {
            Task.WaitAll(reports);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            throw e.InnerExceptions[0];
        }
        var all = reports.Select(r => r.Result).ToList();
        return new KillReport(all.Sum(r => r.Kills), all.Sum(r => r.KillsBeforeFirstFrame), all.Sum(r => r.KillsJustAfterSave),
            all.Sum(r => r.RunsWithSaves), all.Sum(r => r.KillsDuringSave), all.Sum(r => r.SavesSeen), all.Max(r => r.LastCompletedLevel),
            clock.Elapsed);
    }

    /// <param name="rollBackOnce">Puts an older preference file back after one kill, to show that the check sees it
    /// (the series then must fail at the next start).</param>
    public static KillReport Run(string dataFolder, int kills, int seed, TimeSpan maxPlay, Action<string>? progress = null,
        bool rollBackOnce = false)
    {
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(dataFolder);
        var prefs = Path.Combine(dataFolder, "prefs.tvkv");
        HashSet<string>? allowed = null;
        string allowedWhy = "";
        int beforeFirstFrame = 0, justAfterSave = 0, runsWithSaves = 0, duringSave = 0, saves = 0;
        byte[]? olderFile = null;
        var rolledBack = false;
        for (var run = 0; run <= kills; run++)
        {
            var journalPath = Path.Combine(dataFolder, $"journal-{run:000}.jsonl");
            var start = GameProcess.StartInfo(null, ["--data-dir", dataFolder, "--autoplay", "--window", "270x480"]);
            // No X server needed, and cheap frames, so series can run side by side: SDL's offscreen driver, a small
            // window, two rendering threads, a silent sound device.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["SDL_VIDEODRIVER"] = "offscreen";
            start.Environment["LP_NUM_THREADS"] = "2";
            SilentSound.Apply(start);
            start.Environment["TINTVALE_FIRST_FRAME_MARK"] = "1";
            start.Environment["TINTVALE_SAVE_JOURNAL"] = journalPath;
            var started = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException("tintvale did not start.");
            var stderr = new StringBuilder();
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
            process.BeginErrorReadLine();
            var firstFrame = process.StandardOutput.ReadLineAsync();
            try
            {
                // Mostly during play; sometimes while the game is still starting.
                var early = run < kills && random.Next(100) < 15;
                if (early)
                {
                    Thread.Sleep(random.Next(50, 900));
                    beforeFirstFrame += firstFrame.IsCompleted ? 0 : 1;
                }
                else
                {
                    if (!firstFrame.Wait(s_startLimit) || firstFrame.Result != "first-frame")
                    {
                        throw new InvalidOperationException($"start {run} presented no frame within {s_startLimit.TotalSeconds} s: {stderr}");
                    }
                }

                var journal = ReadJournal(journalPath);
                if (allowed is not null && journal.Count > 0)
                {
                    var loaded = journal[0];
                    if (loaded.Kind != "loaded" || !allowed.Contains(loaded.State))
                    {
                        throw new KillCheckException(
                            $"start {run} loaded {loaded.State}; after kill {run - 1} only these were possible ({allowedWhy}):\n  " +
                            string.Join("\n  ", allowed));
                    }
                }
                if (run == kills)
                {
                    break;
                }
                if (!early)
                {
                    if (random.Next(100) < 55)
                    {
                        // Right after a save: within a few frames of the moment the game counts it as kept.
                        WaitForSave(journalPath, journal.Count, s_startLimit);
                        Thread.Sleep(random.Next(0, 60));
                        justAfterSave++;
                    }
                    else
                    {
                        Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * maxPlay.TotalMilliseconds));
                    }
                }
            }
            finally
            {
                if (!process.HasExited)
                {
                    process.Kill(); // SIGKILL: no exit handler, no final flush
                }
                process.WaitForExit();
            }

            var lines = ReadJournal(journalPath);
            if (lines.Count > 0)
            {
                (allowed, allowedWhy) = Possible(lines);
                var savesHere = lines.Count(l => l.Kind == "saved");
                saves += savesHere;
                runsWithSaves += savesHere > 0 ? 1 : 0;
                duringSave += lines[^1].Kind == "saving" ? 1 : 0;
            }
            if (Directory.GetFiles(dataFolder, "prefs.tvkv.corrupt-*").Length > 0)
            {
                throw new KillCheckException($"kill {run} left a damaged preference file");
            }
            if (rollBackOnce && !rolledBack && olderFile is not null && lines.Any(l => l.Kind == "saved"))
            {
                File.WriteAllBytes(prefs, olderFile);
                rolledBack = true;
            }
            olderFile = File.Exists(prefs) ? File.ReadAllBytes(prefs) : olderFile;
            progress?.Invoke($"kill {run + 1}/{kills} after {started.Elapsed.TotalSeconds:0.0} s: {(lines.Count == 0 ? "no journal yet" : lines[^1].Kind + " " + lines[^1].State)}");
        }

        var last = ReadJournal(Path.Combine(dataFolder, $"journal-{kills:000}.jsonl")).FirstOrDefault();
        var level = last is null ? -1 : LastCompletedLevel(last.Values);
        return new KillReport(kills, beforeFirstFrame, justAfterSave, runsWithSaves, duringSave, saves, level, clock.Elapsed);
    }

    private static void WaitForSave(string journalPath, int linesBefore, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until && ReadJournal(journalPath).Skip(linesBefore).All(l => l.Kind != "saved"))
        {
            Thread.Sleep(5);
        }
    }

    /// <summary>The states a start may load after the kill that ended this journal: the last durable one, and any that
    /// was being saved after it.</summary>
    private static (HashSet<string> States, string Why) Possible(List<JournalLine> lines)
    {
        var lastDurable = lines.FindLastIndex(l => l.Kind is "saved" or "loaded");
        var states = new HashSet<string>(StringComparer.Ordinal) { lines[lastDurable].State };
        for (var i = lastDurable + 1; i < lines.Count; i++)
        {
            states.Add(lines[i].State);
        }
        var why = $"last durable: {lines[lastDurable].Kind} at frame {lines[lastDurable].Frame}" +
            (lastDurable < lines.Count - 1 ? $", then {lines.Count - 1 - lastDurable} save(s) under way" : "");
        return (states, why);
    }

    private sealed record JournalLine(string Kind, long Frame, Dictionary<string, string> Values)
    {
        public string State => string.Join(' ', Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
    }

    private static List<JournalLine> ReadJournal(string path)
    {
        var lines = new List<JournalLine>();
        if (!File.Exists(path))
        {
            return lines;
        }
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        while (reader.ReadLine() is { } line)
        {
            try
            {
                var e = JsonDocument.Parse(line).RootElement;
                lines.Add(new JournalLine(e.GetProperty("kind").GetString()!, e.GetProperty("frame").GetInt64(),
                    e.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!)));
            }
            catch (JsonException)
            {
                // A line cut by the kill itself: the kill came before that line was out, so it claims nothing.
                break;
            }
        }
        return lines;
    }

    private static int LastCompletedLevel(Dictionary<string, string> values) =>
        values.TryGetValue("vl-tv-f-g-last-completed-level-index", out var v) && v.StartsWith("i:", StringComparison.Ordinal)
            ? int.Parse(v[2..], System.Globalization.CultureInfo.InvariantCulture)
            : -1;
}

public sealed class KillCheckException(string message) : Exception(message);

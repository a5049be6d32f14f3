/*
 * Runs child processes that write to a key-value store file, kills them part-way and inspects what
 * is left on disk. RunAndReport picks the number of workers and turns the outcome into an exit
 * code. Run shares a countdown of kills among the workers, and KillOnce starts one child, follows
 * its acknowledgements and kills it. Check then opens the file in this process and compares it
 * with the last acknowledgement. The log sink is replaced while the workers run, so errors logged
 * in this process also count as failures.
 */
using System.Diagnostics;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Storage;
using Tintvale.Probe;

namespace Tintvale.Testing;

/// <summary>
/// Starts store-writer children and SIGKILLs each at a random moment of its 1,000 writes, then checks that the file is
/// readable and holds a consistent snapshot no older than one frame before the last acknowledged write.
/// </summary>
public static class KillProof
{
    /// <summary>
    /// Kills counts children that the kill really ended, while Runs also counts children that
    /// finished first and had to be replaced.
    /// </summary>
    public sealed record Outcome(int Kills, int Runs, List<string> Failures, TimeSpan Elapsed, int MinLast, int MaxLast);

    public static int RunAndReport(int kills)
    {
        var outcome = Run(kills, Math.Clamp(Environment.ProcessorCount, 2, 8));
        Console.WriteLine($"Kill proof: {outcome.Kills} kills in {outcome.Runs} runs, {outcome.Elapsed.TotalSeconds:0.0} s; "
            + $"value at kill ranged {outcome.MinLast}..{outcome.MaxLast}; failures: {outcome.Failures.Count}");
        foreach (var f in outcome.Failures)
        {
            Console.WriteLine("  " + f);
        }
        // The result serves as a process exit code: 0 needs both an empty failure list and the
        // full number of kills.
        return outcome.Failures.Count == 0 && outcome.Kills >= kills ? 0 : 1;
    }

    /// <summary>Runs until <paramref name="kills"/> children were killed, <paramref name="parallel"/> at a time.</summary>
    public static Outcome Run(int kills, int parallel, string? benchDll = null)
    {
        benchDll ??= Path.Combine(AppContext.BaseDirectory, "tintvale-probe.dll");
        var root = Path.Combine(Path.GetTempPath(), "tv-killproof-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var failures = new List<string>();
        var remaining = kills;
        var runs = 0;
        var lasts = new List<int>();
        var sw = Stopwatch.StartNew();
        var previousSink = PlatformLog.Sink;
        var sink = new RecordingLogSink();
        PlatformLog.Sink = sink;
        try
        {
            var workers = Enumerable.Range(0, parallel).Select(w => Task.Run(() =>
            {
                // A fixed seed per worker repeats its sequence of random draws, though process
                // timing still differs between runs.
                var random = new Random(1000 + w);
                // Each successful decrement claims one kill. With 3 kills the workers get 2, 1 and
                // 0, and the next one gets -1 and stops.
                while (Interlocked.Decrement(ref remaining) >= 0)
                {
                    var file = Path.Combine(root, $"w{w}-{Guid.NewGuid():N}.tvkv");
                    var killed = false;
                    // A child that finished before the kill does not use up the claim; another is
                    // started until one is really killed.
                    while (!killed)
                    {
                        Interlocked.Increment(ref runs);
                        var result = KillOnce(benchDll, file, random);
                        killed = result.Killed;
                        // This one lock guards both lists, failures and lasts. A failure counts
                        // even when the child ended by itself.
                        lock (failures)
                        {
                            if (result.Failure is not null)
                            {
                                failures.Add(result.Failure);
                            }
                            if (killed)
                            {
                                lasts.Add(result.LastOnDisk);
                            }
                        }
                        // The next attempt reuses this path, so a leftover file would give its
                        // child old values to start from.
                        File.Delete(file);
                    }
                }
            })).ToArray();
            Task.WaitAll(workers);
        }
        finally
        {
            PlatformLog.Sink = previousSink;
            Directory.Delete(root, recursive: true);
        }
        foreach (var e in sink.Entries.Where(e => e.Level == LogLevel.Error))
        {
            failures.Add("logged: " + e.Message);
        }
        // With no kills, DefaultIfEmpty makes both the lowest and the highest value 0 instead of
        // letting Min and Max throw.
        return new Outcome(lasts.Count, runs, failures, sw.Elapsed, lasts.DefaultIfEmpty().Min(), lasts.DefaultIfEmpty().Max());
    }

    private readonly record struct Attempt(bool Killed, string? Failure, int LastOnDisk);

    private static Attempt KillOnce(string benchDll, string file, Random random)
    {
        // The upper bound is exclusive, so this draws 0 to 1000: 0 kills at "ready", before any
        // acknowledgement is seen, and 1000 waits for the last write.
        var killAfter = random.Next(0, 1001);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(benchDll);
        psi.ArgumentList.Add("store-writer");
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add("1000");
        using var child = Process.Start(psi)!;
        // The output is thrown away, but it must be read: a full error pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var lastAck = 0;
        var killed = false;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                lastAck = int.Parse(line.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
            }
            var ready = line == "ready";
            // Without the lastAck > 0 test, a killAfter of 0 would match whatever line came first,
            // even one before "ready".
            if ((ready && killAfter == 0) || (lastAck > 0 && lastAck >= killAfter))
            {
                // A little extra jitter so kills land anywhere inside a frame, including inside the file write.
                var spin = random.Next(0, 2000);
                for (var s = 0; s < spin; s++)
                {
                    Thread.SpinWait(50);
                }
                try
                {
                    child.Kill(entireProcessTree: true);
                    killed = true;
                }
                catch (InvalidOperationException)
                {
                    // Already gone.
                }
                break;
            }
        }
        child.WaitForExit();
        // Exit code 0 means the child completed its writes before the kill took effect, so the
        // attempt does not count as a kill.
        if (killed && child.ExitCode == 0)
        {
            killed = false;
        }
        // Any acks still buffered were printed before the kill: they count too.
        var rest = child.StandardOutput.ReadToEnd();
        foreach (var l in rest.Split('\n'))
        {
            if (l.StartsWith("ack ", StringComparison.Ordinal))
            {
                lastAck = Math.Max(lastAck, int.Parse(l.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return Check(file, lastAck, killed);
    }

    private static Attempt Check(string file, int lastAck, bool killed)
    {
        var store = new FileKeyValueStore(file);
        if (store.CorruptFileMovedTo is not null)
        {
            return new Attempt(killed, $"file unreadable after kill (last ack {lastAck})", 0);
        }
        var n = store.GetInt("n");
        // After "ack 437", a disk value of 436 still passes and 435 is reported as lost writes.
        if (n < lastAck - 1)
        {
            return new Attempt(killed, $"lost writes: disk has {n}, ack {lastAck} was printed", n);
        }
        if (n > 0)
        {
            if (store.GetString("s") != "v" + n)
            {
                return new Attempt(killed, $"torn snapshot: n={n} s={store.GetString("s")}", n);
            }
            // Write i goes to slot i % Slots, so the newest value of a slot follows from n alone.
            // If there were 8 slots, n=10 and slot 3 would give 10 - 7 = 3. For n=2 and slot 5 the
            // remainder is -3, which the added Slots turns into 5, giving -3: that slot was not
            // written yet and is skipped.
            for (var slot = 0; slot < StoreWriter.Slots; slot++)
            {
                // The latest write of that slot at or before n.
                var expected = n - ((n - slot) % StoreWriter.Slots + StoreWriter.Slots) % StoreWriter.Slots;
                var actual = store.GetInt($"k{slot}", 0);
                if (expected > 0 && actual != expected)
                {
                    return new Attempt(killed, $"torn snapshot: n={n} k{slot}={actual}, expected {expected}", n);
                }
            }
        }
        return new Attempt(killed, null, n);
    }
}

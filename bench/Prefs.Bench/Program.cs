using System.Diagnostics;
using System.Globalization;
using Tintvale.Engine;
using Tintvale.Game.Progress;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Storage;

// Preference durability probe and cost benchmark.
//   kill  <data-dir> <balance>  the game writes the balance in one frame and the process SIGKILLs itself in the next
//   read  <data-dir>            prints the stored balance
//   bench [writes]              cost of durable writes, side by side with the 60 fps frame budget
return args switch
{
    ["kill", var dir, var balance] => KillAfterWrite(dir, int.Parse(balance, CultureInfo.InvariantCulture)),
    ["read", var dir] => Read(dir),
    ["bench"] => Bench(200),
    ["bench", var writes] => Bench(int.Parse(writes, CultureInfo.InvariantCulture)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tintvale.Prefs.Bench kill <data-dir> <balance> | read <data-dir> | bench [writes]");
    return 2;
}

static int KillAfterWrite(string dataDir, int balance)
{
    var store = FileKeyValueStore.InFolder(dataDir);
    var scene = new SceneDefinition("Probe", _ =>
    {
        var probe = new SceneObject("Probe");
        probe.AddComponent<BalanceWriter>(w => w.Balance = balance);
    });
    var host = new HeadlessHost(new HeadlessHostOptions { BuildList = [scene], Store = store, DataFolder = dataDir });
    // Never returns: the writer kills the process one frame after its write.
    host.StepFrames(int.MaxValue);
    return 1;
}

static int Read(string dataDir)
{
    using var store = FileKeyValueStore.InFolder(dataDir);
    using (PlayerPrefsPlus.UseStore(store))
    {
        Console.WriteLine(new UserDataGateway().Balance.ToString(CultureInfo.InvariantCulture));
    }
    return 0;
}

static int Bench(int writes)
{
    var dir = Path.Combine(Path.GetTempPath(), "tintvale-prefs-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(dir);
    try
    {
        using var store = FileKeyValueStore.InFolder(dir);
        // A player store of typical size: the gateway's values and a long day history.
        using (PlayerPrefsPlus.UseStore(store))
        {
            var gateway = new UserDataGateway();
            gateway.Balance = 123456;
            for (var i = 2; i <= 10; i++)
            {
                gateway.CollectBottleStyleId($"Bottle_{i:00}");
            }
            PlayerPrefsPlus.SetLongArray("qmx-ndt-history", Enumerable.Range(0, 365).Select(d => 63_900_000_000L + d * 86_400L));

            // Outside a frame every typed write replaces the file at once (temp file, fsync, rename).
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < writes; i++)
            {
                PlayerPrefsPlus.SetLong("bench-long", i);
            }
            var immediate = sw.Elapsed.TotalMilliseconds / writes;

            // Inside frames the same writes join one flush per frame: ten typed writes a frame.
            store.DeferSaves = true;
            sw.Restart();
            var frames = Math.Max(1, writes / 10);
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < 10; i++)
                {
                    PlayerPrefsPlus.SetLong("bench-long", f * 10 + i + 1_000_000);
                }
                store.DeferSaves = false;
                store.Flush();
                store.DeferSaves = true;
            }
            var perFrame = sw.Elapsed.TotalMilliseconds / frames;
            store.DeferSaves = false;

            const double FrameBudget = 1000.0 / 60.0;
            Console.WriteLine($"file size: {new FileInfo(store.FilePath).Length} bytes, {writes} writes");
            Console.WriteLine($"durable typed write, outside a frame: {immediate:0.000} ms = {immediate / FrameBudget:0.000} of a 16.7 ms frame");
            Console.WriteLine($"ten typed writes in one frame (one flush): {perFrame:0.000} ms = {perFrame / FrameBudget:0.000} of a frame, {immediate * 10 / perFrame:0.0}x cheaper than ten flushes");
        }
        return 0;
    }
    finally
    {
        Directory.Delete(dir, recursive: true);
    }
}

internal sealed class BalanceWriter : Component
{
    private int _writtenInFrame = -1;

    public int Balance { get; set; }

    protected override void Update()
    {
        if (_writtenInFrame < 0 && Time.FrameCount >= 3)
        {
            new UserDataGateway().Balance = Balance;
            _writtenInFrame = Time.FrameCount;
            Console.WriteLine("written");
            Console.Out.Flush();
        }
        else if (_writtenInFrame >= 0 && Time.FrameCount == _writtenInFrame + 1)
        {
            // SIGKILL on Unix: no finalizers, no quit handlers, no flush on exit.
            Process.GetCurrentProcess().Kill();
        }
    }
}

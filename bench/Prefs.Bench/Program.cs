using System.Diagnostics;
using System.Globalization;
using Tintvale.Engine;
using Tintvale.Game.Progress;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Storage;

// Cost of durable preference writes (the kill probe is tests/Tintvale.Probe).
//   bench [writes]              cost of durable writes, side by side with the 60 fps frame budget
return args switch
{
    ["bench"] => Bench(200),
    ["bench", var writes] => Bench(int.Parse(writes, CultureInfo.InvariantCulture)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tintvale.Prefs.Bench bench [writes]");
    return 2;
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

using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Storage;

namespace Tintvale.Probe;

/// <summary>
/// Child process of the kill proof: in frame i (1..count) it writes n = i, k(i mod 10) = i and s = "v" + i through a
/// <see cref="FileKeyValueStore"/>, then prints "ack i". The runtime flushes the store at the end of each frame.
/// </summary>
public static class StoreWriter
{
    public const int Slots = 10;

    private sealed class Writer : Component
    {
        public FileKeyValueStore Store = null!;
        public int Count;
        public int Written;

        protected override void Update()
        {
            if (Written >= Count)
            {
                Application.Quit();
                return;
            }
            var i = ++Written;
            Store.SetInt("n", i);
            Store.SetInt($"k{i % Slots}", i);
            Store.SetString("s", "v" + i);
            Store.Save();
            Console.Out.WriteLine($"ack {i}");
            Console.Out.Flush();
        }
    }

    public static int Run(string file, int count)
    {
        var store = new FileKeyValueStore(file);
        var start = store.GetInt("n");
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, Store = store });
        new SceneObject("writer").AddComponent<Writer>(w =>
        {
            w.Store = store;
            w.Count = count;
            w.Written = start;
        });
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (!host.Runtime.HasQuit)
        {
            host.StepFrame();
        }
        Console.Out.WriteLine("done");
        return 0;
    }
}

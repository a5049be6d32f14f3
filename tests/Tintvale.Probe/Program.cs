using System.Diagnostics;
using System.Globalization;
using Tintvale.Engine;
using Tintvale.Game.Progress;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Storage;
using Tintvale.Platform.Timing;
using Tintvale.Probe;

// Child process of the durability proofs.
//   store-writer <file> [count]    writes through the store, one value per frame, printing "ack N"
//   prefs-kill <data-dir> <balance> the game writes the balance in one frame and the process SIGKILLs itself in the next
//   prefs-read <data-dir>           prints the stored balance
return args switch
{
    ["store-writer", var file] => StoreWriter.Run(file, 1000),
    ["store-writer", var file, var count] => StoreWriter.Run(file, int.Parse(count, CultureInfo.InvariantCulture)),
    ["prefs-kill", var dir, var balance] => KillAfterWrite(dir, int.Parse(balance, CultureInfo.InvariantCulture)),
    ["prefs-read", var dir] => Read(dir),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: tintvale-probe store-writer <file> [count] | prefs-kill <data-dir> <balance> | prefs-read <data-dir>");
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

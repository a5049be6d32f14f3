using Tintvale.Bench;

// Modes: (none) | frame [frames]  — frame-cost benchmark
//        store-writer <file> [count] — writes through FileKeyValueStore, one value per frame, printing "ack N"
//        kill-proof [kills]          — kills store-writer children at random moments and checks the file each time
var mode = args.Length > 0 ? args[0] : "frame";
return mode switch
{
    "frame" => FrameBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200),
    "store-writer" => StoreWriter.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000),
    "kill-proof" => KillProof.RunAndReport(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tintvale.Bench [frame [frames] | store-writer <file> [count] | kill-proof [kills]]");
    return 2;
}

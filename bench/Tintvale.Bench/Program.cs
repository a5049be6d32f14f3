using Tintvale.Testing;

// Modes: (none) | frame [frames]  — frame-cost benchmark
//        kill-proof [kills]          — kills the probe's store-writer children at random moments and checks the file each time
var mode = args.Length > 0 ? args[0] : "frame";
return mode switch
{
    "frame" => FrameBenchmark.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200),
    "kill-proof" => KillProof.RunAndReport(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tintvale.Bench [frame [frames] | kill-proof [kills]]");
    return 2;
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Tintvale.Platform.Diagnostics;

/// <summary>
/// Start-up timing marks for finding where the time to the first frame goes. With <c>TINTVALE_STARTUP_TRACE</c> set,
/// each <see cref="Mark"/> writes to standard error: milliseconds since the process started, the thread, that thread's
/// JIT time and compiled methods so far, the garbage collections so far (all / full) with their total pause, the bytes allocated,
/// and (on Linux) the thread's CPU time and run-queue wait. Off, a mark costs one field read.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "TINTVALE_STARTUP_TRACE";

    private static readonly bool s_enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };
    private static readonly DateTime s_processStart = s_enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static bool Enabled => s_enabled;

    public static void Mark(string label)
    {
        if (!s_enabled)
        {
            return;
        }
        var ms = (DateTime.UtcNow - s_processStart).TotalMilliseconds;
        var jit = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        var methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        // Collections so far of any generation / of generation 2 (a full one).
        var gcs = $"{GC.CollectionCount(0)}/{GC.CollectionCount(2)}";
        var pause = GC.GetTotalPauseDuration().TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[startup] {ms,7:0.0} t{Environment.CurrentManagedThreadId,-3} jit {jit,5:0.0} ms/{methods,-5} gc {gcs} ({pause:0.0} ms) alloc {GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB{ThreadTimes()} {label}"));
    }

    /// <summary>" cpu X wait Y" in milliseconds from /proc, or nothing where that is not available.</summary>
    private static string ThreadTimes()
    {
        try
        {
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            var cpu = long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6;
            var wait = long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e6;
            return string.Create(CultureInfo.InvariantCulture, $" cpu {cpu,6:0.0} wait {wait,5:0.0}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return "";
        }
    }
}

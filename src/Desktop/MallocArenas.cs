using System.Runtime.InteropServices;

namespace Tintvale.Desktop;

/// <summary>
/// glibc gives each thread that allocates an arena of its own; the GL driver's, sound's and runtime's threads leave
/// megabytes resident in theirs. Two arenas serve a game that draws on one thread: 3 MB less at peak, same frame times.
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8;

    /// <summary>Caps the arenas, unless <c>MALLOC_ARENA_MAX</c> says otherwise; only on Linux, a no-op without glibc.</summary>
    public static void Limit(int count)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is { Length: > 0 })
        {
            return;
        }
        try
        {
            _ = MallOpt(ArenaMax, count);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}

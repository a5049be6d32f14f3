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

    private const int MmapThreshold = -3;

    /// <summary>
    /// Gives every block of <paramref name="bytes"/> or more (decoded pictures, the GL driver's textures) a mapping of its
    /// own, returned to the system when freed. glibc would otherwise raise that threshold to the largest block freed, and
    /// pictures decoded and let go again through hours of play would leave its heap holed and growing. Unless
    /// <c>MALLOC_MMAP_THRESHOLD_</c> says otherwise; only on Linux, a no-op without glibc.
    /// </summary>
    public static void MapLargeBlocks(int bytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is { Length: > 0 })
        {
            return;
        }
        try
        {
            _ = MallOpt(MmapThreshold, bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}

using System.Runtime.InteropServices;

namespace Tintvale.Desktop;

/// <summary>glibc's allocator, set for a game that draws on one thread; each setting only on Linux, a no-op without
/// glibc or when its environment variable says otherwise.</summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    /// <summary>glibc gives each thread that allocates an arena of its own; the GL driver's, sound's and runtime's
    /// threads leave megabytes resident in theirs. Two arenas: 3 MB less at peak, same frame times.</summary>
    public static void Limit(int count) => Set(ArenaMax, count, "MALLOC_ARENA_MAX");

    /// <summary>
    /// Gives every block of <paramref name="bytes"/> or more (the GL driver's textures, decoded pictures) a mapping of its
    /// own, returned to the system when freed. glibc would otherwise raise that threshold to the largest block freed, and
    /// pictures let go and read again through hours of play would leave its heap holed and growing.
    /// </summary>
    public static void MapLargeBlocks(int bytes) => Set(MmapThreshold, bytes, "MALLOC_MMAP_THRESHOLD_");

    private static void Set(int parameter, int value, string variable)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(variable) is { Length: > 0 })
        {
            return;
        }
        try
        {
            _ = MallOpt(parameter, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}

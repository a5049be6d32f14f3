using System.Runtime.InteropServices;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// glibc's allocator, set for a game that draws on one thread. Each call is a no-op off Linux or without glibc, and a
/// setting also when its environment variable says otherwise.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>glibc gives each thread that allocates an arena of its own; the GL driver's, sound's and runtime's
    /// threads leave megabytes resident in theirs. Two arenas: 3 MB less at peak, same frame times. Call it before
    /// those threads start.</summary>
    public static void LimitArenas(int count) => Set(ArenaMax, count, "MALLOC_ARENA_MAX");

    /// <summary>
    /// Gives every block of <paramref name="bytes"/> or more (the GL driver's textures, decoded pictures) a mapping of its
    /// own, returned to the system when freed. glibc would otherwise raise that threshold to the largest block freed, and
    /// pictures let go and read again through hours of play would leave its heap holed and growing.
    /// </summary>
    public static void MapLargeBlocks(int bytes) => Set(MmapThreshold, bytes, "MALLOC_MMAP_THRESHOLD_");

    /// <summary>
    /// Returns the allocator's free pages to the system: a fraction of a millisecond for the game's heap. glibc keeps the
    /// pages of freed blocks, so the GL driver's per-frame data (a busy dialog's frames need megabytes of it), its shader
    /// compiles and decoded pictures would leave the heap at its largest ever; the blocks in use stay where they are.
    /// </summary>
    public static void Trim()
    {
        if (!s_unavailable)
        {
            Call(() => _ = MallocTrim(0));
        }
    }

    private static void Set(int parameter, int value, string variable)
    {
        if (!s_unavailable && Environment.GetEnvironmentVariable(variable) is not { Length: > 0 })
        {
            Call(() => _ = MallOpt(parameter, value));
        }
    }

    private static void Call(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

using System.Runtime.InteropServices;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// glibc's allocator keeps the pages of freed blocks: the GL driver's per-frame data (a busy dialog's frames need
/// megabytes of it), its shader compiles and decoded pictures leave the heap at its largest ever. Trimming hands the
/// free pages back; the blocks in use stay where they are.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the allocator's free pages to the system: a fraction of a millisecond for the game's heap; a
    /// no-op off Linux or without glibc.</summary>
    public static void Trim()
    {
        if (s_unavailable)
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

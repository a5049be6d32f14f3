using System.Runtime.InteropServices;
using StbImageSharp;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>The window's icon (title bar, task bar, dock), set through SDL from the game's PNG: MonoGame itself only
/// looks for an embedded BMP.</summary>
internal static unsafe class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines, as StbImageSharp decodes them.
    private const uint PixelFormatRgba32 = 0x16762004;

    /// <summary>Decodes the icon on a worker while the window opens; null when there is none or it is unreadable.</summary>
    public static Task<ImageResult?> Load(string? file) => Task.Run(() =>
    {
        if (file is null || !File.Exists(file))
        {
            return null;
        }
        try
        {
            return ImageResult.FromMemory(GuardedFile.ReadAllBytes(file, Path.GetDirectoryName(Path.GetFullPath(file))!, GuardedFile.Caps.Picture),
                ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            PlatformLog.Warning($"Window icon {file} could not be read: {e.Message}");
            return null;
        }
    });

    public static void Apply(IntPtr sdl, IntPtr window, ImageResult? image)
    {
        if (image is null || sdl == IntPtr.Zero || window == IntPtr.Zero)
        {
            return;
        }
        if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
        {
            PlatformLog.Warning("Window icon not set: this SDL library lacks the surface functions.");
            return;
        }
        fixed (byte* pixels = image.Data)
        {
            var surface = ((delegate* unmanaged<byte*, int, int, int, int, uint, IntPtr>)create)(
                pixels, image.Width, image.Height, 32, image.Width * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero)
            {
                PlatformLog.Warning("Window icon not set: SDL could not wrap the picture.");
                return;
            }
            // SDL copies the pixels into the window system's icon, so the surface can go at once.
            ((delegate* unmanaged<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged<IntPtr, void>)free)(surface);
        }
    }
}

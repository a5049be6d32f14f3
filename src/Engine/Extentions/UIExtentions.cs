using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Extentions;

/// <summary>Widget helpers for designer-named sprites.</summary>
public static class UIExtentions
{
    /// <summary>
    /// Puts the sprite at <paramref name="path"/> on the image, from the current runtime's resources. A missing
    /// (or destroyed) image, a missing sprite or a path outside the resources changes nothing and reports nothing.
    /// </summary>
    public static void SetImageResource(this Image? image, string path)
    {
        if (GameRuntime.Current is { } runtime)
        {
            image.SetImageResource(path, runtime.Resources);
        }
    }

    /// <summary>As <see cref="SetImageResource(Image?, string)"/>, from the given store.</summary>
    public static void SetImageResource(this Image? image, string path, ResourceStore resources)
    {
        if (image == null || string.IsNullOrEmpty(path))
        {
            return;
        }

        Sprite? sprite;
        try
        {
            sprite = resources.TryLoadSprite(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
        {
            return;
        }

        if (sprite is not null)
        {
            image.Sprite = sprite;
        }
    }
}

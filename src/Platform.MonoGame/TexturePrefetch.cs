using System.Collections.Concurrent;
using Texture = Tintvale.Platform.Rendering.Texture;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Decodes PNG textures on worker threads ahead of their first draw (while the window is still being created), so the
/// first frames only upload pixels. Used for start-up only: once <see cref="Close"/> is called it takes no more work, and
/// <see cref="Clear"/> drops pixels that were never drawn. A texture that fails here is decoded again at draw time,
/// where the failure is logged.
/// </summary>
public sealed class TexturePrefetch
{
    private readonly ConcurrentDictionary<Texture, Task<NativePixels?>> _decoding = new(ReferenceEqualityComparer.Instance);
    private volatile bool _closed;

    public void Start(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_closed || texture.BackendHandle is not null || texture.FilePath is not { } file)
        {
            return;
        }
        _decoding.GetOrAdd(texture, t => Task.Run(() => Decode(t)));
    }

    /// <summary>Takes no new textures from now on (textures loaded later decode at their first draw).</summary>
    public void Close() => _closed = true;

    /// <summary>Frees decoded pixels nothing has drawn.</summary>
    public void Clear()
    {
        foreach (var texture in _decoding.Keys)
        {
            if (_decoding.TryRemove(texture, out var task))
            {
                task.ContinueWith(static t => t.Result?.Dispose(), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }
    }

    /// <summary>Premultiplied RGBA pixels of <paramref name="texture"/> if it was prefetched and decoded (waits for it);
    /// the caller frees them.</summary>
    public NativePixels? Take(Texture texture)
    {
        if (!_decoding.TryRemove(texture, out var task))
        {
            return null;
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static NativePixels? Decode(Texture texture)
    {
        var pixels = NativePixels.Decode(texture);
        if (pixels.Width != texture.Width || pixels.Height != texture.Height)
        {
            pixels.Dispose();
            return null;
        }
        return pixels;
    }
}

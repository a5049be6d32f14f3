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
    private readonly ConcurrentDictionary<Texture, Task<DecodedPicture?>> _decoding = new(ReferenceEqualityComparer.Instance);
    private volatile bool _closed;

    /// <summary>Starts decoding <paramref name="texture"/>, at <paramref name="reduceTo"/> when given (the size it is
    /// drawn at).</summary>
    public void Start(Texture texture, (int Width, int Height)? reduceTo = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_closed || texture.BackendHandle is not null || texture.FilePath is null)
        {
            return;
        }
        _decoding.GetOrAdd(texture, t => Task.Run(() => Decode(t, reduceTo)));
    }

    /// <summary>Takes no new textures from now on (textures loaded later decode at their first draw).</summary>
    public void Close() => _closed = true;

    /// <summary>Forgets decoded pixels nothing has drawn.</summary>
    public void Clear() => _decoding.Clear();

    /// <summary>Premultiplied RGBA pixels of <paramref name="texture"/> if it was prefetched and decoded (waits for it), at
    /// the size asked for.</summary>
    public DecodedPicture? Take(Texture texture)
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

    private static DecodedPicture? Decode(Texture texture, (int Width, int Height)? reduceTo)
    {
        var picture = PngDecoder.Decode(texture, reduceTo);
        return (picture.Width, picture.Height) == (reduceTo ?? (texture.Width, texture.Height)) ? picture : null;
    }
}

using System.Numerics;
using Tintvale.Platform.Maths;

namespace Tintvale.Platform.Rendering;

/// <summary>An image known by logical path. The window backend keeps its GPU object in <see cref="BackendHandle"/>,
/// created on first draw from <see cref="FilePath"/> or <see cref="Pixels"/>, and may be asked to re-create it after
/// <see cref="ReleaseBackendHandle"/>.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height, string? filePath = null, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{path}\" has no size ({width} x {height}).");
        }
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture \"{path}\": {pixels.Length} bytes of pixels for {width} x {height} RGBA.", nameof(pixels));
        }
        Path = path;
        Width = width;
        Height = height;
        FilePath = filePath;
        Pixels = pixels;
    }

    /// <summary>Logical path ("Bottles/Bottle_01"), or a name for generated textures.</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file on disk, when loaded from resources.</summary>
    public string? FilePath { get; }

    /// <summary>The folder <see cref="FilePath"/> must stay in (the resource root); null = the file's own folder.</summary>
    public string? FileRoot { get; init; }

    /// <summary>The bytes of <see cref="FilePath"/>, read the guarded way.</summary>
    /// <exception cref="IOException">The texture has no file, or the file is missing or not usable.</exception>
    public byte[] ReadFile() => FilePath is { } file
        ? Content.GuardedFile.ReadAllBytes(file, FileRoot ?? System.IO.Path.GetDirectoryName(file)!, Content.GuardedFile.Caps.Picture)
        : throw new IOException($"Texture \"{Path}\" has no file.");

    /// <summary>Opens <see cref="FilePath"/> for reading, the guarded way.</summary>
    /// <exception cref="IOException">The texture has no file, or the file is missing or not usable.</exception>
    public FileStream OpenFile() => FilePath is { } file
        ? Content.GuardedFile.OpenRead(file, FileRoot ?? System.IO.Path.GetDirectoryName(file)!, Content.GuardedFile.Caps.Picture)
        : throw new IOException($"Texture \"{Path}\" has no file.");

    /// <summary>RGBA8 pixels, row-major from the top, for generated textures.</summary>
    public byte[]? Pixels { get; }

    public object? BackendHandle { get; set; }

    /// <summary>1 x 1 white, for plain rectangles and tinted fills.</summary>
    public static Texture White { get; } = new("(white)", 1, 1, pixels: [255, 255, 255, 255]);

    public void ReleaseBackendHandle()
    {
        if (BackendHandle is IDisposable d)
        {
            d.Dispose();
        }
        BackendHandle = null;
    }

    /// <summary>Reads width and height from a PNG header without decoding the image.</summary>
    /// <summary>The largest side a picture may have; a damaged header claims more.</summary>
    public const int MaxSide = 16384;

    public static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> png, string pathForErrors)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || png[12] != (byte)'I' || png[13] != (byte)'H')
        {
            throw new InvalidDataException($"Resource \"{pathForErrors}\" is not a PNG image.");
        }
        var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        if (w is <= 0 or > MaxSide || h is <= 0 or > MaxSide)
        {
            throw new InvalidDataException($"Resource \"{pathForErrors}\" claims a size of {w} x {h} pixels.");
        }
        return (w, h);
    }

    public override string ToString() => $"Texture {Path} ({Width} x {Height})";
}

/// <summary>Nine-slice borders in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static readonly SpriteBorder None = default;

    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>A region of a texture with a pivot and optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? sourceRect = null, Vector2? pivot = null, SpriteBorder border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        SourceRect = sourceRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        Name = name ?? texture.Path;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixels of the texture: X/Y from the top-left corner, y down.</summary>
    public Rect SourceRect { get; }

    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }

    public bool HasBorder => !Border.IsEmpty;

    public float Width => SourceRect.Width;

    public float Height => SourceRect.Height;

    public Vector2 Size => new(SourceRect.Width, SourceRect.Height);

    public override string ToString() => $"Sprite {Name}";
}

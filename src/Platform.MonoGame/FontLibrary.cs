using FontStashSharp;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// TTF fonts by logical resource path, loaded once. A font that cannot be found or read is logged once and replaced
/// by the default font; without any font, text is not drawn (the game keeps running).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly object _lock = new();
    private readonly Func<string, byte[]> _readFont;
    private readonly IReadOnlyList<string> _fallbacks;
    private readonly Dictionary<string, FontSystem?> _fonts = new(StringComparer.Ordinal);

    /// <param name="resolveFile">Maps a logical font path to its file (throws when there is none).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    public FontLibrary(Func<string, string> resolveFile, string? defaultFontPath)
        : this(ReadBeside(resolveFile), defaultFontPath, [])
    {
    }

    /// <param name="readFont">The bytes of a logical font path (throws when there is none or it cannot be read).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    /// <param name="fallbacks">Tried in order when the default font fails too.</param>
    public FontLibrary(Func<string, byte[]> readFont, string? defaultFontPath, IReadOnlyList<string> fallbacks)
    {
        _readFont = readFont ?? throw new ArgumentNullException(nameof(readFont));
        DefaultFontPath = defaultFontPath;
        _fallbacks = fallbacks ?? [];
    }

    public string? DefaultFontPath { get; }

    private static Func<string, byte[]> ReadBeside(Func<string, string> resolveFile)
    {
        ArgumentNullException.ThrowIfNull(resolveFile);
        return path =>
        {
            var file = resolveFile(path);
            return GuardedFile.ReadAllBytes(file, Path.GetDirectoryName(Path.GetFullPath(file))!, GuardedFile.Caps.Font);
        };
    }

    /// <summary>The font for <paramref name="logicalPath"/> (null = default), the default one when it fails, or null.</summary>
    public FontSystem? Get(string? logicalPath)
    {
        var path = logicalPath ?? DefaultFontPath;
        if (path is null)
        {
            return null;
        }
        var font = Load(path);
        if (font is null && DefaultFontPath is not null && path != DefaultFontPath)
        {
            font = Load(DefaultFontPath);
        }
        for (var i = 0; font is null && i < _fallbacks.Count; i++)
        {
            font = Load(_fallbacks[i]);
        }
        return font;
    }

    private FontSystem? Load(string path)
    {
        lock (_lock)
        {
            if (_fonts.TryGetValue(path, out var cached))
            {
                return cached;
            }
            FontSystem? font = null;
            try
            {
                var bytes = _readFont(path);
                // The rasteriser trusts every offset in the file: a damaged one would crash the process, not throw.
                if (FontCheck.Problem(bytes) is { } problem)
                {
                    throw new InvalidDataException($"the file is not a usable font ({problem})");
                }
                var system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
                system.AddFont(bytes);
                // A broken file only shows itself when a glyph is read: read one now, so it fails here, once.
                system.GetFont(16).MeasureString("A");
                font = system;
            }
            catch (Exception e)
            {
                PlatformLog.Error($"Font \"{path}\" could not be loaded: {e.Message}", e is FileNotFoundException ? null : e);
            }
            _fonts[path] = font;
            return font;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var font in _fonts.Values)
            {
                font?.Dispose();
            }
            _fonts.Clear();
        }
    }
}

using FontStashSharp;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// TTF fonts by logical resource path, loaded once. A font that cannot be found or read is logged once and replaced
/// by the default font; without any font, text is not drawn (the game keeps running).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly object _lock = new();
    private readonly Func<string, string> _resolveFile;
    private readonly Dictionary<string, FontSystem?> _fonts = new(StringComparer.Ordinal);

    /// <param name="resolveFile">Maps a logical font path to its file (throws when there is none).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    public FontLibrary(Func<string, string> resolveFile, string? defaultFontPath)
    {
        _resolveFile = resolveFile ?? throw new ArgumentNullException(nameof(resolveFile));
        DefaultFontPath = defaultFontPath;
    }

    public string? DefaultFontPath { get; }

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
                var bytes = File.ReadAllBytes(_resolveFile(path));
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

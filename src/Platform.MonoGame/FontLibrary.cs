using FontStashSharp;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// TTF fonts by logical resource path, loaded once. A font that cannot be found or read is logged once and replaced
/// by the default font; without any font, text is not drawn (the game keeps running). Each font may have fallback
/// fonts, searched in order for the letters it lacks (Cyrillic for a Latin-only face), so no letter drops out.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly object _lock = new();
    private readonly Func<string, string> _resolveFile;
    private readonly Func<string, IReadOnlyList<string>> _fallbacks;
    private readonly Dictionary<string, FontSystem?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(byte[] Data, StbTrueTypeSharp.StbTrueType.stbtt_fontinfo Face)>> _faces = new(StringComparer.Ordinal);

    /// <param name="resolveFile">Maps a logical font path to its file (throws when there is none).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    /// <param name="fallbacks">The fonts that supply the letters a font lacks, by its logical path; none by default.</param>
    public FontLibrary(Func<string, string> resolveFile, string? defaultFontPath, Func<string, IReadOnlyList<string>>? fallbacks = null)
    {
        _resolveFile = resolveFile ?? throw new ArgumentNullException(nameof(resolveFile));
        _fallbacks = fallbacks ?? (_ => []);
        DefaultFontPath = defaultFontPath;
    }

    /// <summary>The characters of <paramref name="text"/> that neither the font nor its fallbacks can draw (line
    /// breaks and other controls aside): what would be missing on screen.</summary>
    public IReadOnlyList<string> MissingGlyphs(string? logicalPath, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = logicalPath ?? DefaultFontPath;
        if (path is null || Get(path) is null)
        {
            return [text];
        }
        List<(byte[] Data, StbTrueTypeSharp.StbTrueType.stbtt_fontinfo Face)> faces;
        lock (_lock)
        {
            faces = _faces.TryGetValue(path, out var found) ? found : _faces[DefaultFontPath!];
        }
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || rune.Value is 0xFE0F or 0x200D)
            {
                continue;
            }
            if (!faces.Any(f => StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(f.Face, rune.Value) != 0))
            {
                missing.Add(rune.ToString());
            }
        }
        return missing;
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
                var faces = new List<(byte[], StbTrueTypeSharp.StbTrueType.stbtt_fontinfo)> { (bytes, Face(bytes)) };
                foreach (var fallback in _fallbacks(path))
                {
                    try
                    {
                        var extra = File.ReadAllBytes(_resolveFile(fallback));
                        var face = Face(extra);
                        system.AddFont(extra);
                        faces.Add((extra, face));
                    }
                    catch (Exception e)
                    {
                        // The font still draws what it has itself.
                        PlatformLog.Error($"Fallback font \"{fallback}\" of \"{path}\" could not be loaded: {e.Message}",
                            e is FileNotFoundException ? null : e);
                    }
                }
                _faces[path] = faces;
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

    private static StbTrueTypeSharp.StbTrueType.stbtt_fontinfo Face(byte[] data) =>
        StbTrueTypeSharp.StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("not a TrueType font");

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

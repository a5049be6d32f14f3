using FontStashSharp;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// TTF fonts by logical resource path, loaded once. A font that cannot be found or read is logged once and replaced
/// by the default font; without any font, text is not drawn (the game keeps running). Each font may have glyph
/// fallbacks, searched in order for the letters it lacks (Cyrillic for a Latin-only face), so no letter drops out.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly object _lock = new();
    private readonly Func<string, byte[]> _readFont;
    private readonly IReadOnlyList<string> _fallbacks;
    private readonly Func<string, IReadOnlyList<string>> _glyphFallbacks;
    private readonly Dictionary<string, FontSystem?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo>> _faces = new(StringComparer.Ordinal);

    /// <param name="resolveFile">Maps a logical font path to its file (throws when there is none).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    /// <param name="glyphFallbacks">The fonts that supply the letters a font lacks, by its logical path; none by default.</param>
    public FontLibrary(Func<string, string> resolveFile, string? defaultFontPath, Func<string, IReadOnlyList<string>>? glyphFallbacks = null)
        : this(ReadBeside(resolveFile), defaultFontPath, [], glyphFallbacks)
    {
    }

    /// <param name="readFont">The bytes of a logical font path (throws when there is none or it cannot be read).</param>
    /// <param name="defaultFontPath">Used for text without a font path, and in place of fonts that fail.</param>
    /// <param name="fallbacks">Tried in order when the default font fails too.</param>
    /// <param name="glyphFallbacks">The fonts that supply the letters a font lacks, by its logical path; none by default.</param>
    public FontLibrary(Func<string, byte[]> readFont, string? defaultFontPath, IReadOnlyList<string> fallbacks,
        Func<string, IReadOnlyList<string>>? glyphFallbacks = null)
    {
        _readFont = readFont ?? throw new ArgumentNullException(nameof(readFont));
        DefaultFontPath = defaultFontPath;
        _fallbacks = fallbacks ?? [];
        _glyphFallbacks = glyphFallbacks ?? (_ => []);
    }

    /// <summary>The characters of <paramref name="text"/> that neither the font drawn for <paramref name="logicalPath"/>
    /// nor its glyph fallbacks have (line breaks and other controls aside): what would be missing on screen.</summary>
    public IReadOnlyList<string> MissingGlyphs(string? logicalPath, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = logicalPath ?? DefaultFontPath;
        if (path is null || Get(path) is null)
        {
            return [text];
        }
        List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo>? faces = null;
        lock (_lock)
        {
            // The same order as Get: the font, the default font, the last stand-ins.
            foreach (var candidate in new[] { path, DefaultFontPath }.Concat(_fallbacks))
            {
                if (candidate is not null && _fonts.GetValueOrDefault(candidate) is not null && _faces.TryGetValue(candidate, out faces))
                {
                    break;
                }
            }
        }
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || rune.Value is 0xFE0F or 0x200D)
            {
                continue;
            }
            if (faces is null || !faces.Any(f => StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(f, rune.Value) != 0))
            {
                missing.Add(rune.ToString());
            }
        }
        return missing;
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
                // Glyph atlases of 256 x 256 (a new one when full): a font shows a few sizes of a few dozen glyphs, and a
                // 512 x 512 atlas a font held 1 MB of mostly empty texture.
                var system = new FontSystem(new FontSystemSettings { TextureWidth = 256, TextureHeight = 256 });
                system.AddFont(bytes);
                // A broken file only shows itself when a glyph is read: read one now, so it fails here, once.
                system.GetFont(16).MeasureString("A");
                var faces = new List<StbTrueTypeSharp.StbTrueType.stbtt_fontinfo> { Face(bytes) };
                foreach (var fallback in _glyphFallbacks(path))
                {
                    try
                    {
                        var extra = _readFont(fallback);
                        if (FontCheck.Problem(extra) is { } extraProblem)
                        {
                            throw new InvalidDataException($"the file is not a usable font ({extraProblem})");
                        }
                        var face = Face(extra);
                        system.AddFont(extra);
                        faces.Add(face);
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

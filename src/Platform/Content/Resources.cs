using System.Text.Json.Serialization.Metadata;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Serialization;
using Tintvale.Platform.Sound;

namespace Tintvale.Platform.Content;

/// <summary>A resource path that names nothing under the resource root.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException, IResourceFailure
{
    public ResourceNotFoundException(string logicalPath, string message)
        : base(message) => LogicalPath = logicalPath;

    public string LogicalPath { get; }

    string IResourceFailure.ResourcePath => LogicalPath;
}

/// <summary>
/// Packaged resources by logical path ("Levels Data", "Bottles/Bottle_01"): '/'-separated, without extension,
/// relative to the resource root. Loaded once and cached until released. A rooted path or a ".." segment is refused
/// (<see cref="ArgumentException"/>); a missing resource raises <see cref="ResourceNotFoundException"/> naming the path
/// (use the Try… forms to skip missing ones).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = [".json", ".txt", ".bytes", ".csv", ""];
    private static readonly string[] s_textureExtensions = [".png"];
    private static readonly string[] s_audioExtensions = [".wav", ".ogg"];
    private static readonly string[] s_fontExtensions = [".ttf", ".otf"];
    private static readonly string[] s_anyExtension = [""];
    private static readonly string[] s_bytesExtensions = ["", ".bytes", ".json", ".txt", ".png", ".wav", ".ogg", ".ttf", ".otf"];

    private readonly object _lock = new();
    private readonly Dictionary<(char Kind, string Path), object> _cache = new();
    private readonly Func<IAudioBackend?> _audio;

    public ResourceStore(string root, Func<IAudioBackend?>? audio = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _audio = audio ?? (() => null);
    }

    public string Root { get; }

    /// <summary>Supplies nine-slice borders and pivots for sprites. Default: the art manifest "Sprites/manifest.json"
    /// (any entry with a "path" and a "border" [left, bottom, right, top] and/or "pivot" [x, y]); null = none.</summary>
    public Func<string, (SpriteBorder Border, System.Numerics.Vector2? Pivot)?>? SpriteMetadata { get; set; }

    private Dictionary<string, (SpriteBorder Border, System.Numerics.Vector2? Pivot)>? _manifest;

    private (SpriteBorder Border, System.Numerics.Vector2? Pivot)? FromManifest(string path)
    {
        if (_manifest is null)
        {
            var manifest = new Dictionary<string, (SpriteBorder, System.Numerics.Vector2?)>(StringComparer.Ordinal);
            var text = TryLoadText("Sprites/manifest");
            if (text is not null)
            {
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(text);
                    CollectManifest(doc.RootElement, manifest);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
                {
                    PlatformLog.Warning($"Sprite manifest is unreadable, sprites get no borders: {e.Message}");
                }
            }
            _manifest = manifest;
        }
        return _manifest.TryGetValue(path, out var meta) ? meta : null;
    }

    private static void CollectManifest(System.Text.Json.JsonElement e, Dictionary<string, (SpriteBorder, System.Numerics.Vector2?)> into)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    CollectManifest(item, into);
                }
                break;
            case System.Text.Json.JsonValueKind.Object:
                if (e.TryGetProperty("path", out var p) && p.ValueKind == System.Text.Json.JsonValueKind.String)
                {
                    // An entry with a damaged value keeps the sprite, without the value: drawn plain rather than not at all.
                    var border = default(SpriteBorder);
                    System.Numerics.Vector2? pivot = null;
                    if (e.TryGetProperty("border", out var b) && Numbers(b, 4) is { } sides)
                    {
                        border = new SpriteBorder(sides[0], sides[1], sides[2], sides[3]);
                    }
                    if (e.TryGetProperty("pivot", out var v) && Numbers(v, 2) is { } xy)
                    {
                        pivot = new System.Numerics.Vector2(xy[0], xy[1]);
                    }
                    into[p.GetString()!] = (border, pivot);
                }
                foreach (var prop in e.EnumerateObject())
                {
                    CollectManifest(prop.Value, into);
                }
                break;
        }
    }

    private static float[]? Numbers(System.Text.Json.JsonElement e, int count)
    {
        if (e.ValueKind != System.Text.Json.JsonValueKind.Array || e.GetArrayLength() != count)
        {
            PlatformLog.Warning($"Sprite manifest: {LogText.Escape(e.GetRawText(), 60)} is not {count} numbers; ignored");
            return null;
        }
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (e[i].ValueKind != System.Text.Json.JsonValueKind.Number || !e[i].TryGetSingle(out values[i]) || !float.IsFinite(values[i]) || values[i] < -65536 || values[i] > 65536)
            {
                PlatformLog.Warning($"Sprite manifest: {LogText.Escape(e.GetRawText(), 60)} is not {count} numbers; ignored");
                return null;
            }
        }
        return values;
    }

    /// <summary><c>&lt;AppContext.BaseDirectory&gt;/Resources</c> when present, else the repository's assets/Resources found
    /// by walking up from the base directory, else the former.</summary>
    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return beside;
    }

    public string LoadText(string path) => (string)Cached('t', path, () => GuardedFile.ReadAllText(Resolve(path, s_textExtensions, "text"), Root, GuardedFile.Caps.Data));

    public string? TryLoadText(string path) => Exists(path, s_textExtensions) ? LeftOutWhenDamaged(path, () => LoadText(path)) : null;

    public byte[] LoadBytes(string path) => (byte[])Cached('b', path, () => GuardedFile.ReadAllBytes(Resolve(path, s_bytesExtensions, "file"), Root, GuardedFile.Caps.Data));

    /// <summary>A file under the resource root read the guarded way (regular file, inside the root, under
    /// <paramref name="maxBytes"/>), for backends that resolve paths themselves.</summary>
    public byte[] ReadFile(string fullPath, long maxBytes) => GuardedFile.ReadAllBytes(fullPath, Root, maxBytes);

    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    public T LoadJson<T>(string path) => AsResourceFailure(path, () => Json.Deserialize<T>(LoadText(path), path));

    public T LoadJson<T>(string path, JsonTypeInfo<T> typeInfo) => AsResourceFailure(path, () => Json.Deserialize(LoadText(path), typeInfo, path));

    // A resource that is there but cannot be used names itself, so the game can say which file is damaged.
    private static T AsResourceFailure<T>(string path, Func<T> load)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ResourceFailures.Tag(e, Normalize(path));
            throw;
        }
    }

    public Texture LoadTexture(string path) => (Texture)Cached('x', path, () =>
    {
        var file = Resolve(path, s_textureExtensions, "texture");
        var header = new byte[24];
        using (var fs = GuardedFile.OpenRead(file, Root, GuardedFile.Caps.Picture))
        {
            if (fs.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                throw new InvalidDataException($"Resource \"{Normalize(path)}\" is too short for a PNG image.");
            }
        }
        var (w, h) = Texture.ReadPngSize(header, path);
        var texture = new Texture(Normalize(path), w, h, file) { FileRoot = Root };
        try
        {
            TextureLoaded?.Invoke(texture);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A texture-loaded handler failed for \"{path}\": {e.Message}", e);
        }
        return texture;
    });

    /// <summary>Raised, on the loading thread, for each texture newly read from a file (once per cache entry), so a window
    /// backend can start decoding it before its first draw.</summary>
    public event Action<Texture>? TextureLoaded;

    public Texture? TryLoadTexture(string path) => Exists(path, s_textureExtensions) ? LeftOutWhenDamaged(path, () => LoadTexture(path)) : null;

    /// <summary>The whole texture as a sprite, with borders/pivot from <see cref="SpriteMetadata"/>.</summary>
    public Sprite LoadSprite(string path) => (Sprite)Cached('s', path, () =>
    {
        var texture = LoadTexture(path);
        var meta = SpriteMetadata is { } provider ? provider(Normalize(path)) : FromManifest(Normalize(path));
        return new Sprite(texture, null, meta?.Pivot, meta?.Border ?? default, Normalize(path));
    });

    public Sprite? TryLoadSprite(string path) => Exists(path, s_textureExtensions) ? LeftOutWhenDamaged(path, () => LoadSprite(path)) : null;

    public AudioClip LoadAudio(string path) => (AudioClip)Cached('a', path, () =>
    {
        var file = Resolve(path, s_audioExtensions, "sound");
        var bytes = GuardedFile.ReadAllBytes(file, Root, GuardedFile.Caps.Sound);
        object? handle = null;
        try
        {
            handle = _audio()?.LoadClip(Normalize(path), bytes);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Sound \"{path}\" could not be decoded: {e.Message}", e);
        }
        return new AudioClip(Normalize(path), handle);
    });

    public AudioClip? TryLoadAudio(string path) => Exists(path, s_audioExtensions) ? LeftOutWhenDamaged(path, () => LoadAudio(path)) : null;

    /// <summary>Full file path of a font resource ("Fonts/Quicksand-Bold"), for the backend to open.</summary>
    public string ResolveFontPath(string path) => Resolve(path, s_fontExtensions, "font");

    public bool Exists(string path) => Exists(path, s_textExtensions) || Exists(path, s_textureExtensions)
        || Exists(path, s_audioExtensions) || Exists(path, s_fontExtensions);

    /// <summary>Drops every cached form of <paramref name="path"/>; textures also drop their backend objects.</summary>
    public void Release(string path)
    {
        var p = Normalize(path);
        lock (_lock)
        {
            foreach (var kind in "tbxsa")
            {
                if (_cache.Remove((kind, p), out var value) && value is Texture t)
                {
                    t.ReleaseBackendHandle();
                }
            }
        }
    }

    /// <summary>Drops cached resources that nothing in the loaded scenes draws. Textures still held elsewhere keep working:
    /// the backend re-creates their GPU object on the next draw.</summary>
    public void ReleaseUnused(ISet<Texture> inUse)
    {
        lock (_lock)
        {
            foreach (var key in _cache.Keys.ToArray())
            {
                var value = _cache[key];
                var keep = value switch
                {
                    Texture t => inUse.Contains(t),
                    Sprite s => inUse.Contains(s.Texture),
                    AudioClip => true,
                    _ => false,
                };
                if (keep)
                {
                    continue;
                }
                _cache.Remove(key);
                if (value is Texture texture)
                {
                    texture.ReleaseBackendHandle();
                }
            }
        }
    }

    public int CachedCount
    {
        get
        {
            lock (_lock)
            {
                return _cache.Count;
            }
        }
    }

    private readonly HashSet<string> _leftOut = new(StringComparer.Ordinal);

    // The Try forms do without a piece that is there but damaged, as they do without a missing one: the game plays
    // on without that picture or sound. Said once per resource.
    private T? LeftOutWhenDamaged<T>(string path, Func<T> load)
        where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_lock)
            {
                first = _leftOut.Add(Normalize(path));
            }
            if (first)
            {
                PlatformLog.Error($"Resource \"{Normalize(path)}\" is damaged and left out: {e.Message}");
            }
            return null;
        }
    }

    private object Cached(char kind, string path, Func<object> load)
    {
        var key = (kind, Normalize(path));
        lock (_lock)
        {
            if (_cache.TryGetValue(key, out var hit))
            {
                return hit;
            }
        }
        var value = AsResourceFailure(path, load);
        lock (_lock)
        {
            if (_cache.TryGetValue(key, out var raced))
            {
                return raced;
            }
            _cache[key] = value;
        }
        return value;
    }

    /// <summary>Validates a logical path: relative, '/'-separated, no "." or ".." segments.</summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("A resource path must not be empty.", nameof(path));
        }
        var p = path.Replace('\\', '/');
        if (Path.IsPathRooted(path) || p.StartsWith('/') || (p.Length >= 2 && p[1] == ':'))
        {
            throw new ArgumentException($"Resource path \"{path}\" is rooted; resource paths are relative to the resource root.", nameof(path));
        }
        foreach (var segment in p.Split('/'))
        {
            if (segment is ".." or ".")
            {
                throw new ArgumentException($"Resource path \"{path}\" contains a \"{segment}\" segment; paths must stay inside the resource root.", nameof(path));
            }
        }
        return p.Trim('/');
    }

    private bool Exists(string path, string[] extensions)
    {
        var p = Normalize(path);
        foreach (var ext in extensions)
        {
            var full = Full(p + ext);
            if (full is not null && File.Exists(full))
            {
                return true;
            }
        }
        return false;
    }

    private string Resolve(string path, string[] extensions, string what)
    {
        var p = Normalize(path);
        var tried = new List<string>();
        foreach (var ext in extensions)
        {
            var full = Full(p + ext);
            if (full is not null && File.Exists(full))
            {
                return full;
            }
            tried.Add(p + ext);
        }
        throw new ResourceNotFoundException(p,
            $"Resource not found: {what} \"{p}\" (looked for {string.Join(", ", tried)} under {Root}).");
    }

    private string? Full(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        // Belt and braces: the segment check above already keeps paths inside the root.
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Static access to the resources of the current runtime.</summary>
public static class Resources
{
    private static ResourceStore Store => GameRuntime.Require().Resources;

    public static string Root => Store.Root;

    public static string LoadText(string path) => Store.LoadText(path);

    public static string? TryLoadText(string path) => Store.TryLoadText(path);

    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    [System.Diagnostics.CodeAnalysis.RequiresDynamicCode("Builds JSON metadata by reflection; pass a source-generated JsonTypeInfo.")]
    public static T LoadJson<T>(string path) => Store.LoadJson<T>(path);

    public static T LoadJson<T>(string path, JsonTypeInfo<T> typeInfo) => Store.LoadJson(path, typeInfo);

    public static byte[] LoadBytes(string path) => Store.LoadBytes(path);

    public static Texture LoadTexture(string path) => Store.LoadTexture(path);

    public static Sprite LoadSprite(string path) => Store.LoadSprite(path);

    public static Sprite? TryLoadSprite(string path) => Store.TryLoadSprite(path);

    public static AudioClip LoadAudio(string path) => Store.LoadAudio(path);

    public static AudioClip? TryLoadAudio(string path) => Store.TryLoadAudio(path);

    public static string ResolveFontPath(string path) => Store.ResolveFontPath(path);

    public static bool Exists(string path) => Store.Exists(path);

    public static void Release(string path) => Store.Release(path);

    /// <summary>Releases what the loaded scenes do not draw; completes at once (the work is synchronous).</summary>
    public static Task ReleaseUnused()
    {
        var runtime = GameRuntime.Require();
        runtime.Resources.ReleaseUnused(runtime.CollectUsedTextures());
        return Task.CompletedTask;
    }
}

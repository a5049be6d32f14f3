using Tintvale.Platform.Content;

namespace Tintvale.Game.Puzzle;

/// <summary>Reads a packaged text resource by its logical path ("Levels Data"); null when there is none.</summary>
public interface IResourceText
{
    string? ReadText(string path);
}

/// <summary>A resource source that can also hand out a text resource's UTF-8 bytes, as read: a large table is parsed from
/// them without the text copy (and its garbage) in between.</summary>
public interface IResourceUtf8 : IResourceText
{
    /// <summary>The resource's bytes after any UTF-8 byte order mark when they are valid UTF-8, so that they read exactly
    /// as <see cref="IResourceText.ReadText"/>'s text would; null when there is no such resource or it must be read as text
    /// (another encoding, or bytes that are not valid UTF-8).</summary>
    ReadOnlyMemory<byte>? ReadUtf8(string path);
}

/// <summary>Adapts a plain function, so tests can feed any text they like.</summary>
public sealed class DelegateResourceText(Func<string, string?> read) : IResourceText
{
    public string? ReadText(string path) => read(path);
}

/// <summary>
/// Reads "{root}/{path}.json" from the resource root (by default the Resources folder next to the
/// executable). Paths are confined to the root.
/// </summary>
public sealed class FileResourceText : IResourceUtf8
{
    public FileResourceText(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
    }

    public string Root { get; }

    public string? ReadText(string path)
    {
        var bytes = ReadFile(path);
        if (bytes is null)
        {
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public ReadOnlyMemory<byte>? ReadUtf8(string path)
    {
        if (ReadFile(path) is not { } bytes)
        {
            return null;
        }

        ReadOnlyMemory<byte> body = bytes;
        if (body.Span.StartsWith(Utf8Bom))
        {
            body = body[Utf8Bom.Length..];
        }
        else if (body.Length > 0 && body.Span[0] is 0xFE or 0xFF or 0)
        {
            // Perhaps a UTF-16 or UTF-32 byte order mark: ReadText decodes those.
            return null;
        }

        if (!System.Text.Unicode.Utf8.IsValid(body.Span))
        {
            return null;
        }

        return body;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // Only a regular file inside the root, under the data cap: a FIFO or device in its place is a bad file.
    private byte[]? ReadFile(string path)
    {
        try
        {
            return GuardedFile.ReadAllBytes(Resolve(path), Root, GuardedFile.Caps.Data);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private string Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) ||
            path.Replace('\\', '/').Split('/').Any(segment => segment is ".." or "."))
        {
            throw new ArgumentException($"Resource path \"{path}\" must be a relative path inside the resource root.", nameof(path));
        }

        var file = Path.GetFullPath(Path.Combine(Root, path + ".json"));
        if (!file.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Resource path \"{path}\" leaves the resource root.", nameof(path));
        }

        return file;
    }
}

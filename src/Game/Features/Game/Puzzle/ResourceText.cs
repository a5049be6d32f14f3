namespace Tintvale.Game.Puzzle;

/// <summary>Reads a packaged text resource by its logical path ("Levels Data"); null when there is none.</summary>
public interface IResourceText
{
    string? ReadText(string path);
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
public sealed class FileResourceText : IResourceText
{
    public FileResourceText(string? root = null)
    {
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
    }

    public string Root { get; }

    public string? ReadText(string path)
    {
        var file = Resolve(path);
        return File.Exists(file) ? File.ReadAllText(file) : null;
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

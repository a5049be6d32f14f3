using Tintvale.Platform.Content;

namespace Tintvale.Desktop;

/// <summary>
/// Paths the game writes on request (the screenshot, the save journal): only a regular file, or a new one. A device,
/// FIFO or folder given there is refused before anything runs: writing a PNG over /dev/… would destroy the node, and
/// a FIFO without a reader would hang the game.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> may be written, else why not.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a usable path ({e.Message})";
        }
        var kind = GuardedFile.KindOf(full);
        if (kind == FileKind.Regular)
        {
            return null;
        }
        if (kind != FileKind.Missing)
        {
            return $"{full} is {GuardedFile.Describe(kind)}; give a regular file or a new one";
        }
        var folder = Path.GetDirectoryName(full);
        var folderKind = folder is null ? FileKind.Directory : GuardedFile.KindOf(folder);
        return folderKind is FileKind.Directory or FileKind.Missing
            ? null
            : $"{full} cannot be made: {folder} is {GuardedFile.Describe(folderKind)}, not a folder";
    }
}

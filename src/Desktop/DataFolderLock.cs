namespace Tintvale.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held for the life of the process. The OS drops the lock
/// when the process ends, however it ends, so a killed game never leaves a stale lock behind. Without it a second game
/// on the folder would load the save, then write its older state over the first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tintvale.lock";

    private readonly FileStream? _handle;

    private DataFolderLock(FileStream? handle) => _handle = handle;

    /// <summary>True when the folder could not hold a lock file (read-only, and none there yet): nothing can be saved
    /// there either, so no second game can overwrite anything while it stays so.</summary>
    public bool WithoutLock => _handle is null;

    /// <summary>Takes the lock, or returns null when another process holds it. Opening an existing lock file changes
    /// nothing on disk.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: a read handle locks just as well.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException inner) when (IsLockConflict(inner))
            {
                return null;
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null);
            }
        }
    }

    // EWOULDBLOCK from flock (Linux 11, macOS 35), or a Windows sharing or lock violation.
    private static bool IsLockConflict(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _handle?.Dispose();
}

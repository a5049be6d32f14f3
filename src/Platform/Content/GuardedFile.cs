using System.Runtime.InteropServices;
using System.Text;

namespace Tintvale.Platform.Content;

/// <summary>A file the game refuses to use: not a regular file, outside the folder it must come from, larger than its
/// kind allows, or with content that cannot be read. Every loader turns its own parse errors into this one kind.</summary>
public class BadFileException : IOException
{
    public BadFileException(string filePath, string problem, Exception? inner = null)
        : base($"{filePath}: {problem}", inner)
    {
        FilePath = filePath;
        Problem = problem;
    }

    public string FilePath { get; }

    public string Problem { get; }
}

/// <summary>
/// The one way the game reads a file it did not write itself in this run: the path is resolved through every link and
/// must stay under the allowed root, the target must be a regular file (a FIFO would block, a device never ends, a
/// folder is not data), and no more than the cap for its kind is read. A missing file raises
/// <see cref="FileNotFoundException"/>, one that may not be read <see cref="UnauthorizedAccessException"/>; everything else
/// wrong raises <see cref="BadFileException"/>.
/// </summary>
public static class GuardedFile
{
    /// <summary>Size caps by kind of file, generous for what we ship and write.</summary>
    public static class Caps
    {
        public const long Preferences = 16L << 20;
        public const long Settings = 1L << 20;
        public const long Data = 64L << 20;
        public const long Picture = 64L << 20;
        public const long Sound = 64L << 20;
        public const long Font = 32L << 20;
    }

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Opens the checked file for reading; its length is within <paramref name="maxBytes"/>.</summary>
    public static FileStream OpenRead(string path, string allowedRoot, long maxBytes)
    {
        var real = Check(path, allowedRoot);
        // No permission to read is not a bad file: the caller must not take the file for damaged and replace it.
        var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1,
            FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
        {
            var length = stream.Length;
            stream.Dispose();
            throw new BadFileException(path, $"is {length} bytes, more than the {maxBytes} allowed for it");
        }
        return stream;
    }

    public static byte[] ReadAllBytes(string path, string allowedRoot, long maxBytes)
    {
        using var stream = OpenRead(path, allowedRoot, maxBytes);
        try
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            // A file that grew while we read it: the extra is not ours to trust.
            if (stream.ReadByte() >= 0)
            {
                throw new BadFileException(path, "changed while it was read");
            }
            return bytes;
        }
        catch (EndOfStreamException e)
        {
            throw new BadFileException(path, "changed while it was read", e);
        }
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped); bytes that are not UTF-8 make it a bad file.</summary>
    public static string ReadAllText(string path, string allowedRoot, long maxBytes)
    {
        var bytes = ReadAllBytes(path, allowedRoot, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        try
        {
            return s_strictUtf8.GetString(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new BadFileException(path, "is not UTF-8 text", e);
        }
    }

    /// <summary>Resolves <paramref name="path"/> and checks it; returns the real path of the regular file.</summary>
    public static string Check(string path, string allowedRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(allowedRoot);
        var full = Path.GetFullPath(path);
        var real = RealPath(full) ?? throw new FileNotFoundException($"{path} does not exist.", path);
        var root = RealPath(Path.GetFullPath(allowedRoot)) ?? Path.TrimEndingDirectorySeparator(Path.GetFullPath(allowedRoot));
        if (!IsUnder(real, root))
        {
            throw new BadFileException(path, $"leads to {real}, outside {root}");
        }
        var kind = KindOf(real);
        if (kind != FileKind.Regular)
        {
            throw new BadFileException(path, $"is {Describe(kind)}, not a regular file");
        }
        return real;
    }

    /// <summary>Opens <paramref name="path"/> to append to it, when it is a regular file or none yet: appending to a FIFO
    /// would block the game, to a device would write into it.</summary>
    /// <exception cref="IOException">Something other than a regular file is in its place.</exception>
    public static FileStream OpenAppend(string path, FileShare share = FileShare.ReadWrite | FileShare.Delete)
    {
        if (KindOf(path) is not (FileKind.Regular or FileKind.Missing) and var kind)
        {
            throw new IOException($"{path} is {Describe(kind)}, not a regular file");
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, share);
    }

    /// <summary>What lies at <paramref name="path"/> once links are followed (<see cref="FileKind.Missing"/> when nothing).</summary>
    public static FileKind KindOf(string path)
    {
        if (Native.Available)
        {
            try
            {
                return Native.Kind(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: the managed checks below are the best we have.
                Native.Available = false;
            }
        }
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        // Windows: FileStream itself refuses handles that are not disk files.
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        _ => "not a file",
    };

    private static bool IsUnder(string path, string root)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        root = Path.TrimEndingDirectorySeparator(root);
        return path.Length > root.Length + 1 && path.StartsWith(root, comparison)
            && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>The path with every link resolved, or null when nothing is there.</summary>
    public static string? RealPath(string path)
    {
        if (Native.Available)
        {
            try
            {
                return Native.RealPath(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                Native.Available = false;
            }
        }
        var full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full))
        {
            return null;
        }
        FileSystemInfo info = Directory.Exists(full) ? new DirectoryInfo(full) : new FileInfo(full);
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
    }

    private static class Native
    {
        public static volatile bool Available = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

        private const int AtFdCwd = -100;
        private const uint StatxType = 0x1;

        public static FileKind Kind(string path)
        {
            Span<byte> buffer = stackalloc byte[256];
            int mode;
            if (OperatingSystem.IsLinux())
            {
                // statx has one layout on every Linux architecture: stx_mode is a u16 at byte 28.
                if (statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
                {
                    return FileKind.Missing;
                }
                mode = BitConverter.ToUInt16(buffer[28..]);
            }
            else
            {
                // Darwin and BSD (64-bit inodes): st_mode is a u16 right after the 32-bit st_dev.
                if (stat(path, ref MemoryMarshal.GetReference(buffer)) != 0)
                {
                    return FileKind.Missing;
                }
                mode = BitConverter.ToUInt16(buffer[4..]);
            }
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }

        public static string? RealPath(string path)
        {
            var resolved = realpath(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                free(resolved);
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

        [DllImport("libc")]
        private static extern void free(IntPtr pointer);
    }
}

public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/*
 * Runs the real game as a child process with its screenshot or save journal pointed at a prepared
 * path, then checks the exit code, the message and what the folder holds. Make prepares the
 * unusable targets and returns their kind for comparison after the run; a second test covers the
 * accepted case, an ordinary file. Both go through RunWithin, which kills a game that does not
 * finish, since opening a FIFO can block for good.
 */
using System.Diagnostics;
using Tintvale.Platform.Content;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The screenshot and the save journal go only to a regular or new file: a device node, FIFO or folder given there
/// is refused at once with exit 1 and a message, and is left as it was; nothing else is created.
/// </summary>
public sealed class OutputPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder; the exact folder
    /// listings below rely on that.
    /// </summary>
    private readonly string _dir = GameProcess.TempFolder("output");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Hostile => new()
    {
        { "screenshot", "fifo" },
        { "screenshot", "device" },
        { "screenshot", "folder" },
        { "screenshot", "link to a device" },
        { "journal", "fifo" },
        { "journal", "device" },
        { "journal", "folder" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_device_fifo_or_folder_as_output_is_refused_with_exit_1_and_left_alone(string output, string kind)
    {
        var target = Path.Combine(_dir, "out");
        var kindBefore = Make(target, kind);
        // Only the path is made here, not the folder, so finding it afterwards shows that the game
        // created it.
        var data = Path.Combine(_dir, "data");
        // In the journal cases the screenshot gets an ordinary path, which leaves the journal as
        // the only reason to refuse.
        var shot = output == "screenshot" ? target : Path.Combine(_dir, "shot.png");
        var start = GameProcess.StartInfo(null, ["--data-dir", data, "--screenshot", shot, "--frames", "2"]);
        if (output == "journal")
        {
            start.Environment["TINTVALE_SAVE_JOURNAL"] = target;
        }

        var (code, stderr) = RunWithin(start, TimeSpan.FromSeconds(30));

        Assert.Equal(1, code);
        Assert.Contains("cannot be written", stderr, StringComparison.Ordinal);
        // The message must name the output at fault, not just say that something cannot be
        // written.
        Assert.Contains(output == "screenshot" ? "the screenshot" : "TINTVALE_SAVE_JOURNAL", stderr, StringComparison.Ordinal);
        Assert.Equal(kindBefore, GuardedFile.KindOf(target));
        // Refused before anything was made: no data folder, no picture, nothing beside the target.
        Assert.Equal([target], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_regular_file_is_replaced_by_the_screenshot_and_nothing_is_left_beside_it()
    {
        var shot = Path.Combine(_dir, "shot.png");
        File.WriteAllText(shot, "old");
        var data = Path.Combine(_dir, "data");

        var (code, stderr) = RunWithin(GameProcess.StartInfo(null, ["--data-dir", data, "--screenshot", shot, "--frames", "2"]), TimeSpan.FromSeconds(60));

        Assert.True(code == 0, stderr);
        // 0x89 is the first byte of the PNG signature, while the old text began with 'o' (0x6F),
        // so this tells the new content from the old.
        Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
        // The listing comes in no guaranteed order; sorted ordinally, "data" precedes "shot.png".
        Assert.Equal([data, shot], Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal));
    }

    private static FileKind Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                Run("mkfifo", path);
                break;
            // Making a device node takes privileges on Linux; where they are lacking, mknod exits
            // non-zero and Run fails the case.
            case "device":
                // Our own null device node, in the test's folder: the real /dev is never put at risk.
                Run("mknod", path, "c", "1", "3");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
        // If nothing had been made, the kind would be Missing before and after, and the comparison
        // in the test would hold without proving anything.
        var made = GuardedFile.KindOf(path);
        Assert.NotEqual(FileKind.Missing, made);
        return made;
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static (int Code, string Stderr) RunWithin(ProcessStartInfo start, TimeSpan limit)
    {
        // Only the child's copy of the environment changes; the test process keeps its own display
        // settings.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        using var process = Process.Start(start)!;
        // Both pipes are drained while waiting, because a child that fills an unread pipe blocks
        // and would look like a hang.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"tintvale did not finish within {limit.TotalSeconds} s");
        }
        // The process has exited here, so Result waits only for the rest of the error text.
        return (process.ExitCode, stderr.Result);
    }
}

using System.Diagnostics;
using System.Security.Cryptography;
using Tintvale.Desktop.Tests.Support;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The real executable over a copy of its resources with one file damaged: without a piece it can do without (a
/// picture, a sound, a font, a sprite's borders) it plays on; without one it needs (levels, rewards, palette,
/// catalogue, a bottle template, a dialog's animation) it exits 1 at once with a message naming the file; never a
/// blank board with exit 0. Nothing outside the data folder and the screenshot is written.
/// </summary>
public sealed class DamagedResourceTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder("damaged");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> CannotPlay => new()
    {
        { "Levels Data.json", """{"data": [""" },
        { "Levels Balance Rewards.json", """{"data":["x"]}""" },
        { "Water Color Palette.json", """{"_colors": 5}""" },
        { "Catalog Library.json", "[[" },
        { "Bottles/Bottle_01.json", """{"capacity": null}""" },
        { "Animations/Dialog Pop In.json", "null" },
    };

    [Theory]
    [MemberData(nameof(CannotPlay))]
    public void A_resource_the_game_needs_ends_it_with_exit_1_and_a_message_naming_it(string file, string content)
    {
        var (code, stderr, shot) = RunDamaged(file, content);

        Assert.Equal(1, code);
        Assert.Contains($"the game cannot go on: \"{Path.ChangeExtension(file, null)}\" is missing or damaged", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(shot));
    }

    public static TheoryData<string, string> PlaysWithout => new()
    {
        { "Sprites/manifest.json", """[{"path":"Sprites/Button","border":["a",null,1,2]}]""" },
        { "Backgrounds/Background_01.png", "not a picture" },
        { "Audio/Click.wav", "" },
        { "Fonts/Quicksand-Medium.ttf", "" },
    };

    [Theory]
    [MemberData(nameof(PlaysWithout))]
    public void A_piece_it_can_do_without_is_left_out_and_the_board_is_drawn(string file, string content)
    {
        var (code, stderr, shot) = RunDamaged(file, content);

        Assert.True(code == 0, stderr);
        Assert.True(Picture.Load(shot).DistinctColours() > 100, "the game did not draw");
    }

    /// <summary>A copy of the executable in <paramref name="app"/> whose resources hold <paramref name="content"/> in place
    /// of <paramref name="file"/> (hard links where it can: a copy in no time; the damaged file is a new one).</summary>
    internal static void DamagedCopy(string app, string file, string content)
    {
        Shell($"cp -al '{AppContext.BaseDirectory}' '{app}' 2>/dev/null || cp -a '{AppContext.BaseDirectory}' '{app}'");
        var resources = Path.Combine(app, "Resources");
        if (Directory.Exists(resources))
        {
            Directory.Delete(resources, recursive: true);
        }
        Shell($"cp -al '{Platform.Content.ResourceStore.DefaultRoot()}' '{resources}' 2>/dev/null || cp -a '{Platform.Content.ResourceStore.DefaultRoot()}' '{resources}'");
        var damaged = Path.Combine(resources, file);
        File.Delete(damaged);
        File.WriteAllText(damaged, content);
    }

    private (int Code, string Stderr, string Shot) RunDamaged(string file, string content)
    {
        var app = Path.Combine(_dir, "app");
        DamagedCopy(app, file, content);
        var before = Fingerprint(app);

        var shot = Path.Combine(_dir, "shot.png");
        var start = GameProcess.StartInfo(null, ["--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--frames", "30"], app);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"tintvale did not finish within 60 s on a damaged {file}");
        }

        Assert.Equal(before, Fingerprint(app));
        Assert.Subset(new HashSet<string> { app, Path.Combine(_dir, "data"), shot }, Directory.GetFileSystemEntries(_dir).ToHashSet());
        return (process.ExitCode, stderr.Result, shot);
    }

    private static string Fingerprint(string folder) => string.Join('\n', Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{f} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));

    private static void Shell(string command)
    {
        using var shell = Process.Start("bash", ["-c", command]);
        shell.WaitForExit();
        Assert.Equal(0, shell.ExitCode);
    }
}

using System.Globalization;
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;
using Xunit.Abstractions;

namespace Tintvale.Desktop.Tests;

/// <summary>The game as a desktop program in the real window under Xvfb: wide windows, keys, the mouse and the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopPlayTests : IDisposable
{
    /// <summary>The first level with 14 bottles (0-based).</summary>
    public const int FourteenBottleLevel = 302;

    /// <summary>When set, the pictures of the landscape test are also copied into this folder (the README's pictures).</summary>
    public const string PicturesVariable = "TINTVALE_DOCS_PICTURES";

    private readonly XvfbDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.TempFolder("desktop");

    public DesktopPlayTests(DisplayFixture fixture, ITestOutputHelper output)
    {
        _display = fixture.Display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A data folder whose next level is <paramref name="levelIndex"/>.</summary>
    public static string Seed(string data, int levelIndex)
    {
        Directory.CreateDirectory(data);
        using var store = FileKeyValueStore.InFolder(data);
        store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, levelIndex - 1);
        store.SetInt(UserDataGateway.PrefsKeys.Balance, 1234);
        return data;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_wide_window_shows_the_landscape_board_and_a_dialog_with_little_empty_space(int width, int height)
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Seed(Path.Combine(_dir, $"wide-{width}"), FourteenBottleLevel);
        using var game = WindowDriver.Start(_display, data, "--window", $"{width}x{height}");
        Assert.True(game.WaitForEvent("level_start", FourteenBottleLevel + 1, TimeSpan.FromSeconds(20)), "the level did not start");
        Thread.Sleep(1500);
        var board = game.Screenshot(Path.Combine(_dir, $"board-{width}.png"));
        Assert.Equal((width, height), (board.Width, board.Height));
        Keep(board, $"landscape-board-{width}x{height}.png");
        var black = board.Count("#000000", 8);
        Assert.True(black <= width * height / 10, $"{black} of {width * height} pixels are bars");

        // Escape with no dialog open opens settings, centred over the landscape board.
        game.Key("Escape");
        Thread.Sleep(1200);
        var dialog = game.Screenshot(Path.Combine(_dir, $"settings-{width}.png"));
        Assert.True(dialog.Count("#000000", 8) <= width * height / 10, "bars around the dialog");
        Assert.True(Differs(board, dialog, width / 2, height / 2), "no dialog in the middle of the window");
        Keep(dialog, $"landscape-{width}x{height}.png");
    }

    private static bool Differs(Picture a, Picture b, int x, int y)
    {
        var (r1, g1, b1) = a[x, y];
        var (r2, g2, b2) = b[x, y];
        return Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30;
    }

    private void Keep(Picture picture, string name)
    {
        if (Environment.GetEnvironmentVariable(PicturesVariable) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(picture.Path, Path.Combine(folder, name), overwrite: true);
            _output.WriteLine($"kept {name}");
        }
    }
}

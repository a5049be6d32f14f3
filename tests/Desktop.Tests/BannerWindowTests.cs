using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tintvale.Desktop.Tests.Proof;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Layouts;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Views;
using Tintvale.Platform.Storage;
using Tintvale.Platform.UI;
using Tintvale.Sdk.AdMediation;
using Tintvale.Testing;
using Xunit.Abstractions;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The banner in the real window never covers a control: with it on screen every button of the row sit wholly above
/// it, and a real press on the lowest pixels of Undo undoes a pour. Checked at three window sizes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BannerWindowTests : IDisposable
{
    private const int LastCompleted = 5;
    private const string BannerHex = "#151A29";

    private readonly XvfbDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly string _dir = GameProcess.TempFolder("banner");

    public BannerWindowTests(DisplayFixture fixture, ITestOutputHelper output)
    {
        _display = fixture.Display;
        _output = output;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(600, 1200)]
    public void With_the_banner_showing_every_main_button_is_above_it_and_a_press_on_the_lowest_pixels_of_undo_undoes(int width, int height)
    {
        Skip.IfNot(WindowDriver.CanRun(_display), "no X display, xdotool or import");
        var data = Path.Combine(_dir, $"data-{width}x{height}");
        Directory.CreateDirectory(data);
        using (var store = FileKeyValueStore.InFolder(data))
        {
            store.SetInt(UserDataGateway.PrefsKeys.LastCompletedLevelIndex, LastCompleted);
            store.Save();
            store.Flush();
        }

        // The game's canvas: landscape in wide windows, grown to the window on its long side.
        var scaler = new CanvasScaler(width, height)
        {
            LandscapeReference = Tintvale.Game.Layouts.GameSceneLayout.LandscapeReference,
            Fit = CanvasFit.Expand,
        };
        var canvasBottom = scaler.CanvasRect.Y;
        var reserve = BannerReserveFit.ReserveFor(BannerSizes.SmartHeight);
        var bannerTop = scaler.WorldToScreen(new Vector2(0f, canvasBottom + BannerSizes.SmartHeight)).Y;
        var rowY = canvasBottom + ControlsLayout.RowY + BannerReserveFit.RiseFor(reserve, ControlsLayout.RowBottom);
        // The row's buttons in slots -2 to 2, undo first.
        var buttons = Enumerable.Range(0, 5)
            .Select(i => (X: scaler.WorldToScreen(new Vector2((i - 2f) * ControlsLayout.ButtonPitch, 0f)).X,
                Bottom: scaler.WorldToScreen(new Vector2(0f, rowY - (ControlsLayout.ButtonSize.Y / 2f))).Y))
            .ToArray();

        using var game = WindowDriver.Start(_display, data, "--window", $"{width}x{height}");
        Assert.True(game.WaitForEvent("level_start", LastCompleted + 2, TimeSpan.FromSeconds(20)), "the level did not start");

        // Wait for the banner: its dark strip along the bottom edge of the canvas.
        Picture? shot = null;
        var shotPath = Path.Combine(_dir, $"banner-{width}x{height}.png");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            shot = game.Screenshot(shotPath);
            if (shot.Count(BannerHex, 10, 0, (int)bannerTop + 4, width, (int)bannerTop + 12) > width / 3)
            {
                break;
            }
            Thread.Sleep(250);
        }
        Assert.NotNull(shot);
        Assert.True(shot.Count(BannerHex, 10, 0, (int)bannerTop + 4, width, (int)bannerTop + 12) > width / 3, "no banner showed");
        Thread.Sleep(800); // the row has risen
        shot = game.Screenshot(shotPath);
        _output.WriteLine($"{width}x{height}: banner top at y={bannerTop:0}, buttons end at y={buttons[0].Bottom:0}; {shotPath}");

        // Every button ends above the strip, and the strip itself shows below each of them.
        foreach (var (x, bottom) in buttons)
        {
            Assert.True(bottom < bannerTop, $"a button reaches y={bottom:0}, the banner starts at {bannerTop:0}");
            Assert.True(shot.Count(BannerHex, 10, (int)x - 3, (int)bannerTop + 3, (int)x + 3, (int)bannerTop + 6) > 0,
                $"the banner does not show under the button at x={x:0}");
        }

        // One legal pour with real presses on the two bottles (placed as the same level places them headless), then a
        // press on the lowest pixels of Undo takes it back.
        var (from, to) = FirstPour();
        game.Click(scaler.WorldToScreen(from));
        Thread.Sleep(500);
        game.Click(scaler.WorldToScreen(to));
        Thread.Sleep(1500);

        var undo = new Vector2(buttons[0].X, buttons[0].Bottom - 2f);
        if (Environment.GetEnvironmentVariable("TINTVALE_SHOTS") is { Length: > 0 } keep)
        {
            File.Copy(shotPath, Path.Combine(keep, $"banner-{width}x{height}.png"), true);
        }
        game.Click(undo);
        Assert.True(WaitForAnalytics(game, "undo_hint_use", TimeSpan.FromSeconds(5)),
            $"a press at ({undo.X:0}, {undo.Y:0}), the lowest pixels of Undo, did nothing");
    }

    /// <summary>Where the bottles of the first legal pour of the level stand on the reference canvas.</summary>
    private static (Vector2 From, Vector2 To) FirstPour()
    {
        using var rig = GameRig.AtLevel(LastCompleted);
        rig.WaitIdle();
        var move = PuzzleSolver.Solve(rig.Scene.GameModel!.GetBottles()).Moves[0];
        Vector2 Centre(int id) => rig.View(id).Node.WorldBounds is var r ? new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)) : default;
        return (Centre(move.FromBottleId), Centre(move.ToBottleId));
    }

    private static bool WaitForAnalytics(WindowDriver game, string name, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(game.AnalyticsFile))
            {
                using var reader = new StreamReader(new FileStream(game.AnalyticsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                while (reader.ReadLine() is { } line)
                {
                    try
                    {
                        if (JsonDocument.Parse(line).RootElement.GetProperty("event").GetString() == name)
                        {
                            return true;
                        }
                    }
                    catch (JsonException)
                    {
                        break;
                    }
                }
            }
            Thread.Sleep(50);
        }
        return false;
    }
}

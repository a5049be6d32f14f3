/*
 * Drives the game screen with simulated keys, pointer moves, clicks and focus changes, then checks
 * the bottle views, model, dialogs and audio service. Apart from the label table, each test builds
 * its own rig at a chosen level and disposes it on leaving. Queued pointer events are followed by
 * a stepped frame or more before their effect is read, because the headless host moves on only
 * when the test steps it. Waits for idle come before new input, so that an animation still running
 * does not influence the result.
 */
using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Presenter;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Tests.Screen;

/// <summary>The game screen's keyboard and mouse on the desktop, through the headless host.</summary>
public sealed class DesktopInputTests
{
    /// <summary>
    /// The index counts from zero while the keys count from one, so index 8 is "9", index 9 wraps
    /// to "0" and index 10 begins again at "1" with Shift. Two rounds of ten digits cover indexes 0
    /// to 19; index 20 has no key and gets null.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(8, "9")]
    [InlineData(9, "0")]
    [InlineData(10, "Shift+1")]
    [InlineData(19, "Shift+0")]
    [InlineData(20, null)]
    public void Key_labels_name_the_key_that_picks_each_bottle(int index, string? label) =>
        Assert.Equal(label, GameBoardView.KeyLabelFor(index));

    [Fact]
    public void A_digit_key_shows_every_bottle_its_key_until_the_mouse_moves()
    {
        using var game = GameRig.AtLevel(301);
        game.WaitIdle();
        Assert.All(game.Board.BottlesViews, v => Assert.Null(v.KeyLabel));

        game.Host.PressKey(Key.D3);
        var labels = game.Board.BottlesViews.Select(v => v.KeyLabel).ToList();
        // Fourteen bottles use up the ten plain digits, and the last four continue as Shift+1 to
        // Shift+4.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "Shift+1", "Shift+2", "Shift+3", "Shift+4"], labels);
        // The same key press that brought up the labels also did its normal work: D3 picked the
        // third bottle, at index 2.
        Assert.Equal(BottleViewState.Selected, game.Board.BottlesViews[2].GetState());

        game.Host.Input.Enqueue(new PointerEvent(PointerEventKind.Move, new Vector2(10, 10)));
        game.Host.StepFrame();
        Assert.All(game.Board.BottlesViews, v => Assert.Null(v.KeyLabel));
    }

    [Fact]
    public void E_S_and_P_reach_the_extra_bottle_settings_and_the_shop()
    {
        using var game = GameRig.AtLevel(5, balance: 5000);
        game.WaitForAds();
        var gateway = Tintvale.Game.App.TintvaleApplication.Current!.GetAdsGateway();
        // E is pressed only after the gateway reports a rewarded ad ready for the extra-bottle
        // placement, since ads take some simulated time to become available.
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(Tintvale.Game.Services.Ads.AdPlacement.RewardedAd.AddBottleUse), 20);
        game.WaitIdle();
        var bottles = game.Scene.GameModel!.GetBottles().Count;

        game.Host.PressKey(Key.E);
        game.Host.RunUntil(() => game.Scene.GameModel!.GetBottles().Count == bottles + 1, 10);
        Assert.Equal(bottles + 1, game.Board.BottlesViews.Count);
        game.WaitIdle();

        game.Host.PressKey(Key.S);
        var settings = SettingsInGameInstance.Instance!;
        game.Host.RunUntil(() => settings.IsVisible, 5);
        game.Host.PressKey(Key.Escape);
        game.Host.RunUntil(() => !settings.IsVisible, 5);
        game.WaitIdle();

        game.Host.PressKey(Key.P);
        var shop = ShopInGameInstance.Instance!;
        Assert.True(game.Host.RunUntil(() => shop.IsVisible, 5) >= 0);
        Assert.True(shop.IsVisible);
        // Behind the shop the keys do nothing.
        game.Host.PressKey(Key.S);
        // Half a second gives a wrongly opened settings dialog time to appear before the check
        // that it is hidden.
        game.Host.StepSeconds(0.5);
        Assert.False(settings.IsVisible);
    }

    [Fact]
    public void Dragging_a_bottle_onto_another_pours_and_the_pointer_shows_a_hand_and_a_glow_over_bottles()
    {
        using var game = GameRig.AtLevel(1);
        game.WaitIdle();
        var model = game.Scene.GameModel!;
        // The solver's first move is a legal pour on this board, so a drag that fails to pour
        // points to the input handling and not to the puzzle.
        var move = Tintvale.Game.Puzzle.PuzzleSolver.Solve(model.GetBottles()).Moves[0];
        // Pointer events carry screen positions, so the bottle centres are converted from world
        // space first.
        var from = game.Host.WorldToScreen(game.View(move.FromBottleId).Node.WorldBounds.Center);
        var to = game.Host.WorldToScreen(game.View(move.ToBottleId).Node.WorldBounds.Center);

        game.Host.Input.Enqueue(new PointerEvent(PointerEventKind.Move, from));
        game.Host.StepSeconds(0.3);
        Assert.True(game.View(move.FromBottleId).IsHovered);
        Assert.Equal(CursorShape.Hand, game.Host.Runtime.Window.Cursor);

        // Adds up the target's water from the model at each call, so the value taken before the
        // drag can be compared with a fresh one after it.
        int Filled() => model.GetBottles().First(b => b.Id == move.ToBottleId).Content.Sum(w => w.Volume);
        var before = Filled();
        game.Host.PointerDown(from);
        game.Host.StepFrame();
        for (var i = 1; i <= 4; i++)
        {
            // Moves a quarter of the way each frame: 0.25, 0.5, 0.75, then 1. The divisor must be
            // a float, as integer division would leave the pointer at the start until the last
            // step.
            game.Host.Input.Enqueue(new PointerEvent(PointerEventKind.Move, Vector2.Lerp(from, to, i / 4f)));
            game.Host.StepFrame();
        }
        game.Host.PointerUp(to);
        game.Host.StepFrame();

        Assert.True(game.Board.IsPlayingPourWaterAnimation, "the drag did not pour");
        // The model already holds the poured water while the animation is still playing, so this
        // needs no wait.
        Assert.True(Filled() > before);
        Assert.False(game.View(move.FromBottleId).IsHovered);

        // Away from everything that takes a click the cursor is an arrow again.
        game.Host.Input.Enqueue(new PointerEvent(PointerEventKind.Move, new Vector2(5, 960)));
        game.Host.StepFrame();
        Assert.Equal(CursorShape.Arrow, game.Host.Runtime.Window.Cursor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_shows_the_pause_veil_until_a_key_or_click_which_it_takes(bool key)
    {
        using var game = GameRig.AtLevel(3);
        game.WaitIdle();
        var veil = game.Scene.PauseVeil!;

        game.Host.SetFocus(false);
        game.Host.StepFrame();
        Assert.True(veil.IsShown);
        Assert.Equal(0f, Tintvale.Platform.Timing.Time.TimeScale);
        game.Host.SetFocus(true);
        // The host keeps stepping frames although game time stands still, which shows that
        // regained focus alone does not lift the veil however long it lasts.
        game.Host.StepSeconds(1);
        Assert.True(veil.IsShown, "the veil went by itself");
        Assert.Equal(0f, Tintvale.Platform.Timing.Time.TimeScale);

        var first = game.Board.BottlesViews[0];
        if (key)
        {
            // D1 and the tap below both aim at the first bottle, so either would select it if the
            // veil let the input through. The final check for None proves that it did not.
            game.Host.PressKey(Key.D1);
        }
        else
        {
            game.Host.TapAt(first.Node);
        }
        game.Host.StepFrame();
        Assert.False(veil.IsShown);
        Assert.Equal(1f, Tintvale.Platform.Timing.Time.TimeScale);
        Assert.Equal(BottleViewState.None, first.GetState());
    }

    [Fact]
    public void The_music_loops_from_the_start_its_switch_stops_it_and_volume_keys_step_the_volume()
    {
        using var game = GameRig.AtLevel(3);
        game.WaitIdle();
        var audio = (Tintvale.Game.Services.Audio.AudioService)Tintvale.Game.App.TintvaleApplication.Current!.GetAudioService();
        Assert.Contains(game.Host.Audio.Played, p => p.Path == "Audio/Music" && p.Loop);
        Assert.True(audio.IsMusicPlaying);

        game.Host.PressKey(Key.Minus);
        game.Host.PressKey(Key.LeftBracket);
        // Each key press moves the volume by 10: two steps down from 100 give 80, and one step up
        // then gives 90.
        Assert.Equal(80, audio.VolumePercent);
        game.Host.PressKey(Key.RightBracket);
        Assert.Equal(90, audio.VolumePercent);
        // From 90, nine presses reach zero and the other three check that the volume stays there
        // instead of going negative.
        for (var i = 0; i < 12; i++)
        {
            game.Host.PressKey(Key.Minus);
        }
        Assert.Equal(0, audio.VolumePercent);
        // Reaching zero stops the music as well as silencing it, and the first step up starts it
        // again.
        Assert.False(audio.IsMusicPlaying);
        game.Host.PressKey(Key.Plus);
        Assert.True(audio.IsMusicPlaying);

        audio.IsMusicEnabled = false;
        Assert.False(audio.IsMusicPlaying);
        // The choices are kept for the next start.
        Assert.False(new Tintvale.Game.Services.Audio.AudioServiceSettings().IsMusicEnabled);
        // A newly created settings object reads back what the service stored: 10 is the single
        // step up from zero.
        Assert.Equal(10, new Tintvale.Game.Services.Audio.AudioServiceSettings().VolumePercent);
    }
}

/*
 * Start launches two routines on the scene, Script and Confetti, which wait separately for the
 * pour animation to end and then run side by side. Script carries the level forward: it opens a
 * dialog, waits until none is visible, then moves on between two fades. Confetti only decorates,
 * and ends when its budget is spent or when Script stops it through the shared handle.
 */
using System.Collections;
using Tintvale.Engine.Logging;
using Tintvale.Game.Chest;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Ads;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Scheduling;

namespace Tintvale.Game.Screen;

/// <summary>
/// What the game screen plays when a level is solved: the win feedback, the result dialog (the chest on chest levels,
/// the level-complete dialog otherwise) with confetti popping behind it, and once every dialog has closed, the fade
/// into the next level.
/// </summary>
internal sealed class LevelCompleteSequence(GameScene scene)
{
    private RoutineHandle? _script;
    private RoutineHandle? _confetti;

    /// <summary>
    /// Follows Script alone; confetti does not count.
    /// </summary>
    public bool IsRunning => _script is { IsRunning: true };

    public void Start(LevelResult levelResult, bool showInterAd)
    {
        // Stopping both first keeps a second Start from leaving two scripts that would each call
        // OnLevelComplete.
        scene.StopRoutine(_script);
        scene.StopRoutine(_confetti);
        _script = scene.StartRoutine(Script(levelResult, showInterAd, GameScene.LevelCompleteDelay));
        _confetti = scene.StartRoutine(Confetti(levelResult, GameScene.LevelCompleteDelay));
    }

    private IEnumerator Script(LevelResult levelResult, bool showInterAd, float delay)
    {
        var app = scene.App;
        var board = scene.GameBoardView;
        app?.GetVibrationService().PlaySuccessVibration();
        app?.GetAudioService().PlayWinSound();
        foreach (var confetti in scene.ConfettiOnLevelCompleteEx)
        {
            if (confetti != null)
            {
                confetti.Play();
            }
        }
        board?.InvalidateBottlesWaters([.. levelResult.Bottles]);
        board?.ForceBottlesWaving();

        while (board != null && board.IsPlayingPourWaterAnimation)
        {
            yield return null;
        }
        // The delay is split around the ad step: with a delay of 2, the banner closes after 1
        // second and the dialog opens 1 second later.
        yield return new WaitForSeconds(delay * 0.5f);
        app?.GetAdsGateway().CloseBanner();
        if (showInterAd && !levelResult.IsChestAvailable)
        {
            scene.ShowInterstitialAd(AdPlacement.InterstitialAd.LevelComplete);
        }
        yield return new WaitForSeconds(delay * 0.5f);

        scene.GameHeaderView?.SetVisible(false, true);
        OpenResultDialog(levelResult);
        // WaitUntilClosed ends at once if nothing is visible, so a dialog gets two frames to
        // appear before the check.
        yield return null;
        yield return null;
        // The result dialog may hand over to the gift dialog: the level goes on once all of them have closed.
        yield return scene.Dialogs.WaitUntilClosed();

        scene.StopRoutine(_confetti);
        _confetti = null;
        yield return scene.FadeUi(fadeIn: false);
        // Called between the fades, while the UI is faded out.
        scene.Presenter?.OnLevelComplete();
        yield return scene.FadeUi(fadeIn: true);
    }

    private void OpenResultDialog(LevelResult levelResult)
    {
        // A chest level whose screen has no chest dialog falls through to the level-complete
        // dialog.
        if (levelResult.IsChestAvailable && scene.Dialogs.Find<ChestClaimDialogInGameInstance>() is { } chest)
        {
            chest.Open(levelResult);
            return;
        }
        if (scene.Dialogs.Find<LevelCompleteDialogInGameInstance>() is not { } dialog)
        {
            VLLog.LogWarning("No level-complete dialog: going on to the next level.");
            return;
        }
        dialog.Open(levelResult);
    }

    private IEnumerator Confetti(LevelResult levelResult, float delay)
    {
        while (scene.GameBoardView is { } board && board != null && board.IsPlayingPourWaterAnimation)
        {
            yield return null;
        }
        yield return new WaitForSeconds(delay + 0.3f);
        // The budget is seconds of pauses, not a number of pops: 3 with pauses of 1.2, 1.0 and 0.9
        // gives three pops and ends at -0.1.
        var budget = levelResult.IsChestAvailable || levelResult.IsGiftAvailable ? GameScene.ConfettiBudgetWithReward : GameScene.ConfettiBudget;
        var random = GameRuntime.Current?.Random ?? new SeededRandom();
        var pops = scene.ConfettiOnLevelComplete;
        while (scene.IsActiveAndEnabled && budget > 0f && pops.Count > 0)
        {
            var confetti = pops[random.Range(0, pops.Count)];
            if (confetti != null)
            {
                confetti.Play();
            }
            // A null entry still costs its pause, so the loop always yields and runs down.
            var pause = random.Range(GameScene.ConfettiMinPause, GameScene.ConfettiMaxPause);
            yield return new WaitForSeconds(pause);
            budget -= pause;
        }
    }
}

using System.Numerics;
using Tintvale.Game.App;
using Tintvale.Game.Board;
using Tintvale.Game.Gifts;
using Tintvale.Game.LevelCompletion;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Storage;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Configuration;

namespace Tintvale.Testing;

/// <summary>
/// The whole game under the headless host, from the launcher, on a data folder of its own with the real preference
/// file. Simulated frames run as fast as they can, and the SDK stand-ins keep time on the host's stepped clock: ads
/// last one second of frames and play unattended to their end.
/// </summary>
public sealed class GameRig : IDisposable
{
    private bool _ownsFolder;

    /// <param name="seed">Preference slots written before the game starts (key to int or string).</param>
    /// <param name="ads">Puts the ads on screen; by default they play unattended to their end.</param>
    public GameRig(string dataFolder, IReadOnlyDictionary<string, object>? seed = null, IAdPresenter? ads = null)
    {
        DataFolder = dataFolder;
        if (seed is not null)
        {
            Directory.CreateDirectory(dataFolder);
            var store = FileKeyValueStore.InFolder(dataFolder);
            foreach (var (key, value) in seed)
            {
                if (value is int number)
                {
                    store.SetInt(key, number);
                }
                else
                {
                    store.SetString(key, value.ToString()!);
                }
            }
            store.Save();
            store.Flush();
        }
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            BuildList = GameBuild.Scenes,
            DataFolder = dataFolder,
            Store = FileKeyValueStore.InFolder(dataFolder),
            ConfigureRuntime = HeadlessGame.Services(SdkSettings.Defaults with { RewardedAdSeconds = 1, InterstitialAdSeconds = 1 }, ads),
        });
        Host.StepFrames(3);
        Scene = Scenes.FindObjectOfType<GameScene>() ?? throw new InvalidOperationException("No game scene.");
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public GameScene Scene { get; }

    public GameBoardView Board => Scene.GameBoardView!;

    public string LevelText => Scene.LevelText!.Content;

    public string BalanceText => Scene.BalanceText!.Content;

    public void WaitForAds() =>
        Host.RunUntil(() => TintvaleApplication.Current!.GetAdsGateway().IsInitialized(), 20);

    /// <summary>Until no pour is animating and the screen takes input.</summary>
    public void WaitIdle() => Host.RunUntil(() => !Board.IsPlayingPourWaterAnimation && Scene.IsBoardInputAllowed, 30);

    public BottleView View(int bottleId) => Board.FindBottleView(bottleId) ?? throw new InvalidOperationException($"No view for bottle {bottleId}.");

    public void TapBottle(int bottleId) => Host.TapAt(View(bottleId).Node);

    /// <summary>The bottle whose glass the tutorial finger is pointing at.</summary>
    public int PointedBottle()
    {
        var finger = Scene.ClickFingerPointerView!;
        Assert.True(finger.SceneObject.ActiveInHierarchy, "the finger is not shown");
        var tip = finger.Node.WorldPosition + (finger.Node.LossyScale.X * finger.PositionOffset);
        return Board.BottlesViews.OrderBy(v => Vector2.Distance(v.ContentTransform.WorldPosition, tip)).First().GetBottleId();
    }

    public void Pour(int fromId, int toId)
    {
        WaitIdle();
        TapBottle(fromId);
        Assert.Equal(Tintvale.Game.Presenter.BottleViewState.Selected, View(fromId).GetState());
        TapBottle(toId);
    }

    public LevelCompleteDialogInGameInstance LevelComplete => LevelCompleteDialogInGameInstance.Instance!;

    public GiftClaimDialogInGameInstance GiftClaim => GiftClaimDialogInGameInstance.Instance!;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A game in a fresh temporary folder that starts on the level after <paramref name="lastCompleted"/>.</summary>
    public static GameRig AtLevel(int lastCompleted, int balance = 0, int giftFill = 0, IAdPresenter? ads = null) =>
        new(Path.Combine(Path.GetTempPath(), "tintvale-rig-" + Guid.NewGuid().ToString("N")), new Dictionary<string, object>
        {
            [Tintvale.Game.Progress.UserDataGateway.PrefsKeys.LastCompletedLevelIndex] = lastCompleted,
            [Tintvale.Game.Progress.UserDataGateway.PrefsKeys.Balance] = balance,
            [Tintvale.Game.Progress.UserDataGateway.PrefsKeys.GiftFillPercent] = giftFill,
        }, ads)
        { _ownsFolder = true };

    /// <summary>Presses a key with Ctrl held, as one frame's input.</summary>
    public void PressWithControl(Key key)
    {
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(Key.LeftControl, true));
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(key, true));
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(key, false));
        Host.StepFrame();
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(Key.LeftControl, false));
        Host.StepFrame();
    }

    public void PressWithShift(Key key)
    {
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(Key.LeftShift, true));
        Host.StepFrame();
        Host.PressKey(key);
        Host.Input.Enqueue(new Tintvale.Platform.InputHandling.KeyEvent(Key.LeftShift, false));
        Host.StepFrame();
    }
}

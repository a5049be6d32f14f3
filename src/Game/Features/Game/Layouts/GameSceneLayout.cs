using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Screen;
using Tintvale.Game.Styles;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The game scene as the designer laid it out: the background, then one faded group with everything the player
/// touches (header, board, buttons, hint, tutorial finger), the confetti layer, the dialogs and the toast; the water
/// and coin pools are root objects of their own, kept across scene loads.
/// </summary>
public static class GameSceneLayout
{
    public const string RootName = "Game";
    public const float BoardY = 40f;
    public static readonly Color BackdropColor = Color.FromHex("#CFEFE3");

    /// <summary>The canvas of windows wider than tall; the game's canvas grows with the window on its long side.</summary>
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);

    /// <summary>The scene's build action for the build list.</summary>
    public static void Build(Scene scene) => Create();

    public static GameScene Create()
    {
        // The level tables are read on a worker while the scene is built; its gateway takes them over.
        GameDataGateway.PreloadPackagedTables();
        if (GameRuntime.Current is { } runtime)
        {
            runtime.Scaler.LandscapeReference = LandscapeReference;
            runtime.Scaler.Fit = CanvasFit.Expand;
        }
        var waterPool = BoardLayout.BuildWaterViewPool();
        var coinPool = CoinLayout.BuildPool();

        var root = UiKit.Stretched(RootName, null);
        // Built inactive so every component wakes up with the finished tree and its references set.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();

        var backgroundNode = UiKit.Node("Background", root, Vector2.Zero, RectNode.ReferenceSize);
        var backgroundImage = UiKit.Picture(backgroundNode, "Backgrounds/" + Progress.UserDataGateway.DefaultBackgroundStyleId, BackdropColor);
        backgroundImage.Color = Color.White;
        var background = backgroundNode.AddComponent<BackgroundView>(b => b.Image = backgroundImage);

        var ui = UiKit.Stretched("UI", root);
        var uiGroup = UiKit.Group(ui);
        var header = HeaderLayout.Build(ui);
        var board = BoardLayout.Build(ui, new Vector2(0f, BoardY));
        var hint = TutorialLayout.BuildHint(ui);
        var controls = ControlsLayout.Build(ui);
        // The board keeps its top and shrinks only when the risen button row would reach it.
        var boardReserve = board.SceneObject.AddComponent<BannerReserveFit>(f =>
        {
            f.Mode = BannerReserveFit.FitMode.FitAbove;
            f.ContentBottom = -BoardLayout.BoardHeight * BoardLayout.BoardScale / 2f;
            f.ContentTop = BoardLayout.BoardHeight * BoardLayout.BoardScale / 2f;
            f.ClearAbove = ControlsLayout.RowTop + BannerReserveFit.Gap;
            f.Below = controls.Reserve;
        });
        var finger = TutorialLayout.BuildFinger(ui);

        var confetti = ConfettiLayout.Build(root);
        var overlay = UiKit.Stretched("GameOverlay", root);
        LevelCompleteDialogLayout.Build(root);
        ChestLayout.Build(root);
        SettingsLayout.Build(root);
        ShopLayout.Build(root);
        GiftClaimDialogLayout.Build(root);
        ToastLayout.Build(root);
        RewardConfirmLayout.Build(root);
        var pause = PauseLayout.Build(root);

        var references = new SceneObject("ResourcesReferences", root);
        references.SetActive(false);
        var template = BottleTemplates.Find(BottleTemplates.DefaultStyleId);
        var baseBottle = template is null ? null : Templates.Instantiate<BottleView>(template, references);

        var scene = root.AddComponent<GameScene>(s =>
        {
            s.SceneRenderer = canvas;
            s.BackgroundView = background;
            s.GameHeaderView = header.View;
            s.GameBoardView = board;
            s.LevelText = header.LevelText;
            s.BalanceText = header.BalanceText;
            s.UndoHintsRemainsText = controls.UndoRemains;
            s.UndoHintsDefaultCountText = controls.UndoDefaultCount;
            s.Hint = hint;
            s.UndoButton = controls.Undo;
            s.AddBottleButton = controls.AddBottle;
            s.MenuButton = controls.Menu;
            s.SolverHintButton = controls.SolverHint;
            s.SolverHintsRemainsText = controls.SolverHintsRemains;
            s.DailyButton = header.Daily;
            s.DailyStreakText = header.DailyStreak;
            s.RestartLevelButton = controls.Restart;
            s.ConfettiOnLevelComplete = confetti.Pops;
            s.ConfettiOnLevelCompleteEx = confetti.Cannons;
            s.UiCanvas = uiGroup;
            s.ResourcesReferences = references;
            s.GameOverlay = overlay;
            s.ClickFingerPointerView = finger;
            s.WaterViewPool = waterPool;
            s.CoinProjectilePool = coinPool;
            s.BottleViewRef = baseBottle;
            s.PauseVeil = pause;
        });
        root.AddComponent<GameKeyboard>(k => k.Scene = scene);
        root.SetActive(true);
        return scene;
    }
}

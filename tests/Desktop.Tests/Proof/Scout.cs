using System.Globalization;
using System.Numerics;
using Tintvale.Game.App;
using Tintvale.Game.Board;
using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Desktop.Tests.Proof;

/// <summary>A bottle as the screen shows it: where (window pixels) and its layers, bottom first.</summary>
public sealed record ShownBottle(int Id, Rect Screen, IReadOnlyList<(int ColorId, int Volume, bool Hidden)> Layers);

/// <summary>One input of a recorded run: when (game seconds), on which level, whether a dialog was up, a tap (window
/// pixels) or a key, and the board at rest just before it (empty when it was moving).</summary>
public sealed record ScoutStep(double Time, int Level, bool Dialog, Vector2? Point, Key? Key, IReadOnlyList<ShownBottle> Board)
{
    /// <summary>The board was at rest with no bottle raised: what the pixels must show is known exactly.</summary>
    public bool BoardSettled => Board.Count > 0 && !Dialog;
}

/// <summary>
/// Plays the first levels headless with <c>--autoplay</c>'s driver on a window of the given size and records its
/// input with the board before each tap. The layout is the same in the real window, so the record says where a
/// player must click there, and what the pixels should show before each click.
/// </summary>
public static class Scout
{
    public static List<ScoutStep> Record(int levels, int width, int height)
    {
        var folder = GameProcess.TempFolder("scout");
        var steps = new List<ScoutStep>();
        try
        {
            using var host = new HeadlessHost(new HeadlessHostOptions
            {
                BuildList = GameBuild.Scenes,
                DataFolder = folder,
                ScreenWidth = width,
                ScreenHeight = height,
                ConfigureRuntime = HeadlessGame.Services(),
            });
            var input = InjectedInput.Install(host.Runtime);
            void Add(Vector2? point, Key? key)
            {
                var scene = Scenes.FindObjectOfType<GameScene>();
                steps.Add(new ScoutStep(Time.UnscaledTime, scene is null ? -1 : Level(scene), scene is { IsAnyDialogVisible: true }, point, key,
                    scene?.GameBoardView is { } board ? Board(board, host) : []));
            }
            input.Tapped += point => Add(point, null);
            input.KeyPressed += key => Add(null, key);
            Autoplay.Start(host.Runtime);
            host.RunUntil(() => Scenes.FindObjectOfType<GameScene>() is { } scene && Level(scene) == levels && !scene.IsLevelCompleteRunning,
                TimeSpan.FromSeconds(120));
            return steps;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Level(GameScene scene) =>
        int.TryParse((scene.LevelText?.Content ?? "").Split(' ').Last(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;

    private static List<ShownBottle> Board(GameBoardView board, HeadlessHost host)
    {
        if (board.IsPlayingPourWaterAnimation || board.IsRebuilding || board.BottlesViews.Any(v => v == null || v.IsPouring)
            || board.SelectedBottleView != null)
        {
            return [];
        }
        return board.BottlesViews.Select(view =>
        {
            var world = view.Node.WorldBounds;
            var a = host.WorldToScreen(world.Min);
            var b = host.WorldToScreen(world.Max);
            var screen = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var layers = view.WaterViews.Select(w => (w.GetColorId(), (int)MathF.Round(w.GetVolume()), w.IsHidden)).Where(l => l.Item2 > 0).ToList();
            return new ShownBottle(view.GetBottleId(), screen, layers);
        }).ToList();
    }
}

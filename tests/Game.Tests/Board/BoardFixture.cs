using System.Numerics;
using Tintvale.Game.Board;
using Tintvale.Game.Layouts;
using Tintvale.Game.Presenter;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Tests.Puzzle;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.Board;

/// <summary>
/// A headless game with only the board (the real layout, templates and pool) over a game model for a board written
/// as text (see <see cref="Boards"/>): pours are made by the model and handed to the board as the game scene does.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(string board)
    {
        GameBoardView? built = null;
        Host = new HeadlessHost(new SceneDefinition("Board", _ =>
        {
            var root = new SceneObject("Root");
            root.Node.Stretch();
            root.AddComponent<Canvas>();
            built = BoardLayout.Build(root);
            BoardLayout.BuildWaterViewPool().Initialize();
        }));
        Board = built ?? throw new InvalidOperationException("The board was not built.");
        Board.Initialize();
        Board.OnBoardBottleStateListener = (_, view) => States.Add((view.GetBottleId(), view.GetState()));
        Board.OnBoardBottleClickListener = (_, view) => Clicks.Add(view.GetBottleId());
        Model = new GameModel(new FakeGameData(board), new FakeUserData());
        Model.StartGame();
        Board.SetBottles(Model.GetBottles());
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }

    public GameBoardView Board { get; }

    public GameModel Model { get; }

    public List<(int Id, BottleViewState State)> States { get; } = [];

    public List<int> Clicks { get; } = [];

    public BottleView View(int id) => Board.FindBottleView(id) ?? throw new InvalidOperationException($"No view for bottle {id}.");

    /// <summary>Pours in the model and starts the board's animation; fails when the model refuses.</summary>
    public PourWaterResult Pour(int from, int to)
    {
        var result = Model.PourWater(from, to) ?? throw new InvalidOperationException($"The model refused {from} -> {to}.");
        Board.PourWater(result);
        return result;
    }

    public void RunUntilIdle(double timeoutSeconds = 10) => Host.RunUntil(() => !Board.IsPlayingPourWaterAnimation, timeoutSeconds);

    public static float Area(ReadOnlySpan<WaterColumn> columns)
    {
        var area = 0f;
        for (var i = 0; i + 1 < columns.Length; i++)
        {
            var a = columns[i];
            var b = columns[i + 1];
            area += (b.X - a.X) * ((a.High - a.Low) + (b.High - b.Low)) / 2f;
        }
        return area;
    }

    public static Vector2 Centre(RectNode node) => node.WorldBounds.Center;

    public void Dispose() => Host.Dispose();
}

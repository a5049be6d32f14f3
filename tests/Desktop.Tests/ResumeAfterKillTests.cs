using System.Diagnostics;
using Tintvale.Desktop.Tests.Support;
using Tintvale.Game.Progress;
using Tintvale.Game.Puzzle;
using Tintvale.Platform.Storage;

namespace Tintvale.Desktop.Tests;

/// <summary>SIGKILL in the middle of a level: the next start shows the same board and can undo the same steps.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResumeAfterKillTests : IDisposable
{
    private readonly XvfbDisplay _display;
    private readonly string _dir = GameProcess.TempFolder("resume");

    public ResumeAfterKillTests(DisplayFixture fixture) => _display = fixture.Display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_level_killed_mid_play_goes_on_at_the_next_start_with_its_board_and_undo_history()
    {
        // A level of a dozen pours or so, played by the solver in the real executable.
        var data = DesktopPlayTests.Seed(Path.Combine(_dir, "data"), 60);
        var start = GameProcess.StartInfo(_display, ["--data-dir", data, "--autoplay", "--window", "360x640"]);
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        SavedBoard? saved = null;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && (saved = Read(data)) is not { History.Count: >= 3 })
            {
                Thread.Sleep(50);
            }
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
        Assert.True(saved is { History.Count: >= 3 }, "the level was not saved while it was played");
        // What survived the kill is what the store holds now (every write is durable by the end of its frame).
        saved = Read(data)!;
        Assert.Equal(60, saved.LevelIndex);

        using var next = new GameRig(data);
        var model = next.Scene.GameModel!;
        Assert.True(model.IsResumed);
        Assert.Equal("Level 61", next.LevelText);
        Assert.Equal(Show(SavedBoard.ToBottles(saved.Bottles)), Show(model.GetBottles()));
        Assert.Equal(Show(model.GetBottles()), Show(next.Scene.BoardBottles));
        Assert.Equal(model.GetBottles().Count, next.Board.BottlesViews.Count);
        Assert.Equal(saved.UndoHints, model.GetUndoHintsCount());
        // Undo walks back through the saved history, newest first, as far as the hints go.
        for (var i = saved.History.Count - 1; i >= 0 && model.GetUndoHintsCount() > 0; i--)
        {
            Assert.True(model.Undo());
            Assert.Equal(Show(SavedBoard.ToBottles(saved.History[i])), Show(model.GetBottles()));
        }
    }

    private static SavedBoard? Read(string data)
    {
        try
        {
            using var store = FileKeyValueStore.InFolder(data);
            var json = store.GetString(BoardSaveStore.PrefsKeys.SavedBoard, "");
            return json.Length == 0 ? null : SavedBoard.FromJson(json, out _);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Show(IEnumerable<Bottle> bottles) =>
        string.Join(" | ", bottles.Select(b => $"{b.Id}:" + string.Join(",", b.Content.Select(w => $"{w.Id}/{w.ColorId}x{w.Volume}{(w.IsHidden ? "*" : "")}"))));
}

using Tintvale.Platform.Hosting;
using Tintvale.Platform.Rendering;

namespace Tintvale.Game.Tests.Screen;

/// <summary>
/// A game left alone must come to rest: the same frame, command for command and vertex for vertex, frame after frame,
/// so the window can stop presenting. Anything that keeps moving for ever (a ripple, a glow, a counter) shows up here.
/// </summary>
public sealed class StillScreenTests
{
    [Fact]
    public void The_board_comes_to_rest_when_left_alone_and_after_a_tap()
    {
        using var game = GameRig.AtLevel(5);
        game.WaitForAds();
        game.Host.StepSeconds(8);
        AssertStill(game.Host);

        // A tap lifts a bottle: that frame differs; once it has risen, the board is still again.
        var bottle = game.Board.BottlesViews.First(v => v.GetBottleId() >= 0).GetBottleId();
        var before = FrameSnapshot.Of(game.Host.Renderer);
        game.TapBottle(bottle);
        game.Host.StepFrames(2);
        Assert.NotEqual("", FrameSnapshot.FirstDifference(before, FrameSnapshot.Of(game.Host.Renderer)));
        game.Host.StepSeconds(6);
        AssertStill(game.Host);
    }

    private static void AssertStill(HeadlessHost host)
    {
        var before = FrameSnapshot.Of(host.Renderer);
        host.StepFrames(1);
        var after = FrameSnapshot.Of(host.Renderer);
        Assert.True(before.Count > 20, $"only {before.Count} commands drawn");
        var difference = FrameSnapshot.FirstDifference(before, after);
        Assert.True(difference == "", difference);
    }
}

/// <summary>A copy of a recorded frame that outlives the renderer's buffers.</summary>
internal sealed class FrameSnapshot
{
    private readonly List<(DrawCommand Command, MeshVertex[] Vertices, int[] Indices)> _commands = new();

    public int Count => _commands.Count;

    public static FrameSnapshot Of(RecordingRenderer renderer)
    {
        var snapshot = new FrameSnapshot();
        foreach (var c in renderer.Commands)
        {
            snapshot._commands.Add(c.Kind == DrawKind.Mesh ? (c, c.Mesh.Vertices.ToArray(), c.Mesh.Indices.ToArray()) : (c, [], []));
        }
        return snapshot;
    }

    /// <summary>"" when both frames are the same, else which command differs first and how.</summary>
    public static string FirstDifference(FrameSnapshot a, FrameSnapshot b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            var (ca, va, ia) = a._commands[i];
            var (cb, vb, ib) = b._commands[i];
            var same = ca.Kind == cb.Kind && ReferenceEquals(ca.Owner, cb.Owner) && ca.Kind switch
            {
                DrawKind.Mesh => va.AsSpan().SequenceEqual(vb) && ia.AsSpan().SequenceEqual(ib)
                    && ca.Mesh.Texture == cb.Mesh.Texture && ca.Mesh.Clip == cb.Mesh.Clip,
                DrawKind.Sprite => ca.Sprite == cb.Sprite,
                _ => ca.Text == cb.Text,
            };
            if (!same)
            {
                return $"command {i} of {a.Count}, {ca.Kind} of {Describe(ca.Owner)}: {Detail(ca, va)} then {Detail(cb, vb)}";
            }
        }
        return a.Count == b.Count ? "" : $"{a.Count} commands, then {b.Count}";
    }

    private static string Describe(object? owner) => owner switch
    {
        Platform.SceneGraph.Component c => $"{c.GetType().Name} on \"{PathOf(c.SceneObject)}\"",
        null => "nothing",
        _ => owner.GetType().Name,
    };

    private static string PathOf(Platform.SceneGraph.SceneObject o) => o.Parent is { } p ? PathOf(p) + "/" + o.Name : o.Name;

    private static string Detail(DrawCommand c, MeshVertex[] vertices) => c.Kind switch
    {
        DrawKind.Mesh => $"{vertices.Length} vertices, first {(vertices.Length > 0 ? vertices[0].ToString() : "-")}",
        DrawKind.Sprite => c.Sprite.ToString(),
        _ => c.Text.ToString(),
    };
}

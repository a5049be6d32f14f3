using Tintvale.Game.Screen;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Desktop;

/// <summary>
/// For start-up measurements (<see cref="DesktopApp.FirstFrameMarkVariable"/>): prints "interactive-frame" once, in the
/// first frame in which the board is built and takes taps (the first frame at the earliest), then removes itself.
/// </summary>
public sealed class InteractiveMark : Component
{
    public const string Line = "interactive-frame";

    private static TextWriter? s_output;

    public static void Start(GameRuntime runtime, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_output = output;
        runtime.MainLoop.Post(_ =>
        {
            var obj = new SceneObject(nameof(InteractiveMark));
            SceneObject.DontDestroyOnLoad(obj);
            obj.AddComponent<InteractiveMark>();
        }, null);
    }

    protected override void LateUpdate()
    {
        // Never before "first-frame", which is printed once the first frame is on screen.
        if (Time.FrameCount > 1 && Scenes.FindObjectOfType<GameScene>() is { IsBoardInputAllowed: true, GameBoardView.BottlesViews.Count: > 0 })
        {
            s_output?.WriteLine(Line);
            s_output?.Flush();
            SceneObject.Destroy(SceneObject);
        }
    }
}

using Tintvale.Engine.SceneManagement;
using Tintvale.Game.SceneControllers;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Effects;

/// <summary>A short message shown for two seconds of real time; a newer message replaces it and gets its own two seconds.</summary>
[SceneAttributes(Endpoint)]
public sealed class ToastInGameInstance : TintvaleInGameController
{
    public const string Endpoint = "Toast";
    public const float ShowSeconds = 2f;

    private static ToastInGameInstance? s_instance;

    private RoutineHandle? _close;

    static ToastInGameInstance() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The live toast, or null.</summary>
    public static ToastInGameInstance? Instance => s_instance == null ? null : s_instance;

    /// <summary>Designer-set: the message text.</summary>
    public Text? Message { get; set; }

    /// <summary>Designer-set: the toast is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsVisible => Canvas != null && Canvas.Enabled;

    protected override void OnCreateScene() => s_instance = this;

    protected override void OnDestroyScene()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    public void Open(string message)
    {
        StartSceneIn();
        if (Message != null)
        {
            Message.Content = message ?? string.Empty;
        }
        // A new message gets its full time: the close the previous one scheduled is dropped.
        StopRoutine(_close);
        _close = PostDelay(StartSceneOut, ShowSeconds);
    }
}

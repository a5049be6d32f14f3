using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Sdk.AdMediation.Overlay;

/// <summary>
/// Shows the desktop ads with the engine's UI (see <see cref="AdOverlayView"/>). Calls may come from any thread; the
/// work is posted to the main loop of the current runtime. The overlay lives on a persistent scene object named
/// "AdOverlay", drawn above every canvas.
/// </summary>
/// <remarks>
/// While a full-screen ad is open its scrim takes every tap and the view blocks the keyboard
/// (<see cref="Input.BlockKeys"/>), so nothing can dispose an ad viewer (and leave the time scale at 0) while its
/// ad is on screen.
/// </remarks>
public sealed class AdOverlayPresenter : IAdPresenter
{
    public const string ObjectName = "AdOverlay";

    private static int s_openFullScreen;

    // A new runtime starts with no overlay on screen, whatever the last one left open when it was torn down.
    static AdOverlayPresenter() => PlatformRuntime.Resetting += () => Interlocked.Exchange(ref s_openFullScreen, 0);

    private readonly IAdOverlayTexts _texts;
    private AdOverlayView? _view;
    private GameRuntime? _viewRuntime;

    /// <param name="texts">Every text the overlay shows.</param>
    public AdOverlayPresenter(IAdOverlayTexts texts) => _texts = texts ?? throw new ArgumentNullException(nameof(texts));

    /// <summary>True from the moment a full-screen ad is handed over until it is closed or fails.</summary>
    public static bool IsFullScreenAdOpen => Volatile.Read(ref s_openFullScreen) > 0;

    /// <summary>The view on the current runtime, created on first use (main loop only). Scripted runs and tests
    /// reach its <see cref="AdOverlayView.CloseButton"/> and <see cref="AdOverlayView.BannerButton"/> here.</summary>
    public AdOverlayView View
    {
        get
        {
            var runtime = GameRuntime.Require();
            if (_view == null || !ReferenceEquals(_viewRuntime, runtime))
            {
                var root = new SceneObject(ObjectName);
                SceneObject.DontDestroyOnLoad(root);
                _view = root.AddComponent<AdOverlayView>(v => v.Texts = _texts);
                _viewRuntime = runtime;
            }

            return _view;
        }
    }

    public void ShowBanner(BannerAdSession banner) => OnMainLoop(() => View.ShowBanner(banner), null);

    public void HideBanner() => OnMainLoop(() => View.HideBanner(), null);

    public void ShowFullScreen(FullScreenAdSession ad)
    {
        Interlocked.Increment(ref s_openFullScreen);
        var released = 0;
        void Release()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                Interlocked.Decrement(ref s_openFullScreen);
            }
        }

        OnMainLoop(() => View.ShowFullScreen(ad, Release), reason =>
        {
            ad.Failed(reason);
            Release();
        });
    }

    private static void OnMainLoop(Action work, Action<string>? failed)
    {
        var runtime = GameRuntime.Current;
        if (runtime is null)
        {
            failed?.Invoke("no game window is running");
            return;
        }

        runtime.MainLoop.Post(_ =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                PlatformLog.Error("ad overlay failed", e);
                failed?.Invoke(e.Message);
            }
        }, null);
    }
}

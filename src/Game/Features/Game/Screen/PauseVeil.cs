using Tintvale.Game.Services.Ads;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Screen;

/// <summary>
/// Game time stops while the window has no focus; this veil says so. It comes up when the focus goes and stays, after
/// the focus is back, until a click or a key (which it takes, so nothing underneath acts on it); then time goes on.
/// </summary>
public sealed class PauseVeil : Component
{
    private IDisposable? _keyBlock;
    private int _shownAt = -1;
    private bool _releaseKeys;

    /// <summary>Designer-set: the veil is visible exactly while this canvas is enabled.</summary>
    public Canvas? Canvas { get; set; }

    public bool IsShown => Canvas != null && Canvas.Enabled;

    private static GameTimeGate Gate => GameTimeGate.For(EngineGameClock.Instance);

    public void Show()
    {
        if (Canvas == null)
        {
            return;
        }
        Gate.SetVeiled(true);
        if (IsShown)
        {
            return;
        }
        Canvas.Enabled = true;
        _releaseKeys = false;
        _shownAt = Time.FrameCount;
        _keyBlock ??= Input.BlockKeys();
    }

    public void Hide()
    {
        if (Canvas != null)
        {
            Canvas.Enabled = false;
        }
        // The key that went on is still this frame's: the keyboard comes back once every update has run.
        _releaseKeys = true;
        Gate.SetVeiled(false);
    }

    protected override void LateUpdate()
    {
        if (_releaseKeys && !IsShown)
        {
            _releaseKeys = false;
            _keyBlock?.Dispose();
            _keyBlock = null;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Show();
        }
    }

    protected override void Update()
    {
        var focused = GameRuntime.Current?.HasFocus ?? true;
        // The press that brought the focus back may be the one that goes on; one from before the veil is not.
        if (IsShown && focused && Time.FrameCount > _shownAt && (Input.PointerDown || Input.AnyKeyDown))
        {
            Hide();
        }
    }

    protected override void OnDestroy() => _keyBlock?.Dispose();
}

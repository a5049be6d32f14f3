using Tintvale.Platform.UI;

namespace Tintvale.Game.Views;

/// <summary>A button with a click callback, a click sound and a faded look while it cannot be pressed.</summary>
public class ButtonView : View
{
    public const float DisabledAlpha = 0.4f;
    public const float FadeDuration = 0.3f;

    private Tintvale.Platform.Scheduling.RoutineHandle? _fade;

    /// <summary>Designer-set: the group whose alpha shows the enabled state.</summary>
    public CanvasGroup? Canvas { get; set; }

    /// <summary>Designer-set: the plain button that catches taps.</summary>
    public Button? Button { get; set; }

    public Action<ButtonView>? OnClickListener { get; set; }

    public bool IsInteractable => Button != null && Button.Interactable;

    // Bound when the view is created rather than before its first frame: a button that appears during a frame
    // would otherwise drop a tap that arrives in the next frame's input step, which runs before Start.
    protected override void Awake()
    {
        if (Button != null)
        {
            Button.OnClick += OnSelfClick;
        }
    }

    protected override void OnDestroy()
    {
        if (Button != null)
        {
            Button.OnClick -= OnSelfClick;
        }
    }

    public void OnSelfClick()
    {
        OnClickListener?.Invoke(this);
        PlayOnClickSound();
    }

    public virtual void PlayOnClickSound() => App?.GetAudioService().PlayButtonClickSound();

    public void SetVisible(bool visible)
    {
        SceneObject.SetActive(visible);
        if (Canvas != null)
        {
            Canvas.Alpha = IsInteractable ? 1f : DisabledAlpha;
        }
    }

    public void SetInteractable(bool interactable)
    {
        StopRoutine(_fade);
        _fade = null;
        if (Button != null)
        {
            Button.Interactable = interactable;
        }
        if (Canvas == null)
        {
            return;
        }
        var target = interactable ? 1f : DisabledAlpha;
        if (!SceneObject.ActiveInHierarchy)
        {
            Canvas.Alpha = target;
            return;
        }
        var group = Canvas;
        _fade = StartContinuesAction(FadeDuration, 0f, p =>
        {
            if (group != null)
            {
                group.Alpha += p * (target - group.Alpha);
            }
        });
    }
}

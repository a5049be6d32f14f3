using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Animations.Generic;

public enum TransitionVariant
{
    Auto = 0,
    Enter = 1,
    Exit = 2,
}

/// <summary>
/// A pair of enter and exit animations around a canvas: playing it makes a visible canvas exit and a hidden one enter,
/// stopping the other animation first. Wire <see cref="ShowTarget"/> and <see cref="HideTarget"/> to the animations'
/// events. It never sets its own <see cref="AbstractAnimation.IsPlaying"/>.
/// </summary>
public sealed class TransitionAnimation : AbstractAnimation
{
    private TransitionVariant _transitionVariant;

    /// <summary>Designer-set, required.</summary>
    public AbstractAnimation? EnterAnimation { get; set; }

    /// <summary>Designer-set, required.</summary>
    public AbstractAnimation? ExitAnimation { get; set; }

    /// <summary>Designer-set: the canvas shown and hidden.</summary>
    public Canvas? TargetCanvas { get; set; }

    public TransitionVariant Variant => _transitionVariant;

    public AbstractAnimation? ActiveAnimation => _transitionVariant == TransitionVariant.Enter ? EnterAnimation : ExitAnimation;

    protected internal override bool IsRunInProgress =>
        (EnterAnimation != null && EnterAnimation.IsRunInProgress) || (ExitAnimation != null && ExitAnimation.IsRunInProgress);

    public void ShowTarget()
    {
        if (TargetCanvas != null)
        {
            TargetCanvas.Enabled = true;
        }
    }

    public void HideTarget()
    {
        if (TargetCanvas != null)
        {
            TargetCanvas.Enabled = false;
        }
    }

    public void Invalidate() =>
        _transitionVariant = TargetCanvas != null && TargetCanvas.Enabled ? TransitionVariant.Exit : TransitionVariant.Enter;

    public override void Play()
    {
        Invalidate();
        StartTransition();
    }

    /// <summary>Enters or exits as asked; entering a shown target or exiting a hidden one does nothing.</summary>
    public void PlayTransition(bool enterTransition)
    {
        _transitionVariant = enterTransition ? TransitionVariant.Enter : TransitionVariant.Exit;
        var shown = TargetCanvas != null && TargetCanvas.Enabled;
        if (enterTransition != shown)
        {
            StartTransition();
        }
    }

    public override void Play(Action? callback) => ActiveAnimation?.Play(callback);

    public override void WithOnCompleteCallback(Action? callback) => ActiveAnimation?.WithOnCompleteCallback(callback);

    public override RoutineHandle? Begin() => ActiveAnimation?.Begin();

    public override void Stop()
    {
        if (EnterAnimation != null && EnterAnimation.IsPlaying)
        {
            EnterAnimation.Stop();
        }
        if (ExitAnimation != null && ExitAnimation.IsPlaying)
        {
            ExitAnimation.Stop();
        }
    }

    private void StartTransition() =>
        AnimationsUtils.CreateTransition(EnterAnimation, ExitAnimation, _transitionVariant == TransitionVariant.Enter).Run();
}

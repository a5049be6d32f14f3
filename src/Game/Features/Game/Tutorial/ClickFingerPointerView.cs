using System.Numerics;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Tutorial;

/// <summary>
/// The tutorial's pointing finger. It follows a node found anew every frame, so a board rebuilt under it (restart, added
/// bottle) never leaves it pointing at a destroyed view; while nothing is found its picture is hidden. The tap motion
/// restarts whenever the finger is enabled.
/// </summary>
public sealed class ClickFingerPointerView : View
{
    public const float TapPeriod = 1.1f;
    public const float TapLift = 46f;
    public const float PressScale = 0.88f;

    private Func<RectNode?>? _target;
    private float _phase;

    /// <summary>Designer-set: where the fingertip sits relative to the target's position.</summary>
    public Vector2 PositionOffset { get; set; }

    /// <summary>Designer-set: the picture that moves in the tap motion (a child of this view).</summary>
    public SceneObject? Visual { get; set; }

    public bool HasTarget => ResolveTarget() is not null;

    public void SetTarget(RectNode? target) => _target = target is null ? null : () => target;

    /// <summary>Follows whatever <paramref name="target"/> answers each frame.</summary>
    public void SetTarget(Func<RectNode?>? target) => _target = target;

    protected override void OnEnable()
    {
        _phase = 0f;
        Follow();
    }

    protected override void LateUpdate()
    {
        _phase += Time.DeltaTime;
        Follow();
    }

    private RectNode? ResolveTarget()
    {
        var node = _target?.Invoke();
        return node is not null && node.SceneObject.ActiveInHierarchy ? node : null;
    }

    private void Follow()
    {
        var target = ResolveTarget();
        if (Visual != null && Visual.ActiveSelf != (target is not null))
        {
            Visual.SetActive(target is not null);
        }
        if (target is null)
        {
            return;
        }
        Node.WorldPosition = target.WorldPosition - (Node.LossyScale.X * PositionOffset);
        if (Visual != null)
        {
            // Press down in the first part of each period, lift in the rest.
            var t = _phase % TapPeriod / TapPeriod;
            var press = t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI) : 0f;
            var hover = 0.5f - (0.5f * MathF.Cos(t * 2f * MathF.PI));
            Visual.Node.AnchoredPosition = new Vector2(0f, (hover * TapLift) - (press * 12f));
            var scale = 1f - ((1f - PressScale) * press);
            Visual.Node.LocalScale = new Vector2(scale, scale);
        }
    }
}

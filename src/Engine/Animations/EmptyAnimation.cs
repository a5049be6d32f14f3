namespace Tintvale.Engine.Animations;

/// <summary>A pure pause: the timing engine alone (delays, curve duration, events, callback), changing nothing.</summary>
public sealed class EmptyAnimation : BaseAnimation<object>
{
    public override bool IsAnimationSettingsValid => true;
}

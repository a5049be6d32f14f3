namespace Tintvale.Engine.Animations.Generic;

/// <summary>Which axes a move leaves alone, and whether it works in world space.</summary>
public sealed class VectorConstraints
{
    public bool IgnoreLocalSpace { get; set; }

    public bool IgnoreX { get; set; }

    public bool IgnoreY { get; set; }
}

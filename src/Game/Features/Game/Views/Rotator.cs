using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Views;

/// <summary>Spins its node at a constant rate (degrees per second, counter-clockwise).</summary>
public sealed class Rotator : Component
{
    public float Direction { get; set; }

    protected override void Update() => Node.LocalRotation += Direction * Time.DeltaTime;
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tintvale.Platform.SceneGraph;

/// <summary>
/// Base of scene objects and components. Liveness rule: once destroyed (at the end of the frame in which
/// <c>SceneObject.Destroy</c> was called, or at once by <c>DestroyImmediate</c>), an object compares equal to
/// <c>null</c> with <c>==</c>/<c>!=</c> and converts to <c>false</c>. <c>is null</c>, <c>?.</c> and <c>??</c>
/// look at the reference only, so use <c>obj == null</c> or <c>if (obj)</c> for liveness.
/// </summary>
public abstract class PlatformObject
{
    private protected bool _destroyed;

    /// <summary>False once destroyed (a component is also dead when its scene object is).</summary>
    public virtual bool IsAlive => !_destroyed;

    public static implicit operator bool([NotNullWhen(true)] PlatformObject? obj) => obj is not null && obj.IsAlive;

    public static bool operator ==(PlatformObject? a, PlatformObject? b)
    {
        var aDead = a is null || !a.IsAlive;
        var bDead = b is null || !b.IsAlive;
        if (aDead || bDead)
        {
            // A destroyed object equals null (and itself), never a live one.
            return (aDead && bDead && (a is null || b is null)) || ReferenceEquals(a, b);
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(PlatformObject? a, PlatformObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>Liveness tests of designer-set targets.</summary>
internal static class AnimationTargets
{
    public static bool IsAlive(RectNode? node) => node is not null && node.SceneObject.IsAlive;

    /// <summary>A list that is present and has no empty (or destroyed) entry.</summary>
    public static bool AllAlive<T>(List<T?>? list)
        where T : PlatformObject
    {
        if (list is null)
        {
            return false;
        }
        foreach (var item in list)
        {
            if (item == null)
            {
                return false;
            }
        }
        return true;
    }
}

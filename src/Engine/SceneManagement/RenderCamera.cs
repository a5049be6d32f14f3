using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.SceneManagement;

/// <summary>
/// The view the canvases are drawn through: centred on <see cref="Position"/> and covering the part of the world the
/// window shows. Animations use it to turn screen positions (viewport points, 0..1 with y up) into world points.
/// </summary>
public sealed class RenderCamera
{
    /// <summary>The engine's main camera: centred at the world origin.</summary>
    public static RenderCamera Main { get; } = new();

    public Vector2 Position { get; set; }

    /// <summary>World size of the view: the window's visible world when a runtime is running, else the reference canvas.</summary>
    public Vector2 ViewSize => GameRuntime.Current is { } runtime ? runtime.Scaler.VisibleWorld.Size : RectNode.ReferenceSize;

    public Vector2 ViewportToWorldPoint(Vector2 viewport) => Position + ((viewport - new Vector2(0.5f)) * ViewSize);
}

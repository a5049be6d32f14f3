using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.SceneManagement;

/// <summary>Points a scene's canvas at the shared camera when one exists.</summary>
public sealed class SceneCanvas : Component
{
    /// <summary>Designer-set: the scene's canvas.</summary>
    public Canvas? TargetCanvas { get; set; }

    /// <summary>The camera the canvas is drawn through (the shared one once it exists).</summary>
    public RenderCamera? WorldCamera { get; private set; }

    public Canvas? GetCanvas() => TargetCanvas;

    protected override void Awake()
    {
        if (MainCamera.Instance is { } camera)
        {
            WorldCamera = camera.GetRendererCamera();
        }
    }
}

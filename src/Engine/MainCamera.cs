using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine;

/// <summary>The one shared camera, kept across scene loads; a second one arriving with a new scene destroys itself.</summary>
public sealed class MainCamera : Component
{
    private static MainCamera? s_instance;

    private RenderCamera _rendererCamera = new();

    static MainCamera()
    {
        PlatformRuntime.Resetting += () => s_instance = null;
    }

    /// <summary>The live instance, or null (a destroyed one counts as absent).</summary>
    public static MainCamera? Instance => s_instance == null ? null : s_instance;

    /// <summary>Designer-set: the camera the scenes' canvases are drawn through.</summary>
    public RenderCamera RendererCamera
    {
        get => _rendererCamera;
        set => _rendererCamera = value ?? throw new ArgumentNullException(nameof(value));
    }

    public RenderCamera GetRendererCamera() => _rendererCamera;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }
}

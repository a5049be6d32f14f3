using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.SceneManagement;

/// <summary>Keeps one input event system alive across scene loads; later ones destroy themselves.</summary>
public sealed class SceneEventSystem : Component
{
    private static SceneEventSystem? s_instance;

    static SceneEventSystem()
    {
        PlatformRuntime.Resetting += () => s_instance = null;
    }

    public static SceneEventSystem? Instance => s_instance == null ? null : s_instance;

    /// <summary>Designer-set; kept for the scene layouts, nothing reads it.</summary>
    public object? EventSystem { get; set; }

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

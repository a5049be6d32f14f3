using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine;

/// <summary>
/// The persistent host of the application object. It survives scene loads, forwards its own destruction to
/// <see cref="App"/>, and is where engine-library helpers run their frame routines.
/// </summary>
public sealed class VlApplicationHandler : Component
{
    public const string ObjectName = "VL.ApplicationHandler";

    public IVlApplication? App { get; set; }

    /// <summary>Makes the host scene object, kept across scene loads, hosting <paramref name="application"/>.</summary>
    public static VlApplicationHandler Create(IVlApplication application)
    {
        ArgumentNullException.ThrowIfNull(application);
        var host = new SceneObject(ObjectName);
        var handler = host.AddComponent<VlApplicationHandler>(h => h.App = application);
        SceneObject.DontDestroyOnLoad(host);
        return handler;
    }

    protected override void OnDestroy() => App?.OnDestroy();
}

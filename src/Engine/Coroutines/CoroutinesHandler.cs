using System.Globalization;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Engine.Coroutines;

/// <summary>A persistent place to run frame routines that forwards the app's pause and focus changes.</summary>
public sealed class CoroutinesHandler : Component, IDisposable
{
    public const string ObjectNamePrefix = "VL.CoroutinesHandler-";

    public Action<bool>? OnApplicationPauseListener { get; set; }

    public Action<bool>? OnApplicationFocusListener { get; set; }

    /// <summary>A new host object, named after the moment it was made, kept across scene loads.</summary>
    public static CoroutinesHandler Create()
    {
        var host = new SceneObject(ObjectNamePrefix + DateTime.Now.ToString(CultureInfo.CurrentCulture));
        var handler = host.AddComponent<CoroutinesHandler>();
        SceneObject.DontDestroyOnLoad(host);
        return handler;
    }

    /// <summary>Clears both listeners and destroys the host object.</summary>
    public void Destroy()
    {
        OnApplicationPauseListener = null;
        OnApplicationFocusListener = null;
        if (this)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void Dispose() => Destroy();

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void OnApplicationPause(bool paused) => OnApplicationPauseListener?.Invoke(paused);

    protected override void OnApplicationFocus(bool hasFocus) => OnApplicationFocusListener?.Invoke(hasFocus);
}

using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using PlatformScenes = Tintvale.Platform.SceneLoading.Scenes;

namespace Tintvale.Engine.Coroutines;

/// <summary>Flags shared by every singleton class. A new runtime (each headless test) starts with them cleared.</summary>
public abstract class Singleton : Component
{
    private static volatile bool s_quitting;
    private static volatile bool s_quittingLocal;
    private static volatile bool s_persistent;

    static Singleton() => PlatformRuntime.Resetting += () => Quitting = QuittingLocal = Persistent = false;

    /// <summary>Set when the app quits; from then on no instance is handed out.</summary>
    public static bool Quitting
    {
        get => s_quitting;
        set => s_quitting = value;
    }

    public static bool QuittingLocal
    {
        get => s_quittingLocal;
        set => s_quittingLocal = value;
    }

    public static bool Persistent
    {
        get => s_persistent;
        set => s_persistent = value;
    }

    protected override void OnApplicationQuit()
    {
        Quitting = true;
        QuittingLocal = true;
        Persistent = true;
    }
}

/// <summary>
/// Exactly one live <typeparamref name="T"/>: found in the loaded scenes or created on demand, kept across scene loads.
/// A second one arriving later (with a newly loaded scene) destroys its own object when it is created.
/// Subclasses that override <c>Awake</c> call the base first.
/// </summary>
public abstract class Singleton<T> : Singleton
    where T : Singleton<T>, new()
{
    private const string Kind = "Singleton";
    private const string QuittingWarning = "[{0}<{1}>] Instance will not be returned because the application is quitting.";
    private const string DuplicatesWarning = "[{0}<{1}>] There should never be more than one {2} of type {3} in the scene, but {4} were found. The first instance found will be used, and all others will be destroyed.";
    private const string CreatingInfo = "[{0}<{1}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.";
    private const string ObjectNameFormat = "({0}){1}";

    private static readonly object s_lock = new();
    private static T? s_instance;

    private bool _persistent = true;

    static Singleton() => PlatformRuntime.Resetting += () => s_instance = null;

    /// <summary>The designer's flag, copied to <see cref="Singleton.Persistent"/> when the component is created.</summary>
    public bool PersistentInstance
    {
        get => _persistent;
        set => _persistent = value;
    }

    public static T? Instance
    {
        get
        {
            var name = typeof(T).FullName;
            if (Quitting)
            {
                PlatformLog.Warning(string.Format(QuittingWarning, Kind, name));
                return null;
            }
            if (QuittingLocal && !Persistent)
            {
                PlatformLog.Warning(string.Format(QuittingWarning, Kind, name));
                var remaining = PlatformScenes.FindObjectsOfType<T>();
                if (remaining.Length == 0)
                {
                    return null;
                }
                KeepFirst(remaining, name);
                return s_instance = remaining[0];
            }
            lock (s_lock)
            {
                if (s_instance != null)
                {
                    return s_instance;
                }
                var found = PlatformScenes.FindObjectsOfType<T>();
                if (found.Length > 0)
                {
                    KeepFirst(found, name);
                    return s_instance = found[0];
                }
                PlatformLog.Info(string.Format(CreatingInfo, Kind, name));
                var created = new SceneObject(string.Format(ObjectNameFormat, Kind, name)).AddComponent<T>();
                return s_instance = created;
            }
        }
        set => s_instance = value;
    }

    /// <summary>Empty; the base never calls it.</summary>
    protected virtual void OnAwake()
    {
    }

    protected override void Awake()
    {
        Persistent = _persistent;
        QuittingLocal = false;
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    private static void KeepFirst(T[] found, string? name)
    {
        if (found.Length <= 1)
        {
            return;
        }
        PlatformLog.Warning(string.Format(DuplicatesWarning, Kind, name, Kind, name, found.Length));
        for (var i = 1; i < found.Length; i++)
        {
            SceneObject.Destroy(found[i]);
        }
    }
}

using Tintvale.Platform;
using Tintvale.Platform.Runtime;

namespace Tintvale.Engine;

/// <summary>Holds the one application object of the process and its persistent host.</summary>
public static class VlApplication
{
    private static VlApplicationHandler? s_handler;

    static VlApplication()
    {
        // A fresh runtime (each headless test) starts without an application.
        PlatformRuntime.Resetting += () => s_handler = null;
    }

    /// <summary>The hosted application object; null before <see cref="Initialize{T}"/> and once the host is destroyed.</summary>
    public static IVlApplication? Instance => Handler?.App;

    /// <summary>The live host component (null when absent or destroyed); helpers start frame routines on it.</summary>
    public static VlApplicationHandler? Handler => s_handler == null ? null : s_handler;

    /// <summary>Creates <typeparamref name="T"/>, gives it a persistent host, registers it, then calls
    /// <see cref="IVlApplication.OnCreate"/> (by which time <see cref="Instance"/> already answers).</summary>
    /// <exception cref="InvalidOperationException">An application is already registered.</exception>
    public static void Initialize<T>()
        where T : IVlApplication, new()
    {
        if (Instance is not null)
        {
            throw new InvalidOperationException("Application is already initialized!");
        }
        var application = new T();
        s_handler = VlApplicationHandler.Create(application);
        application.OnCreate();
    }
}

using System.Runtime.InteropServices;
using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.MonoGame;

/// <summary>Sets environment variables that native libraries (SDL, OpenAL) read: on Unix, .NET's own
/// <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not reach them.</summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows() && SetEnv(name, value, 1) != 0)
        {
            PlatformLog.Warning($"Environment variable {name} could not be set for native libraries.");
        }
    }

    /// <summary>Removes <paramref name="name"/> for .NET and native libraries alike.</summary>
    public static void Unset(string name)
    {
        Environment.SetEnvironmentVariable(name, null);
        if (!OperatingSystem.IsWindows() && UnsetEnv(name) != 0)
        {
            PlatformLog.Warning($"Environment variable {name} could not be removed for native libraries.");
        }
    }

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

using System.Runtime.InteropServices;
using Tintvale.Platform.MonoGame;

namespace Tintvale.Desktop.Tests;

/// <summary>Variables the window system reads are set where native code sees them, and removed again for the
/// programs the game starts.</summary>
public sealed class NativeEnvironmentTests
{
    [SkippableFact]
    public void A_variable_set_then_removed_is_gone_for_native_code_and_dotnet_alike()
    {
        Skip.If(OperatingSystem.IsWindows(), "native environment of Unix");
        var name = "TINTVALE_TEST_" + Guid.NewGuid().ToString("N");

        NativeEnvironment.Set(name, "/dev/null");
        Assert.Equal("/dev/null", NativeValue(name));
        Assert.Equal("/dev/null", Environment.GetEnvironmentVariable(name));

        NativeEnvironment.Unset(name);
        Assert.Null(NativeValue(name));
        Assert.Null(Environment.GetEnvironmentVariable(name));
        // A child process gets .NET's copy of the environment.
        Assert.DoesNotContain(name, new System.Diagnostics.ProcessStartInfo("true").Environment.Keys);
    }

    private static string? NativeValue(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

#pragma warning disable SYSLIB1054 // a plain import: the test project compiles no unsafe code
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
#pragma warning restore SYSLIB1054
}

using System.Runtime.InteropServices;

namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>
/// Sets a variable in the process's native environment. .NET keeps its own copy on Unix, which
/// native libraries (X11, GLFW) never see, so a window opened in this process needs this.
/// </summary>
internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed.");
        Environment.SetEnvironmentVariable(name, value);
    }
}

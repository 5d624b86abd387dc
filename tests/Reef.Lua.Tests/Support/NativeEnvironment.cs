using System.Runtime.InteropServices;

namespace Reef.Lua.Tests.Support;

/// <summary>The C library's environment, which native code reads (.NET keeps its own copy of the variables it sets).</summary>
internal static class NativeEnvironment
{
    [DllImport("libc", SetLastError = true)]
    public static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    public static extern int unsetenv(string name);
}

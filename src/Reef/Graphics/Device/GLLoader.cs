using System.Runtime.InteropServices;

namespace Reef.Graphics;

/// <summary>Resolves GL entry points through GLX, the same libGL that the window's context was made with.</summary>
internal static partial class GLLoader
{
    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddress(string name);

    /// <summary>The address of a GL function; only meaningful while a context is current on this thread.</summary>
    public static nint Resolve(string name) => GetProcAddress(name);
}

using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The process-wide record through which the host and the scripts share a few objects and texts. The host
/// writes only <see cref="MainBehaviour"/>; Lua reads and writes every field.
/// </summary>
public static class EnvHelper
{
    static EnvHelper() => StaticState.Register(typeof(EnvHelper), Reset);

    /// <summary>The game's main camera, set by Lua.</summary>
    public static Camera? MainCamera;

    /// <summary>The root of the scripts' UI, set by Lua.</summary>
    public static RectTransform? UIRoot;

    /// <summary>The component that hosts the host's frame-stepped routines; the host component publishes itself here.</summary>
    public static Behaviour? MainBehaviour;

    /// <summary>The game's folder in resource paths; Lua sets it before the game stage starts.</summary>
    public static string? GameName;

    /// <summary>The game's id, for the scripts only.</summary>
    public static string? GameID;

    /// <summary>A launch text of the scripts' own; independent of <see cref="Launcher.CommandLine"/>.</summary>
    public static string? CommandLine;

    /// <summary>A runtime-version text, for the scripts only.</summary>
    public static string? RuntimeVersion;

    /// <summary>Forgets every field (tests).</summary>
    internal static void Reset()
    {
        MainCamera = null;
        UIRoot = null;
        MainBehaviour = null;
        GameName = null;
        GameID = null;
        CommandLine = null;
        RuntimeVersion = null;
    }
}

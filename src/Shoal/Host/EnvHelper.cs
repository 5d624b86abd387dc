using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The record through which the host and the scripts share a few objects and texts, kept in the run's
/// <see cref="HostSession"/>. The host
/// writes only <see cref="MainBehaviour"/>; Lua reads and writes every field.
/// </summary>
public static class EnvHelper
{
    /// <summary>The game's main camera, set by Lua.</summary>
    public static Camera? MainCamera
    {
        get => HostSession.Current.MainCamera;
        set => HostSession.Current.MainCamera = value;
    }

    /// <summary>The root of the scripts' UI, set by Lua.</summary>
    public static RectTransform? UIRoot
    {
        get => HostSession.Current.UIRoot;
        set => HostSession.Current.UIRoot = value;
    }

    /// <summary>The component that hosts the host's frame-stepped routines; the host component publishes itself here.</summary>
    public static Behaviour? MainBehaviour
    {
        get => HostSession.Current.MainBehaviour;
        set => HostSession.Current.MainBehaviour = value;
    }

    /// <summary>The game's folder in resource paths; Lua sets it before the game stage starts.</summary>
    public static string? GameName
    {
        get => HostSession.Current.GameName;
        set => HostSession.Current.GameName = value;
    }

    /// <summary>The game's id, for the scripts only.</summary>
    public static string? GameID
    {
        get => HostSession.Current.GameID;
        set => HostSession.Current.GameID = value;
    }

    /// <summary>A launch text of the scripts' own; independent of <see cref="Launcher.CommandLine"/>.</summary>
    public static string? CommandLine
    {
        get => HostSession.Current.ScriptCommandLine;
        set => HostSession.Current.ScriptCommandLine = value;
    }

    /// <summary>A runtime-version text, for the scripts only.</summary>
    public static string? RuntimeVersion
    {
        get => HostSession.Current.RuntimeVersion;
        set => HostSession.Current.RuntimeVersion = value;
    }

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

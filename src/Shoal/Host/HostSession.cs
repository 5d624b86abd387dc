using AssetManager;
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;

namespace Shoal;

/// <summary>
/// The host's state of one run, in one place: the launcher and its launch configuration, the game machine and its
/// command hook, what the scripts share through <see cref="EnvHelper"/>, and the resource loaders' state. The
/// Lua-visible statics of those types read and write <see cref="Current"/>. A host reset replaces the session
/// with a fresh one, so nothing of an earlier run can be left behind by a reset someone forgot to write; a
/// restart of the launcher keeps the session, as it keeps the launcher.
/// </summary>
internal sealed class HostSession
{
    static HostSession() => StaticState.Register(typeof(HostSession), Begin);

    /// <summary>The session of the run in progress.</summary>
    public static HostSession Current { get; private set; } = new();

    // Launcher
    public Launcher? Launcher { get; set; }
    public string LaunchCommandLine { get; set; } = "";

    // The game machine (LuaEnvUtil)
    public LuaVm? GameMachine { get; set; }
    public float LastGameTick { get; set; }
    public float GameTickInterval { get; set; } = 1f;
    public List<Action<string>> Commands { get; } = [];

    // What the scripts share (EnvHelper)
    public Camera? MainCamera { get; set; }
    public RectTransform? UIRoot { get; set; }
    public Behaviour? MainBehaviour { get; set; }
    public string? GameName { get; set; }
    public string? GameID { get; set; }
    public string? ScriptCommandLine { get; set; }
    public string? RuntimeVersion { get; set; }

    // The game stage's resource loader (ResourceLoader)
    public bool InGame { get; set; }
    public AssetLoader? Loader { get; set; }
    public AssetBundleMap? ResMap { get; set; }
    public AssetBundleDependence? ResDepend { get; set; }
    public bool LoadingSceneState { get; set; }
    public string WillLoading { get; set; } = "";
    public string LoadingSceneScript { get; set; } = "";
    public Dictionary<string, Reef.Assets.Sprite> SpriteFrames { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, HashSet<string>> SpriteFrameNames { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> AtlasGenerations { get; } = new(StringComparer.Ordinal);

    // The launch stage's resource loader (ResourceLoader_Lite)
    public AssetLoader_Lite? LiteLoader { get; set; }
    public LuaVm? LiteMachine { get; set; }

    /// <summary>Starts a fresh session; whatever the old one held is forgotten, not disposed (the host's reset disposes first).</summary>
    internal static void Begin() => Current = new HostSession();
}

using Reef.Assets;

namespace Shoal;

/// <summary>
/// What the player installs before it loads the start-up scene: the host's components become known to scene
/// documents by name, and the host's types to Lua.
/// </summary>
public static class HostModule
{
    /// <summary>Registers the host's components and Lua exports; safe to call more than once.</summary>
    public static void Install()
    {
        ComponentRegistry.Register<Launcher>();
        ComponentRegistry.Register<ApplicationHelper>();
        ComponentRegistry.Register<Timer>();
        ComponentRegistry.Register<LuaBehaviour>();
        ComponentRegistry.Register<LuaFullBehaviour>();
        ComponentRegistry.Register<Laser2D>();
        ComponentRegistry.Register<LuaEnvBehaviour>();
        ComponentRegistry.Register<AndroidUtil>();
        ComponentRegistry.Register<LuaJavaInterface>();
        ComponentRegistry.Register<FishingRuntime>();
        ComponentRegistry.Register<PhillipsOcean.Ocean>();
        ComponentRegistry.Register<FishLockNode>();
        ComponentRegistry.Register<ShakeEvent>();
        ComponentRegistry.Register<ShakeScreen>();
        ComponentRegistry.Register<FishHitProperties>();
        ComponentRegistry.Register<ThrixRadialBlurValue>();
        ComponentRegistry.Register<ChromaticAberrationValue>();
        HostRenderFeatures.Register();
        LuaMachines.EnsureExports();
    }
}

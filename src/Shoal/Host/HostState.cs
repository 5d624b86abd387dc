using Reef.Core;

namespace Shoal;

/// <summary>
/// Returns every static part of the engine and the host to the state of a fresh process: machines disposed,
/// queues, timers, loaders, caches and the update manager forgotten. Tests call it between runs.
/// </summary>
internal static class HostState
{
    public static void Reset()
    {
        // What holds native or child resources lets go of them first, while the state that reaches them is still there.
        Launcher.Instance?.DisposeMachinesForTests();
        Reef.Media.MediaProcesses.KillAll();
        LuaEnvUtil.Clear();
        Engine.Reset();
        AssetManager.AssetBundleLoader.ResetForTests();
        // Every other type that keeps static state registered its own reset when it was first touched.
        StaticState.Reset(ResetScope.Run);
    }
}

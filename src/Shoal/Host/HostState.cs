using Reef.Core;
using Reef.Tweening;

namespace Shoal;

/// <summary>
/// Returns every static part of the engine and the host to the state of a fresh process: machines disposed,
/// queues, timers, loaders, caches and the update manager forgotten. Tests call it between runs.
/// </summary>
internal static class HostState
{
    public static void Reset()
    {
        Launcher.Instance?.DisposeMachinesForTests();
        LuaEnvUtil.Clear();
        Engine.Reset();
        Launcher.ResetStatics();
        ApplicationHelper.ResetQueue();
        EnvHelper.Reset();
        Timer.ResetForTests();
        TweenSettings.Reset();
        EncryptConfig.Reset();
        ResourceLoaderConfig.Reset();
        ResourceLoader.ResetForTests();
        ResourceLoader_Lite.ResetForTests();
        AssetManager.AssetBundleLoader.ResetForTests();
        ResourceUpdateManager.Destroy();
        LuaEnvUtil.ResetForTests();
        LuaEnvBehaviour.ResetForTests();
        FishingRuntime.ResetForTests();
        AndroidUtil.ResetForTests();
        LuaJavaInterface.ResetForTests();
        Reef.Java.JavaBridge.Clear();
        Utility.ResetForTests();
        Reef.Device.Battery.Reset();
        Reef.Device.Reachability.Reset();
        Reef.Gui.ImmediateGui.Reset();
        Reef.Gui.FrameStats.Reset();
        Reef.Gui.GuiScreen.Reset();
        Reef.Graphics.Camera.ResetAll();
        Reef.Graphics.RenderPipeline.ResetForTests();
        Orvalle.TAA.Utils.ResetForTests();
        Orvalle.TAA.TAAPass.ResetForTests();
        EventSystem.ResetForTests();
        FishingCG.ResetForTests();
    }
}

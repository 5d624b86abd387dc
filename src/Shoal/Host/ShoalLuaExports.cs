using AssetManager;
using Reef.Lua;

namespace Shoal;

/// <summary>The host types that scripts see as globals, under the names the scripts use.</summary>
public sealed class ShoalLuaExports : ILuaExportList
{
    /// <inheritdoc />
    public IEnumerable<(Type Type, string? LuaName)> Types =>
    [
        (typeof(Launcher), null), (typeof(ApplicationHelper), null), (typeof(EnvHelper), null), (typeof(SDKNativeAPI), null),
        (typeof(LuaEnvUtil), null), (typeof(LuaEnvBehaviour), null),
        (typeof(LuaBehaviour), null), (typeof(LuaFullBehaviour), null), (typeof(Injection), null),
        (typeof(AndroidUtil), null), (typeof(LuaJavaInterface), null), (typeof(DesktopJavaSide), null),
        (typeof(Utility), null), (typeof(Util), null),
        (typeof(Fps), null), (typeof(ShowFPS), null), (typeof(ScreenSafeAreaDrawer), null),
        (typeof(VideoPlayerLayer), null),
        (typeof(FishingRuntime), null), (typeof(FishLockNode), null), (typeof(ShakeEvent), null),
        (typeof(ShakeParam), null), (typeof(ShakeScreen), null),
        (typeof(AnimationEventListener), null), (typeof(AnimationAdapter), null), (typeof(ColliderCollision), null),
        (typeof(FishSignalReceiver), null), (typeof(TransmissionClick), null), (typeof(DestroyDetector), null),
        (typeof(FishHitProperties), null), (typeof(FishingCG), null), (typeof(FishingCGNode), null),
        (typeof(SmoothNormal), null), (typeof(VuskSwitchMaterial), null),
        (typeof(PhillipsOcean.Ocean), "PhillipsOcean.Ocean"), (typeof(PhillipsOcean.FourierCPU), "PhillipsOcean.FourierCPU"),
        (typeof(PRFeature), null), (typeof(PRFeature.setting), "PRFeature.setting"), (typeof(ReflectionShaders), null),
        (typeof(DPFeature), null), (typeof(DPFeature.setting), "DPFeature.setting"), (typeof(DepthPeelingShaders), null),
        (typeof(CustomBloomPassFeature), null), (typeof(CustomBloomPass), null), (typeof(CustomBloomSettings), null), (typeof(BloomShaders), null),
        (typeof(Boss2DLightPassFeature), null), (typeof(Boss2DLightPass), null), (typeof(Boss2DLightSettings), null),
        (typeof(BossLightShader), null),
        (typeof(ThrixRadialBlur), null), (typeof(ThrixRadialBlurValue), null), (typeof(ChromaticAberrationValue), null),
        (typeof(Laser2D), "Laser.Laser2D"),
        (typeof(ResourceLoader), null), (typeof(ResourceLoader_Lite), null),
        (typeof(Timer), null), (typeof(TimerHandle), null), (typeof(TimerEvent), null), (typeof(Yielders), null),
        (typeof(PathUtility), null), (typeof(UI), null), (typeof(CatmullRom), null),
        (typeof(PhysicUtil), null), (typeof(EditorButtonAttribute), null),
        (typeof(ResourceLoaderConfig), null), (typeof(EncryptConfig), null),
        (typeof(MD5Helper), "AssetManager.MD5Helper"),
        (typeof(ResourceUpdateManager), null), (typeof(WebRequestUtility), null), (typeof(ZipUtils), null),
        (typeof(HttpDownloadHandler), null), (typeof(ResourcesConfig), "AssetManager.ResourcesConfig"),
        (typeof(ResourceConfigEntity), "AssetManager.ResourceConfigEntity"),
    ];

    /// <inheritdoc />
    public IEnumerable<Type> ExtensionClasses => [typeof(GameObjectExtend), typeof(LuaBehaviourForwarders)];
}

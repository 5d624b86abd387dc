using Reef.Assets;
using Reef.Audio;
using Reef.Core;
using Reef.Device;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Net;
using Reef.UI;

namespace Reef.Scripting;

/// <summary>The engine types that scripts see as globals, under the names the scripts use.</summary>
public sealed class ReefLuaExports : ILuaExportList
{
    /// <inheritdoc />
    public IEnumerable<(Type Type, string? LuaName)> Types =>
    [
        // objects and scenes
        (typeof(Core.Object), "Object"), (typeof(GameObject), null), (typeof(Component), null), (typeof(Behaviour), null),
        (typeof(Transform), null), (typeof(RectTransform), null), (typeof(Space), null), (typeof(SendMessageOptions), null),
        (typeof(Scene), null), (typeof(SceneManager), null), (typeof(LoadSceneMode), null),
        // time, routines, logging, application, input
        (typeof(Time), null), (typeof(Core.Debug), "Debug"), (typeof(Application), null), (typeof(RuntimePlatform), null),
        (typeof(Input), null), (typeof(KeyCode), null),
        (typeof(AsyncOperation), null), (typeof(Coroutine), null), (typeof(WaitForSeconds), null),
        (typeof(WaitForSecondsRealtime), null), (typeof(WaitForEndOfFrame), null), (typeof(WaitForFixedUpdate), null),
        // mathematics
        (typeof(Vector2), null), (typeof(Vector3), null), (typeof(Vector4), null), (typeof(Quaternion), null),
        (typeof(Matrix4x4), null), (typeof(Color), null), (typeof(Color32), null), (typeof(Rect), null),
        (typeof(Bounds), null), (typeof(Mathf), null), (typeof(GlobalRandom), "Random"),
        // assets
        (typeof(TextAsset), null), (typeof(Texture), null), (typeof(Texture2D), null), (typeof(Sprite), null),
        (typeof(AssetBundle), null),
        // drawing and UI
        (typeof(Camera), null), (typeof(CameraRenderData), null), (typeof(CameraRenderType), null),
        (typeof(MaterialPropertyBlock), null), (typeof(Material), null), (typeof(Mesh), null), (typeof(MeshFilter), null),
        (typeof(MeshRenderer), null), (typeof(SkinnedMeshRenderer), null), (typeof(Renderer), null), (typeof(SpriteRenderer), null),
        (typeof(Canvas), null), (typeof(RenderMode), null), (typeof(Graphic), null), (typeof(Image), null),
        (typeof(ImageType), null), (typeof(Text), null), (typeof(TextAnchor), null),
        (typeof(AudioListener), null),
        (typeof(Shader), null), (typeof(ComputeShader), null), (typeof(PrimitiveType), null), (typeof(Light), null),
        (typeof(LightType), null), (typeof(RenderSettings), null), (typeof(RenderTexture), null), (typeof(RenderTextureFormat), null),
        (typeof(CameraType), null), (typeof(RenderPipeline), null), (typeof(RenderPipelineAsset), null), (typeof(RendererData), null),
        (typeof(RenderFeature), null), (typeof(RenderPassEvent), null), (typeof(GraphicsSettings), null), (typeof(QualitySettings), null),
        (typeof(Volume), null), (typeof(VolumeProfile), null),
        // device
        (typeof(Battery), null), (typeof(BatteryStatus), null), (typeof(Reachability), null),
        (typeof(NetworkReachability), null), (typeof(PingRequest), null),
        // web requests
        (typeof(WebRequest), null), (typeof(DownloadHandler), null), (typeof(DownloadHandlerBuffer), null),
        (typeof(DownloadHandlerFile), null), (typeof(DownloadHandlerAppendFile), null),
    ];

    /// <inheritdoc />
    public IEnumerable<Type> ExtensionClasses => [typeof(RendererPropertyBlocks)];
}

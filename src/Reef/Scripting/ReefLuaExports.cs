using Reef.Animation;
using Reef.Assets;
using Reef.Audio;
using Reef.Core;
using Reef.Device;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Media;
using Reef.Net;
using Reef.Particles;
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
        (typeof(RawImage), null), (typeof(MediaPlayer), null), (typeof(MediaPlayback), null), (typeof(MediaState), null),
        (typeof(Shader), null), (typeof(ComputeShader), null), (typeof(PrimitiveType), null), (typeof(Light), null),
        (typeof(LightType), null), (typeof(RenderSettings), null), (typeof(RenderTexture), null), (typeof(RenderTextureFormat), null),
        (typeof(CameraType), null), (typeof(RenderPipeline), null), (typeof(RenderPipelineAsset), null), (typeof(RendererData), null),
        (typeof(RenderFeature), null), (typeof(RenderPassEvent), null), (typeof(GraphicsSettings), null), (typeof(QualitySettings), null),
        (typeof(Volume), null), (typeof(VolumeProfile), null),
        (typeof(ChromaticAberration), null),
        // animation
        (typeof(AnimationClip), null), (typeof(AnimationEvent), null), (typeof(AnimationCurve), null), (typeof(Keyframe), null),
        (typeof(Animator), null), (typeof(AnimatorController), null), (typeof(AnimatorStateInfo), null), (typeof(WrapMode), null),
        // particles, lines and 2D lights
        (typeof(ParticleSystem), null), (typeof(Particle), null), (typeof(ParticleSystemBurst), null),
        (typeof(ParticleSystemSimulationSpace), null), (typeof(ParticleSystemStopBehavior), null), (typeof(ParticleSystemStopAction), null),
        (typeof(ParticleSystemRenderer), null), (typeof(Gradient), null), (typeof(GradientColorKey), null), (typeof(GradientAlphaKey), null),
        (typeof(LineRenderer), null), (typeof(Light2D), null), (typeof(Light2DType), null),
        // device
        (typeof(Battery), null), (typeof(BatteryStatus), null), (typeof(Reachability), null),
        (typeof(NetworkReachability), null), (typeof(PingRequest), null),
        (typeof(Gui.DeviceFacts), null),
        // web requests
        (typeof(WebRequest), null), (typeof(DownloadHandler), null), (typeof(DownloadHandlerBuffer), null),
        (typeof(DownloadHandlerFile), null), (typeof(DownloadHandlerAppendFile), null),
        // physics
        (typeof(Ray), null), (typeof(Physics.Physics), "Physics"), (typeof(Physics.RaycastHit), null),
        (typeof(Physics.QueryTriggerInteraction), null), (typeof(Physics.Collider), null), (typeof(Physics.BoxCollider), null),
        (typeof(Physics.SphereCollider), null), (typeof(Physics.CapsuleCollider), null), (typeof(Physics.MeshCollider), null),
        (typeof(Physics.Rigidbody), null), (typeof(Physics.Collision), null), (typeof(Physics.ContactPoint), null),
        (typeof(Physics.Physics2D), null), (typeof(Physics.RaycastHit2D), null), (typeof(Physics.Collider2D), null),
        (typeof(Physics.BoxCollider2D), null), (typeof(Physics.CircleCollider2D), null), (typeof(Physics.Rigidbody2D), null),
        (typeof(Physics.RigidbodyType2D), null), (typeof(Physics.Collision2D), null), (typeof(Physics.ContactPoint2D), null),
        // pointer events
        (typeof(Events.EventSystem), null), (typeof(Events.PointerEventData), null), (typeof(Events.RaycastResult), null),
        (typeof(Events.ExecuteEvents), null), (typeof(Events.GraphicRaycaster), null), (typeof(Events.PhysicsRaycaster), null),
        (typeof(Events.Physics2DRaycaster), null), (typeof(Events.ClickEvent), null), (typeof(Button), null),
    ];

    /// <inheritdoc />
    public IEnumerable<Type> ExtensionClasses => [typeof(RendererPropertyBlocks)];
}

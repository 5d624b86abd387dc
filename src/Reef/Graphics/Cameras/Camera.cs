using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// Renders the renderers of its culling mask into its target texture (or the window) at its viewport rectangle.
/// View space is right-handed looking down -Z: the world-to-camera matrix flips z of the camera's frame.
/// </summary>
public class Camera : Behaviour
{
    static Camera() => StaticState.Register(typeof(Camera), ResetAll);

    private static readonly List<Camera> Enabled = [];
    private Matrix4x4? customProjection;

    /// <summary>Orthographic (true) or perspective projection.</summary>
    public bool orthographic = true;

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view of a perspective view, in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near plane.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance of the far plane.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Cameras render in ascending depth.</summary>
    public float depth;

    /// <summary>The viewport as fractions (0..1) of the target.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>What the camera clears first.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>The clear colour.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers the camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>The texture the camera draws into; null draws into the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>What the camera is for (game, scene view, preview).</summary>
    public CameraType cameraType = CameraType.Game;

    /// <summary>Render into a 16-bit float colour target, so values above 1 survive until the final blit.</summary>
    public bool allowHDR;

    /// <summary>The view-projection (GPU projection × world-to-camera) of this camera's previous rendered frame; identity before the first.</summary>
    public Matrix4x4 previousViewProjectionMatrix { get; internal set; } = Matrix4x4.identity;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in Enabled)
            {
                if (camera.CompareTag("MainCamera")) return camera;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, by ascending depth.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            CollectByDepth(list);
            return list.ToArray();
        }
    }

    /// <summary>How many cameras are enabled.</summary>
    public static int allCamerasCount => Enabled.Count;

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>
    /// The viewport in pixels of the target. It is not clamped to the target: a rect that reaches past an edge moves
    /// the picture, which keeps its size, and drawing cuts off what lies outside the target.
    /// </summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = rect;
            return new Rect(r.x * w, r.y * h, Math.Max(0f, r.width * w), Math.Max(0f, r.height * h));
        }
    }

    /// <summary>Viewport width in pixels.</summary>
    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    /// <summary>Viewport height in pixels.</summary>
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>World to camera space (z flipped: the camera looks down -Z in its own space).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    /// <summary>Camera space to clip space (OpenGL conventions). Setting it keeps that matrix until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? DefaultProjection;
        set => customProjection = value;
    }

    /// <summary>Whether <see cref="projectionMatrix"/> was set rather than computed from the camera's fields.</summary>
    public bool usesCustomProjection => customProjection.HasValue;

    /// <summary>The projection the camera's fields give (what <see cref="ResetProjectionMatrix"/> returns to).</summary>
    public Matrix4x4 DefaultProjection
    {
        get
        {
            var a = aspect;
            if (orthographic)
                return Matrix4x4.Ortho(-orthographicSize * a, orthographicSize * a, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane);
            return Matrix4x4.Perspective(fieldOfView, a, nearClipPlane, farClipPlane);
        }
    }

    /// <summary>Goes back to the projection computed from the camera's fields.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>Viewport width in pixels after render scaling (no scaling: the pixel width).</summary>
    public int scaledPixelWidth => Math.Max(1, pixelWidth);

    /// <summary>Viewport height in pixels after render scaling (no scaling: the pixel height).</summary>
    public int scaledPixelHeight => Math.Max(1, pixelHeight);

    /// <summary>Pixel coordinates (from the viewport's target lower left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var viewPoint = worldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = projectionMatrix * new Vector4(viewPoint.x, viewPoint.y, viewPoint.z, 1f);
        var w = Math.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        var r = pixelRect;
        return new Vector3(r.x + (clip.x / w + 1f) * 0.5f * r.width, r.y + (clip.y / w + 1f) * 0.5f * r.height, -viewPoint.z);
    }

    /// <summary>The world point at pixel (x, y) of the target and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        var nx = r.width > 0 ? (position.x - r.x) / r.width * 2f - 1f : 0f;
        var ny = r.height > 0 ? (position.y - r.y) / r.height * 2f - 1f : 0f;
        float vx, vy;
        if (orthographic)
        {
            vx = nx * orthographicSize * aspect;
            vy = ny * orthographicSize;
        }
        else
        {
            var t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * position.z;
            vx = nx * t * aspect;
            vy = ny * t;
        }
        return worldToCameraMatrix.inverse.MultiplyPoint3x4(new Vector3(vx, vy, -position.z));
    }

    /// <summary>Fills <paramref name="list"/> with the enabled cameras by ascending depth (stable).</summary>
    internal static void CollectByDepth(List<Camera> list)
    {
        list.Clear();
        foreach (var camera in Enabled)
        {
            var i = list.Count;
            while (i > 0 && list[i - 1].depth > camera.depth) i--;
            list.Insert(i, camera);
        }
    }

    internal static void ResetAll() => Enabled.Clear();

    internal (int Width, int Height) TargetSize =>
        targetTexture is not null ? (targetTexture.width, targetTexture.height) : (RenderScreen.width, RenderScreen.height);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Enabled.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Enabled.Remove(this);
}

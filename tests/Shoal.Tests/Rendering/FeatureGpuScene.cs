/*
 * Builds the small scenes that GPU tests draw and read back. The constructor resets the host
 * state, Make records the objects it creates, and both Camera and Quad go through Make, so Dispose
 * can destroy them before it resets the state again. A test creates the scene inside the render
 * thread's callback, renders, and later hands the bytes read from the camera's target to At.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering;

/// <summary>Objects of one GPU test of a renderer feature, destroyed when it ends; the engine's static state is reset around it.</summary>
internal sealed class FeatureGpuScene : IDisposable
{
    private readonly List<GameObject> made = [];

    public FeatureGpuScene() => HostState.Reset();

    public GameObject Make(string name)
    {
        var go = new GameObject(name);
        made.Add(go);
        return go;
    }

    /// <summary>An orthographic camera at z = -10, 4 units high, black background, into its own target.</summary>
    public Camera Camera(int width, int height)
    {
        var camera = Make("camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half of the visible height: y runs from -2 to 2, so a target 64 pixels high shows 16
        // pixels a unit.
        camera.orthographicSize = 2f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 20f;
        camera.backgroundColor = Color.black;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(width, height, 24);
        return camera;
    }

    public MeshRenderer Quad(Vector3 position, Vector3 scale, Material material, int layer = 0)
    {
        var go = Make("quad");
        go.layer = layer;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        go.transform.position = position;
        go.transform.localScale = scale;
        return renderer;
    }

    /// <summary>A flat colour, opaque queue.</summary>
    public static Material Unlit(Color color) => new(new Shader("Test/FeatureUnlit", [new ShaderPass("Unlit", """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        uniform mat4 _MatrixVP;
        uniform mat4 _ObjectToWorld;
        void main() { gl_Position = _MatrixVP * _ObjectToWorld * vec4(aPosition, 1.0); }
        """, """
        #version 330 core
        uniform vec4 _Color;
        out vec4 fragColor;
        void main() { fragColor = _Color; }
        """, RenderState.Opaque with { Cull = CullMode.Off }, "UniversalForward")], RenderQueue.Geometry)) { color = color };

    public static Color32 At(byte[] rgba, int width, int x, int y)
    {
        // Four bytes a pixel, row after row: in an image 64 wide, pixel (12, 32) starts at byte
        // (32 * 64 + 12) * 4 = 8240.
        var i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public void Dispose()
    {
        // Objects go first, while the engine state they were made under still stands; the reset
        // follows.
        foreach (var go in made) Reef.Core.Object.DestroyImmediate(go);
        HostState.Reset();
    }
}

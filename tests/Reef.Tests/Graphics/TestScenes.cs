using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

/// <summary>Cameras, meshes and shaders the GPU tests build their small scenes from.</summary>
internal static class TestScenes
{
    /// <summary>An orthographic camera at z = -10 looking at the origin, drawing into its own target; the view is 4 units high.</summary>
    public static Camera Camera(SceneScope scope, int width, int height, Color background, float far = 20f)
    {
        var camera = scope.Make("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = far;
        camera.backgroundColor = background;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(width, height, 24);
        return camera;
    }

    /// <summary>A quad mesh object of a size at a position, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer Quad(SceneScope scope, string name, Vector3 position, float size, Material material)
    {
        var go = scope.Make(name);
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        go.transform.position = position;
        go.transform.localScale = new Vector3(size, size, 1f);
        return renderer;
    }

    /// <summary>An opaque unlit shader: <c>_Color</c> times vertex colour, depth tested.</summary>
    public static Shader Unlit(string name = "Test/Unlit", params string[] keywords) => new(name,
        [new ShaderPass("Unlit", MeshVertex, """
            #version 330 core
            uniform vec4 _Color;
            out vec4 fragColor;
            void main()
            {
            #ifdef _RED
                fragColor = vec4(1.0, 0.0, 0.0, 1.0);
            #else
                fragColor = _Color;
            #endif
            }
            """, RenderState.Opaque with { Cull = CullMode.Off }, "UniversalForward", keywords)], RenderQueue.Geometry);

    /// <summary>A full-screen shader with the given fragment body source (it gets <c>vUV</c>).</summary>
    public static Shader Screen(string name, string fragment) =>
        new(name, [new ShaderPass(name, BlitVertex, fragment, RenderState.Blit)], RenderQueue.Geometry);

    public const string MeshVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        uniform mat4 _MatrixVP;
        uniform mat4 _ObjectToWorld;
        void main()
        {
            gl_Position = _MatrixVP * _ObjectToWorld * vec4(aPosition, 1.0);
        }
        """;

    public const string BlitVertex = """
        #version 330 core
        out vec2 vUV;
        void main()
        {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            vUV = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>A feature that enqueues the given passes for every camera.</summary>
    public sealed class PassesFeature(params RenderPass[] passes) : RenderFeature
    {
        public override void AddRenderPasses(RenderPassQueue queue, RenderingData data)
        {
            foreach (var pass in passes) queue.EnqueuePass(pass);
        }
    }

    /// <summary>A pass that runs a recording body.</summary>
    public sealed class LambdaPass : RenderPass
    {
        private readonly Action<RenderingData, CommandBuffer> body;

        public LambdaPass(string name, RenderPassEvent passEvent, Action<RenderingData, CommandBuffer> body, RenderPassInput needs = RenderPassInput.None)
            : base(name, passEvent)
        {
            this.body = body;
            ConfigureInput(needs);
        }

        public LambdaPass Configured() => this;

        public override void Execute(RenderingData data, CommandBuffer cmd) => body(data, cmd);
    }
}

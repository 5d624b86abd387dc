using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>The shaders the engine itself draws with: sprites and UI ("Sprites/Default", "UI/Default") and copies ("Hidden/Blit", "Hidden/BlitPremultiplied").</summary>
internal static class BuiltinShaders
{
    private static int registered;

    public const string SpriteVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        uniform mat4 _MatrixVP;
        out vec2 vUV;
        out vec4 vColor;
        void main()
        {
            vUV = aUV;
            vColor = aColor;
            gl_Position = _MatrixVP * vec4(aPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330 core
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, vUV) * vColor * _Color;
        }
        """;

    // A single triangle covering the viewport; uv runs 0..1 over the visible part.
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

    public const string BlitFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, vUV);
        }
        """;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Shader.Register(MakeSprite("Sprites/Default"));
        Shader.Register(MakeSprite("UI/Default"));
        Shader.Register(new Shader("Hidden/Blit", [new ShaderPass("Blit", BlitVertex, BlitFragment, RenderState.Blit)], RenderQueue.Geometry));
        Shader.Register(new Shader("Hidden/BlitPremultiplied",
            [new ShaderPass("Blit", BlitVertex, BlitFragment, RenderState.Blit with { Blend = BlendMode.Premultiplied })], RenderQueue.Geometry));
    }

    private static Shader MakeSprite(string name)
    {
        var shader = new Shader(name, [new ShaderPass("Sprite", SpriteVertex, SpriteFragment, RenderState.Transparent, "SRPDefaultUnlit")]);
        shader.SetDefaultColor("_Color", Color.white);
        return shader;
    }
}

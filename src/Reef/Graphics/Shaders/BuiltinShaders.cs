/*
 * Holds the GLSL sources of the engine's own shaders and registers them by name, once per process.
 * EnsureRegistered pairs the sources with render states and queues, going through MakeSprite and
 * MakeLit where two shaders differ only in name or state. Those helpers also set the property
 * defaults that a material falls back to when it has no value of its own. DefaultLitMaterial looks
 * its shader up by name, so registration has to come before its first use.
 */
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>
/// The shaders the engine itself draws with: sprites and UI ("Sprites/Default", "UI/Default"), copies ("Hidden/Blit",
/// "Hidden/BlitPremultiplied", "Hidden/CopyDepth"), the default lit mesh shader ("Reef/Lit") and its blended twin
/// ("Reef/Lit Transparent").
/// </summary>
internal static class BuiltinShaders
{
    /// <summary>
    /// 0 until the first EnsureRegistered call, then 1 for good; an int so that it can be swapped
    /// atomically.
    /// </summary>
    private static int registered;
    /// <summary>
    /// Shared by every caller of DefaultLitMaterial, so a property changed on it shows on all
    /// meshes drawn with it.
    /// </summary>
    private static Material? defaultLit;

    /// <summary>One directional light plus ambient, and the rim terms the hit flash lays over a fish.</summary>
    public const string LitVertex = """
        #version 330 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec3 aNormal;
        uniform mat4 _MatrixVP;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _WorldToObject;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUV;
        out vec4 vColor;
        void main()
        {
            vec4 world = _ObjectToWorld * vec4(aPosition, 1.0);
            vWorld = world.xyz;
            vNormal = transpose(mat3(_WorldToObject)) * aNormal;
            vUV = aUV;
            vColor = aColor;
            gl_Position = _MatrixVP * world;
        }
        """;

    /// <summary>
    /// Lights both sides of a face by turning the normal towards the viewer on back faces. The rim
    /// has an outer term that grows towards the silhouette and an inner one that grows where the
    /// surface faces the eye. With _RimWidth 0.5 the outer exponent is 2, so a facing of 0.5 gives
    /// 0.25. The 1e-4 floors keep a zero width from dividing by zero and a zero power from reaching
    /// pow. _RimBlend fades the whole effect: at 0 the result is the lit colour with the albedo's
    /// alpha.
    /// </summary>
    public const string LitFragment = """
        #version 330 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        uniform vec4 _WorldSpaceCameraPos;
        uniform vec4 _RimColor;
        uniform vec4 _RimInnerColor;
        uniform float _RimWidth;
        uniform float _RimInnerPower;
        uniform float _RimAlphaPower;
        uniform float _RimAllPower;
        uniform float _RimBlend;
        out vec4 fragColor;
        void main()
        {
            vec3 toEye = _WorldSpaceCameraPos.xyz - vWorld;
            vec3 v = length(toEye) > 1e-6 ? normalize(toEye) : vec3(0.0, 0.0, 1.0);
            // A vertex without a normal faces the viewer rather than producing NaN.
            vec3 n = length(vNormal) > 1e-6 ? normalize(vNormal) : v;
            if (!gl_FrontFacing) n = -n;
            vec4 albedo = texture(_MainTex, vUV) * vColor * _Color;
            float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
            vec3 lit = albedo.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float outer = pow(1.0 - facing, 1.0 / max(_RimWidth, 1e-4));
            float inner = pow(facing, max(_RimInnerPower, 1e-4));
            vec3 rim = (_RimColor.rgb * _RimColor.a * outer + _RimInnerColor.rgb * _RimInnerColor.a * inner) * _RimAllPower;
            float rimAlpha = pow(outer, max(_RimAlphaPower, 1e-4));
            vec3 flashed = lit + rim;
            fragColor = vec4(mix(lit, flashed, clamp(_RimBlend, 0.0, 1.0)), max(albedo.a, rimAlpha * _RimBlend * _RimColor.a));
        }
        """;

    // Reads the depth texture bound as _MainTex into the depth buffer of the bound target.
    public const string CopyDepthFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        void main()
        {
            gl_FragDepth = texture(_MainTex, vUV).r;
        }
        """;

    /// <summary>The material renderers without one draw meshes with ("Reef/Lit", white).</summary>
    public static Material DefaultLitMaterial
    {
        get
        {
            // Made on first use and again if the cached one was destroyed. The initializer
            // replaces the name that the constructor takes from the shader.
            if (defaultLit is null || defaultLit.IsDestroyed) defaultLit = new Material(Shader.Find("Reef/Lit")!) { name = "Default-Material" };
            return defaultLit;
        }
    }

    /// <summary>
    /// Applies only the view-projection matrix, because positions arrive in world space, as
    /// SpriteRenderer supplies them. A vertex in object space would be drawn in the wrong place.
    /// </summary>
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

    /// <summary>
    /// The vertex colour carries the renderer's tint and _Color the material's; both multiply the
    /// texel, so white in either leaves the other unchanged.
    /// </summary>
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

    /// <summary>
    /// A plain copy, alpha included. Whether it overwrites or blends is decided by the render state
    /// of the pass that uses it.
    /// </summary>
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
        // The flag is swapped before anything is registered, so only one caller gets past this
        // line, and a call made during registration returns instead of recursing.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Shader.Register(MakeSprite("Sprites/Default"));
        Shader.Register(MakeSprite("UI/Default"));
        // BlitVertex reads no vertex attributes: gl_VertexID 0, 1 and 2 give uv (0,0), (2,0) and
        // (0,2), hence positions (-1,-1), (3,-1) and (-1,3), and the parts outside the viewport
        // are clipped.
        Shader.Register(new Shader("Hidden/Blit", [new ShaderPass("Blit", BlitVertex, BlitFragment, RenderState.Blit)], RenderQueue.Geometry));
        // Same sources as the plain copy; only the blend differs, adding the source to the target
        // scaled by one minus the source alpha.
        Shader.Register(new Shader("Hidden/BlitPremultiplied",
            [new ShaderPass("Blit", BlitVertex, BlitFragment, RenderState.Blit with { Blend = BlendMode.Premultiplied })], RenderQueue.Geometry));
        // Shares BlitVertex, so the fragment source must take its coordinates from vUV.
        Shader.Register(new Shader("Hidden/Reef/ChromaticAberration",
            [new ShaderPass("ChromaticAberration", BlitVertex, ChromaticAberrationPass.Fragment, RenderState.Blit)], RenderQueue.Geometry));
        // OpenGL writes depth only while the depth test is enabled, so the test is on but set to
        // pass always; otherwise the copy would depend on the depth already in the target.
        Shader.Register(new Shader("Hidden/CopyDepth",
            [new ShaderPass("CopyDepth", BlitVertex, CopyDepthFragment, RenderState.Blit with { DepthTest = true, DepthWrite = true, Always = true })],
            RenderQueue.Geometry));
        Shader.Register(MakeLit("Reef/Lit", RenderState.Opaque, RenderQueue.Geometry));
        // The same lighting and rim terms, blended and drawn with the sprites: a sprite given it can flash when hit.
        Shader.Register(MakeLit("Reef/Lit Transparent", RenderState.Transparent, RenderQueue.Transparent));
    }

    /// <summary>
    /// Both lit shaders share sources and defaults and differ only in render state and queue, so a
    /// change here or in the lit sources affects opaque and blended objects alike.
    /// </summary>
    private static Shader MakeLit(string name, RenderState state, int queue)
    {
        var shader = new Shader(name, [new ShaderPass("ForwardLit", LitVertex, LitFragment, state, "UniversalForward")], queue);
        shader.SetDefaultColor("_Color", Color.white);
        // Zero alpha in both rim colours cancels their terms, so a material shows no rim until it
        // sets them.
        shader.SetDefaultColor("_RimColor", new Color(0f, 0f, 0f, 0f));
        shader.SetDefaultColor("_RimInnerColor", new Color(0f, 0f, 0f, 0f));
        shader.SetDefaultFloat("_RimWidth", 0f);
        shader.SetDefaultFloat("_RimInnerPower", 0.0001f);
        shader.SetDefaultFloat("_RimAlphaPower", 0.0001f);
        shader.SetDefaultFloat("_RimAllPower", 0f);
        // To show a rim colour a material must raise _RimBlend and _RimAllPower and give a rim
        // colour some alpha; with any of these at 0 the lit colour stays as it is.
        shader.SetDefaultFloat("_RimBlend", 0f);
        return shader;
    }

    private static Shader MakeSprite(string name)
    {
        var shader = new Shader(name, [new ShaderPass("Sprite", SpriteVertex, SpriteFragment, RenderState.Transparent, "SRPDefaultUnlit")]);
        // The fragment shader multiplies by _Color, so a zero value would make every sprite
        // invisible; white leaves it unchanged.
        shader.SetDefaultColor("_Color", Color.white);
        return shader;
    }
}

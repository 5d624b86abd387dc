/*
 * Holds the GLSL for a planar reflection and builds the two shader objects that use it. The
 * compute shader writes a mirrored image whose alpha tells filled pixels from empty ones, and the
 * surface shader reads that image back as "temp1" and uses the alpha to decide where the
 * reflection shows. Each property builds its shader on first access, registers it and keeps it in
 * a static field for later calls.
 */
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The planar reflection compute shader ("Shoal/PlanarReflection"): kernel 0 "Reflect" scatters every pixel in front of
/// the mirror plane to the pixel where its mirror image lands, kernel 1 "Clear" empties the target first (8 × 8
/// groups); and "Shoal/ReflectiveSurface", a lit material that mixes in "temp1" at its own screen position.
/// </summary>
public static class ReflectionShaders
{
    private static ComputeShader? compute;
    private static Shader? surface;

    /// <summary>
    /// Reflect rebuilds a pixel's world position from its depth, then subtracts twice its signed
    /// distance to the plane along _Normal, which must have unit length for this to be a true
    /// mirror. With the plane through the origin and normal (0, 1, 0), the point (1, 2, 3) has side
    /// 2 and lands at (1, -2, 3). Stored pixels get alpha 1 and Clear leaves 0, so Clear has to run
    /// first or old reflections stay visible.
    /// </summary>
    public const string ComputeSource = """
        #version 430 core
        #pragma kernel Reflect
        #pragma kernel Clear
        layout(local_size_x = 8, local_size_y = 8) in;
        layout(rgba8) uniform image2D _Result;
        #ifdef KERNEL_Reflect
        uniform sampler2D _Sour;
        uniform sampler2D _Depth;
        uniform mat4 _VP;
        uniform mat4 _InverseVP;
        uniform vec4 _Position;
        uniform vec4 _Normal;
        uniform float _Width;
        uniform float _Height;
        void main()
        {
            ivec2 id = ivec2(gl_GlobalInvocationID.xy);
            vec2 size = vec2(_Width, _Height);
            if (id.x >= int(size.x) || id.y >= int(size.y)) return;
            vec2 uv = (vec2(id) + 0.5) / size;
            float depth = texture(_Depth, uv).r;
            vec4 world = _InverseVP * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            world /= world.w;
            float side = dot(world.xyz - _Position.xyz, _Normal.xyz);
            // Only what lies in front of the plane has a mirror image (a zero normal mirrors nothing).
            if (side <= 1e-5) return;
            vec3 mirrored = world.xyz - 2.0 * side * _Normal.xyz;
            vec4 clip = _VP * vec4(mirrored, 1.0);
            if (clip.w <= 0.0) return;
            vec2 target = (clip.xy / clip.w * 0.5 + 0.5) * size;
            ivec2 at = ivec2(floor(target));
            if (at.x < 0 || at.y < 0 || at.x >= int(size.x) || at.y >= int(size.y)) return;
            imageStore(_Result, at, vec4(texture(_Sour, uv).rgb, 1.0));
        }
        #endif
        #ifdef KERNEL_Clear
        void main()
        {
            imageStore(_Result, ivec2(gl_GlobalInvocationID.xy), vec4(0.0));
        }
        #endif
        """;

    /// <summary>
    /// The blend weight is the reflection's alpha times _Reflectivity: at 0.8, a filled pixel shows
    /// 80% reflection and 20% lit colour, while an empty one stays fully lit. A near-zero normal
    /// falls back to straight up, since normalizing it would divide by zero.
    /// </summary>
    public const string SurfaceFragment = """
        #version 330 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D temp1;
        uniform vec4 _Color;
        uniform vec4 _ScreenParams;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        uniform float _Reflectivity;
        out vec4 fragColor;
        void main()
        {
            vec3 n = length(vNormal) > 1e-6 ? normalize(vNormal) : vec3(0.0, 1.0, 0.0);
            vec3 lit = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * max(dot(n, normalize(_MainLightDirection.xyz)), 0.0));
            vec4 reflected = texture(temp1, gl_FragCoord.xy / _ScreenParams.xy);
            fragColor = vec4(mix(lit, reflected.rgb, reflected.a * _Reflectivity), 1.0);
        }
        """;

    /// <summary>The reflection compute shader, registered under its name on first use.</summary>
    public static ComputeShader Compute
    {
        get
        {
            // A destroyed shader still leaves a non-null reference here, so both conditions are
            // tested before the cached one is reused.
            if (compute is null || compute.IsDestroyed)
            {
                compute = new ComputeShader("Shoal/PlanarReflection", ComputeSource);
                ComputeShader.Register(compute);
            }
            return compute;
        }
    }

    /// <summary>The reflective surface shader, registered under its name on first use.</summary>
    public static Shader Surface
    {
        get
        {
            if (surface is null || surface.IsDestroyed)
            {
                // The vertex stage is borrowed from the first pass of "Reef/Lit", so that shader
                // must be findable before the first access, and its outputs must match the inputs
                // SurfaceFragment declares.
                var lit = Shader.Find("Reef/Lit")!.GetPass(0);
                surface = new Shader("Shoal/ReflectiveSurface",
                    [new ShaderPass("Surface", lit.VertexSource, SurfaceFragment, RenderState.Opaque, "UniversalForward")], RenderQueue.Geometry);
                // These names must match the uniforms in SurfaceFragment.
                surface.SetDefaultColor("_Color", new Reef.Mathematics.Color(0.1f, 0.25f, 0.4f, 1f));
                surface.SetDefaultFloat("_Reflectivity", 0.8f);
                Shader.Register(surface);
            }
            return surface;
        }
    }
}

using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The radial blur shader ("Hidden/Shoal/RadialBlur").
/// Pass 0, the sample walk: from each pixel a line runs toward the origin; the pass averages
/// 4 × _SkipIterations taps along it, tap i at uv − (uv − origin) × _Blur × i, so a pixel far from the origin
/// averages a long stretch of the picture and the origin itself averages only itself. A bright spot therefore
/// streaks outward, away from the origin (inward for a negative _Blur), and nothing moves at the origin.
/// Pass 1, the mix: the source picture blended with the walk's result ("_RadialBlurTex") by _Intensity, clamped
/// to 1; with "_RADIAL_BLUR_DISTANCE" the blend also grows with the distance from the origin (full at 0.5 away),
/// which keeps the middle of the screen sharp.
/// </summary>
public static class RadialBlurShader
{
    private static Shader? shader;

    public const string WalkFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform float _SkipIterations;
        uniform vec4 _Origin;
        uniform float _Blur;
        out vec4 fragColor;
        void main()
        {
            int taps = max(1, int(_SkipIterations + 0.5)) * 4;
            vec2 step = (vUV - _Origin.xy) * _Blur;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < taps; i++)
                sum += texture(_MainTex, vUV - step * float(i));
            fragColor = sum / float(taps);
        }
        """;

    public const string MixFragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform sampler2D _RadialBlurTex;
        uniform vec4 _Origin;
        uniform float _Intensity;
        out vec4 fragColor;
        void main()
        {
            float amount = clamp(_Intensity, 0.0, 1.0);
        #ifdef _RADIAL_BLUR_DISTANCE
            amount *= clamp(distance(vUV, _Origin.xy) * 2.0, 0.0, 1.0);
        #endif
            fragColor = mix(texture(_MainTex, vUV), texture(_RadialBlurTex, vUV), amount);
        }
        """;

    /// <summary>The shader, registered under its name on first use.</summary>
    public static Shader Shader
    {
        get
        {
            if (shader is null || shader.IsDestroyed)
            {
                var blit = Reef.Graphics.Shader.Find("Hidden/Blit")!.GetPass(0);
                shader = new Shader("Hidden/Shoal/RadialBlur",
                    [
                        new ShaderPass("RadialBlur", blit.VertexSource, WalkFragment, RenderState.Blit),
                        new ShaderPass("Mix", blit.VertexSource, MixFragment, RenderState.Blit, "", ["_RADIAL_BLUR_DISTANCE"]),
                    ],
                    RenderQueue.Geometry);
                Reef.Graphics.Shader.Register(shader);
            }
            return shader;
        }
    }
}

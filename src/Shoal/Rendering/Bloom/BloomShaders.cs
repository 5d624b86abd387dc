using Reef.Graphics;

namespace Shoal;

/// <summary>The bloom material's shader ("Hidden/Shoal/Bloom"), registered under its name on first use.</summary>
public static class BloomShaders
{
    private static Shader? shader;

    // The resample (pass 1) takes four bilinear taps at (±d, ±d) texels around the pixel. Each tap already averages
    // a 2 × 2 block, so going down with d = 1 the taps cover a 4 × 4 block of the larger level, and going up with
    // d = 0.5 they make a tent over the 3 × 3 texels around the smaller level's sample.
    private const string Common = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform float _Delta;
        out vec4 fragColor;
        vec3 tap(vec2 offset) { return texture(_MainTex, vUV + offset * _MainTex_TexelSize.xy * _Delta).rgb; }
        """;

    /// <summary>
    /// Pass 0, the prefilter. Brightness b is the largest channel. _Filters is (t, t + k, 2k, q) for threshold t and
    /// knee k: a pixel's share of the glow is max(soft, b − t) / b, where soft = clamp(b − (t − k), 0, 2k)² · q rounds
    /// the cut off over the knee [t − k, t + k]. q is only ever multiplied, never divided by: the feature publishes
    /// −0 there, and then soft is −0 and the cut is hard, so nothing at or below the threshold glows. The first level
    /// has the screen's size, usually the camera's, so one tap per pixel is enough: a single bright pixel is kept
    /// whole, and the blur is left to the chain. _Delta does not enter here.
    /// </summary>
    public const string PrefilterFragment = Common + """

        uniform vec4 _Filters;
        vec3 knee(vec3 c)
        {
            float b = max(c.r, max(c.g, c.b));
            float soft = clamp(b - (2.0 * _Filters.x - _Filters.y), 0.0, max(_Filters.z, 0.0));
            soft = soft * soft * _Filters.w;
            return c * max(max(soft, b - _Filters.x) / max(b, 1e-4), 0.0);
        }
        void main()
        {
            fragColor = vec4(knee(texture(_MainTex, vUV).rgb), 1.0);
        }
        """;

    /// <summary>
    /// Pass 1, the resample, used down the chain (each level a quarter of the one before, _Delta = downRate) and back
    /// up (each level replaced by the blurred smaller one, _Delta = upRate): four taps averaged.
    /// </summary>
    public const string ResampleFragment = Common + """

        void main()
        {
            vec3 sum = tap(vec2(-1.0, -1.0)) + tap(vec2(1.0, -1.0)) + tap(vec2(-1.0, 1.0)) + tap(vec2(1.0, 1.0));
            fragColor = vec4(sum * 0.25, 1.0);
        }
        """;

    /// <summary>Pass 2, the combine: the unfiltered camera colour (_SourceTex) plus the glow (the top level) × _Intensity.</summary>
    public const string CombineFragment = Common + """

        uniform sampler2D _SourceTex;
        uniform float _Intensity;
        void main()
        {
            vec4 source = texture(_SourceTex, vUV);
            fragColor = vec4(source.rgb + texture(_MainTex, vUV).rgb * _Intensity, source.a);
        }
        """;

    /// <summary>The shader, registered under its name on first use.</summary>
    public static Shader Shader
    {
        get
        {
            if (shader is null || shader.IsDestroyed)
            {
                var vertex = Shader.Find("Hidden/Blit")!.GetPass(0).VertexSource;
                shader = new Shader("Hidden/Shoal/Bloom",
                [
                    new ShaderPass("Prefilter", vertex, PrefilterFragment, RenderState.Blit),
                    new ShaderPass("Resample", vertex, ResampleFragment, RenderState.Blit),
                    new ShaderPass("Combine", vertex, CombineFragment, RenderState.Blit),
                ], RenderQueue.Geometry);
                Shader.Register(shader);
            }
            return shader;
        }
    }
}

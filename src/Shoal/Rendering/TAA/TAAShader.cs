using Reef.Graphics;

namespace Orvalle.TAA;

/// <summary>
/// The blend shader of temporal anti-aliasing ("Hidden/Orvalle/TAA"): each pixel is carried back to where it was
/// last frame through the camera depth, the inverse jittered matrices and the previous view-projection; the history
/// there is clamped to the colours around the pixel (the cross at Low, the 3 × 3 block at Medium and High, High
/// also clamping in luma-chroma space) and mixed in by the feedback. Without a valid previous position the current
/// colour stands.
/// </summary>
public static class TAAShader
{
    private static Shader? shader;

    public const string Fragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform sampler2D _TAA_Pretexture;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _TAA_Params;
        uniform mat4 _PrevViewProjM_TAA;
        uniform mat4 _I_V_Current_jittered;
        uniform mat4 _I_P_Current_jittered;
        out vec4 fragColor;

        vec3 toYCoCg(vec3 c) { return vec3(0.25 * c.r + 0.5 * c.g + 0.25 * c.b, 0.5 * c.r - 0.5 * c.b, -0.25 * c.r + 0.5 * c.g - 0.25 * c.b); }
        vec3 fromYCoCg(vec3 c) { return vec3(c.x + c.y - c.z, c.x + c.z, c.x - c.y - c.z); }

        vec4 fetch(vec2 offset)
        {
            vec4 c = texture(_MainTex, vUV + offset * _MainTex_TexelSize.xy);
        #ifdef _HIGH_TAA
            c.rgb = toYCoCg(c.rgb);
        #endif
            return c;
        }

        void main()
        {
            vec4 current = texture(_MainTex, vUV);
            vec4 centre = fetch(vec2(0.0));
            vec4 lo = centre;
            vec4 hi = centre;
            vec2 cross[4] = vec2[](vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0));
            for (int i = 0; i < 4; i++)
            {
                vec4 c = fetch(cross[i]);
                lo = min(lo, c);
                hi = max(hi, c);
            }
        #if defined(_MIDDLE_TAA) || defined(_HIGH_TAA)
            vec2 corners[4] = vec2[](vec2(1.0, 1.0), vec2(-1.0, 1.0), vec2(1.0, -1.0), vec2(-1.0, -1.0));
            for (int i = 0; i < 4; i++)
            {
                vec4 c = fetch(corners[i]);
                lo = min(lo, c);
                hi = max(hi, c);
            }
        #endif
            float depth = texture(_CameraDepthTexture, vUV).r;
            vec4 view = _I_P_Current_jittered * vec4(vUV * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            view /= view.w;
            vec4 previous = _PrevViewProjM_TAA * (_I_V_Current_jittered * view);
            float valid = 0.0;
            vec2 previousUV = vUV;
            if (abs(previous.w) > 1e-6)
            {
                previousUV = previous.xy / previous.w * 0.5 + 0.5;
                valid = all(greaterThanEqual(previousUV, vec2(0.0))) && all(lessThanEqual(previousUV, vec2(1.0))) ? 1.0 : 0.0;
            }
            vec4 history = texture(_TAA_Pretexture, previousUV);
        #ifdef _HIGH_TAA
            history.rgb = toYCoCg(history.rgb);
            history = clamp(history, lo, hi);
            history.rgb = fromYCoCg(history.rgb);
        #else
            history = clamp(history, lo, hi);
        #endif
            fragColor = mix(current, history, clamp(_TAA_Params.z, 0.0, 1.0) * valid);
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
                shader = new Shader("Hidden/Orvalle/TAA",
                    [new ShaderPass("TAA", blit.VertexSource, Fragment, RenderState.Blit, "",
                        [ShaderKeywordStrings.HighTAAQuality, ShaderKeywordStrings.MiddleTAAQuality, ShaderKeywordStrings.LOWTAAQuality])],
                    RenderQueue.Geometry);
                Reef.Graphics.Shader.Register(shader);
            }
            return shader;
        }
    }
}

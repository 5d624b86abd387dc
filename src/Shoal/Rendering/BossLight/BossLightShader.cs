using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The boss light shader ("Shoal/Boss2DLight"), the composite of the boss scenes' 2D light: the screen goes dark
/// to _Ambient, and a round light at _LightPos (0..1 screen coordinates) brings it back, tinted by _LightColor,
/// full inside _Radius and fading to nothing over _Softness beyond it (a smoothstep on the distance, measured in
/// screen heights so the light stays round on any aspect). The picture is read from "_SourceTex", the camera
/// colour the pass publishes; light above 1 brightens it.
/// </summary>
public static class BossLightShader
{
    private static Shader? shader;

    public const string Fragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _SourceTex;
        uniform vec4 _ScreenParams;
        uniform vec4 _LightPos;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        uniform float _Radius;
        uniform float _Softness;
        out vec4 fragColor;
        void main()
        {
            vec4 picture = texture(_SourceTex, vUV);
            float aspect = _ScreenParams.y > 0.0 ? _ScreenParams.x / _ScreenParams.y : 1.0;
            vec2 d = (vUV - _LightPos.xy) * vec2(aspect, 1.0);
            float light = 1.0 - smoothstep(_Radius, _Radius + max(_Softness, 1e-4), length(d));
            vec3 lit = _Ambient.rgb + _LightColor.rgb * light;
            fragColor = vec4(picture.rgb * lit, picture.a);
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
                shader = new Shader("Shoal/Boss2DLight", [new ShaderPass("Boss2DLight", blit.VertexSource, Fragment, RenderState.Blit)], RenderQueue.Geometry);
                shader.SetDefaultVector("_LightPos", new Reef.Mathematics.Vector4(0.5f, 0.5f, 0f, 0f));
                shader.SetDefaultColor("_LightColor", new Reef.Mathematics.Color(1f, 0.9f, 0.7f, 1f));
                shader.SetDefaultColor("_Ambient", new Reef.Mathematics.Color(0.25f, 0.25f, 0.35f, 1f));
                shader.SetDefaultFloat("_Radius", 0.2f);
                shader.SetDefaultFloat("_Softness", 0.15f);
                Reef.Graphics.Shader.Register(shader);
            }
            return shader;
        }
    }
}

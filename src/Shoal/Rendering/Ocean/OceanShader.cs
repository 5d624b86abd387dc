using Reef.Graphics;
using Reef.Mathematics;

namespace PhillipsOcean;

/// <summary>
/// The ocean surface shader ("Shoal/Ocean"). The grid arrives already displaced and with its normals, so the
/// vertex stage only places it; the fragment stage mixes a deep water colour, lit by the main light, with the
/// sky colour by the Fresnel reflectance read from "_FresnelLookUp" (indexed by the cosine between the normal
/// and the view direction: column 0 is grazing, the last column head-on), and adds the sun's highlight.
/// </summary>
public static class OceanShader
{
    private static Shader? shader;

    public const string Fragment = """
        #version 330 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D _FresnelLookUp;
        uniform vec4 _SeaColor;
        uniform vec4 _SkyColor;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientColor;
        uniform vec4 _WorldSpaceCameraPos;
        uniform float _SpecularPower;
        out vec4 fragColor;
        void main()
        {
            vec3 toEye = _WorldSpaceCameraPos.xyz - vWorld;
            vec3 v = length(toEye) > 1e-6 ? normalize(toEye) : vec3(0.0, 1.0, 0.0);
            vec3 n = length(vNormal) > 1e-6 ? normalize(vNormal) : vec3(0.0, 1.0, 0.0);
            if (!gl_FrontFacing) n = -n;
            float facing = clamp(dot(n, v), 0.0, 1.0);
            // Half a texel in from either end, so the first and last columns are read as they are.
            float fresnel = texture(_FresnelLookUp, vec2(mix(0.5 / 512.0, 1.0 - 0.5 / 512.0, facing), 0.5)).r;
            vec3 l = normalize(_MainLightDirection.xyz);
            vec3 water = _SeaColor.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * max(dot(n, l), 0.0));
            vec3 halfway = normalize(l + v);
            vec3 sun = _MainLightColor.rgb * pow(max(dot(n, halfway), 0.0), _SpecularPower);
            fragColor = vec4(mix(water, _SkyColor.rgb, fresnel) + sun, 1.0);
        }
        """;

    /// <summary>The ocean shader, registered under its name on first use.</summary>
    public static Shader Shader
    {
        get
        {
            if (shader is null || shader.IsDestroyed)
            {
                var lit = Shader.Find("Reef/Lit")!.GetPass(0);
                shader = new Shader("Shoal/Ocean",
                    [new ShaderPass("Ocean", lit.VertexSource, Fragment, RenderState.Opaque, "UniversalForward")], RenderQueue.Geometry);
                shader.SetDefaultColor("_SeaColor", new Color(0.02f, 0.18f, 0.28f, 1f));
                shader.SetDefaultColor("_SkyColor", new Color(0.4f, 0.55f, 0.7f, 1f));
                shader.SetDefaultFloat("_SpecularPower", 160f);
                Shader.Register(shader);
            }

            return shader;
        }
    }
}

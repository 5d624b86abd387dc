using Orvalle.TAA;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Makes the host's renderer features nameable from pipeline asset documents, each built with the host's own
/// shaders in place, since content ships no shader code.
/// </summary>
internal static class HostRenderFeatures
{
    public static void Register()
    {
        RenderFeatureRegistry.Register(nameof(PRFeature), static () => new PRFeature { mysetting = { CS = ReflectionShaders.Compute } });
        RenderFeatureRegistry.Register(nameof(TAAFeature), static () => new TAAFeature { TAA_MAT = { mat = new Material(TAAShader.Shader) } });
        RenderFeatureRegistry.Register(nameof(Boss2DLightPassFeature),
            static () => new Boss2DLightPassFeature { settings = { material = new Material(BossLightShader.Shader) } });
        RenderFeatureRegistry.Register(nameof(ThrixPostProcessRenderFeature), static () =>
        {
            var data = new ThrixPostProcessData { name = "ThrixPostProcessData" };
            data.shaders.radialBlur = RadialBlurShader.Shader;
            return new ThrixPostProcessRenderFeature { m_Data = data };
        });
    }
}

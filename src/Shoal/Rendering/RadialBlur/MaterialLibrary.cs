using Reef.Core;
using Reef.Graphics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>The materials made from the post-processing data's shaders (none where a shader is missing or unsupported).</summary>
public sealed class MaterialLibrary
{
    /// <summary>The radial blur material, or null.</summary>
    public Material? radialBlur;

    /// <summary>Makes the materials of <paramref name="data"/>.</summary>
    public MaterialLibrary(ThrixPostProcessData data)
    {
        radialBlur = Load(data.shaders.radialBlur);
    }

    /// <summary>A hidden, unsaved material of <paramref name="shader"/>; null (with an error) for no shader, null silently for one the device cannot run.</summary>
    public static Material? Load(Shader? shader)
    {
        if (shader is null || shader.IsDestroyed)
        {
            Debug.LogError("Missing shader. ThrixPostProcessRenderPass render pass will not execute. Check for missing reference in the renderer resources.");
            return null;
        }
        if (!shader.isSupported) return null;
        return new Material(shader) { name = shader.name };
    }

    /// <summary>Destroys the materials.</summary>
    public void Cleanup()
    {
        if (radialBlur is not null) Object.DestroyImmediate(radialBlur);
        radialBlur = null;
    }
}

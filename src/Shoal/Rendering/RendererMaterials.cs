using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The material set of any renderer: the array of a multi-material renderer, or the single material of the
/// others (a set of one, or none).
/// </summary>
internal static class RendererMaterials
{
    public static Material[] Get(Renderer renderer) => renderer switch
    {
        MultiMaterialRenderer multi => multi.materials,
        _ => renderer.material is { } m ? [m] : [],
    };

    public static void Set(Renderer renderer, Material[] set)
    {
        if (renderer is MultiMaterialRenderer multi) multi.materials = set;
        else renderer.material = set[0];
    }
}

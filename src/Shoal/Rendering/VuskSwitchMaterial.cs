using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// Switches the object's renderer between the materials it had when this component started and a second set.
/// <see cref="isSwitch"/> and <see cref="isNormal"/> are kept for scripts; the component itself never reads them.
/// </summary>
public sealed class VuskSwitchMaterial : Behaviour
{
    /// <summary>The renderer's materials, taken when the component starts.</summary>
    public Material[] normalMaterials = [];

    /// <summary>The second set, from the scene or from Lua.</summary>
    public Material[] switchMaterials = [];

    /// <summary>A flag for scripts.</summary>
    public bool isSwitch;

    /// <summary>A flag for scripts.</summary>
    public bool isNormal = true;

    /// <summary>Gives the renderer <see cref="switchMaterials"/>, when there is a renderer and at least one material.</summary>
    public void Switch() => Apply(switchMaterials);

    /// <summary>Gives the renderer <see cref="normalMaterials"/> back, when there is a renderer and at least one material.</summary>
    public void ResetNormal() => Apply(normalMaterials);

    /// <inheritdoc />
    protected override void OnStart()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is not null) normalMaterials = RendererMaterials.Get(renderer);
    }

    private void Apply(Material[]? set)
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null || set is null || set.Length == 0) return;
        RendererMaterials.Set(renderer, set);
    }
}

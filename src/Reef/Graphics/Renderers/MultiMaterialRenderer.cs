using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// A renderer with one material per sub-mesh. The first material is also the base renderer's
/// <see cref="Renderer.sharedMaterial"/>, which decides the render queue; the arrays handed out are copies.
/// </summary>
public abstract class MultiMaterialRenderer : Renderer
{
    // Saved under this name in documents and copies.
    [Serialized]
    private Material[] materialList = [];
    private bool ownsMaterials;

    /// <summary>The materials drawn with, one per sub-mesh; they may be assets shared with other renderers.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])materialList.Clone();
        set
        {
            Assign(value);
            ownsMaterials = false;
        }
    }

    /// <summary>Copies of the materials owned by this renderer, made on first access; setting takes the array as given.</summary>
    public Material[] materials
    {
        get
        {
            if (!ownsMaterials)
            {
                for (var i = 0; i < materialList.Length; i++)
                    if (materialList[i] is not null) materialList[i] = new Material(materialList[i]);
                SyncFirst();
                ownsMaterials = true;
            }
            return (Material[])materialList.Clone();
        }
        set
        {
            Assign(value);
            ownsMaterials = true;
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // A document may set the list alone; the first entry still decides the render queue.
        if (sharedMaterial is null) SyncFirst();
    }

    private void Assign(Material[]? value)
    {
        materialList = value is null ? [] : (Material[])value.Clone();
        SyncFirst();
    }

    private void SyncFirst() => sharedMaterial = materialList.Length > 0 ? materialList[0] : null;
}

namespace Reef.Graphics;

/// <summary>
/// A renderer with one material per sub-mesh. The first material is also the base renderer's
/// <see cref="Renderer.sharedMaterial"/>, which decides the render queue; the arrays handed out are copies.
/// </summary>
public abstract class MultiMaterialRenderer : Renderer
{
    private Material[] shared = [];
    private bool ownsMaterials;

    /// <summary>The materials drawn with, one per sub-mesh; they may be assets shared with other renderers.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])shared.Clone();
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
                for (var i = 0; i < shared.Length; i++)
                    if (shared[i] is not null) shared[i] = new Material(shared[i]);
                SyncFirst();
                ownsMaterials = true;
            }
            return (Material[])shared.Clone();
        }
        set
        {
            Assign(value);
            ownsMaterials = true;
        }
    }

    private void Assign(Material[]? value)
    {
        shared = value is null ? [] : (Material[])value.Clone();
        SyncFirst();
    }

    private void SyncFirst() => sharedMaterial = shared.Length > 0 ? shared[0] : null;
}

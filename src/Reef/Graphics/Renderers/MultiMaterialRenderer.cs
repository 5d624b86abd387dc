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

    /// <summary>The materials as drawn (no copies made); the first falls back to <see cref="Renderer.sharedMaterial"/>.</summary>
    internal Material? MaterialAt(int index) =>
        index < materialList.Length ? materialList[index] : index == 0 ? sharedMaterial : null;

    /// <summary>Draws every sub-mesh with the material of the same index; sub-meshes without one are skipped.</summary>
    internal void DrawMesh(GLDevice device, Mesh mesh)
    {
        if (mesh.IsDestroyed) return;
        var model = transform.localToWorldMatrix;
        var block = RendererPropertyBlocks.Peek(this);
        var count = mesh.subMeshCount;
        for (var i = 0; i < count; i++)
        {
            var m = MaterialAt(i) ?? (i == 0 ? BuiltinShaders.DefaultLitMaterial : null);
            if (m is null || m.IsDestroyed) continue;
            var pass = device.SelectPass(m);
            if (pass >= 0) device.DrawMesh(mesh, i, model, m, pass, block);
        }
    }

    private void Assign(Material[]? value)
    {
        materialList = value is null ? [] : (Material[])value.Clone();
        SyncFirst();
    }

    private void SyncFirst() => sharedMaterial = materialList.Length > 0 ? materialList[0] : null;
}

namespace Reef.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh.</summary>
public sealed class MeshRenderer : MultiMaterialRenderer
{
    internal override void Draw(GLDevice device)
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is not null) DrawMesh(device, mesh);
    }
}

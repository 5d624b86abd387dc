namespace Reef.Graphics;

/// <summary>
/// Draws a mesh of its own (not through a <see cref="MeshFilter"/>) with one material per sub-mesh. There are no
/// bones: the shared mesh is drawn as it stands, at the object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : MultiMaterialRenderer
{
    /// <summary>The mesh drawn; it may be an asset shared with other renderers.</summary>
    public Mesh? sharedMesh;

    internal override void Draw(GLDevice device)
    {
        if (sharedMesh is not null) DrawMesh(device, sharedMesh);
    }
}

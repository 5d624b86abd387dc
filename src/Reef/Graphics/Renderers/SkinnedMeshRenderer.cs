namespace Reef.Graphics;

/// <summary>Draws a mesh of its own (not through a <see cref="MeshFilter"/>) with one material per sub-mesh.</summary>
public sealed class SkinnedMeshRenderer : MultiMaterialRenderer
{
    /// <summary>The mesh drawn; it may be an asset shared with other renderers.</summary>
    public Mesh? sharedMesh;

    // The GL device has no mesh batch yet: these renderers take part in culling and sorting but emit nothing.
    internal override void Draw(GLDevice device)
    {
    }
}

namespace Reef.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh.</summary>
public sealed class MeshRenderer : MultiMaterialRenderer
{
    // The GL device has no mesh batch yet: mesh renderers take part in culling and sorting but emit nothing.
    internal override void Draw(GLDevice device)
    {
    }
}

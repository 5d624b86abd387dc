using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>
/// Holds the mesh that a renderer on the same object draws. <see cref="sharedMesh"/> may be an asset used by many
/// objects; <see cref="mesh"/> gives the filter a copy of its own, which the filter destroys with itself.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? ownMesh;

    /// <summary>The mesh drawn; changing its contents changes every object that shares it.</summary>
    public Mesh? sharedMesh;

    /// <summary>A copy of the shared mesh owned by this filter, made on first access.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is not null && !ReferenceEquals(ownMesh, sharedMesh))
            {
                ownMesh = Object.Instantiate(sharedMesh);
                sharedMesh = ownMesh;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownMesh = null;
        }
    }

    /// <inheritdoc />
    protected override void ReleaseResources()
    {
        if (ownMesh is not null) Object.DestroyImmediate(ownMesh);
        ownMesh = null;
    }
}

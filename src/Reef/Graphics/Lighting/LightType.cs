namespace Reef.Graphics;

/// <summary>The kinds of light; the pipeline lights meshes with the first directional one.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis.</summary>
    Directional,

    /// <summary>A point light (kept in documents; not drawn yet).</summary>
    Point,
}

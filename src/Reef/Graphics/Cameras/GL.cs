using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Facts of the graphics interface the pipeline draws with (OpenGL).</summary>
public static class GL
{
    /// <summary>
    /// The projection as the device uses it. OpenGL takes the camera's own convention (clip depth -1..1, no flip)
    /// for the screen and for textures alike, so the matrix comes back unchanged.
    /// </summary>
    public static Matrix4x4 GetGPUProjectionMatrix(Matrix4x4 proj, bool renderIntoTexture) => proj;
}

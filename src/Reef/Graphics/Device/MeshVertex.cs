using System.Runtime.InteropServices;

namespace Reef.Graphics;

/// <summary>
/// One mesh vertex as the GPU reads it (36 bytes): position, texture coordinate, 8-bit colour, normal. The first
/// three attributes sit at the quad batch's locations (0, 1, 2), so sprite shaders draw meshes too; the normal is 3.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MeshVertex
{
    public float X, Y, Z;
    public float U, V;
    public uint PackedColor;
    public float NX, NY, NZ;
}

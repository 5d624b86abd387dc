using System.Runtime.InteropServices;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>One corner of a batched quad as the GPU reads it: position, texture coordinate, 8-bit colour (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct QuadVertex
{
    /// <summary>Position x, y, z.</summary>
    public float X, Y, Z;

    /// <summary>Texture coordinate u, v.</summary>
    public float U, V;

    /// <summary>Colour packed as r, g, b, a bytes.</summary>
    public uint PackedColor;

    /// <summary>Makes a corner.</summary>
    public QuadVertex(Vector3 position, float u, float v, Color32 color)
    {
        X = position.x;
        Y = position.y;
        Z = position.z;
        U = u;
        V = v;
        PackedColor = (uint)(color.r | (color.g << 8) | (color.b << 16) | (color.a << 24));
    }
}

using System.Buffers.Binary;
using Reef.Mathematics;

namespace Reef.Assets;

/// <summary>
/// The stored form of a sprite entry: rectangle in texture pixels, pivot normalised to the rectangle (0..1),
/// pixels per unit and border (left, bottom, right, top). The texture is the entry's first reference.
/// </summary>
public readonly record struct SpriteRecord(Rect Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
{
    /// <summary>The encoded size in bytes: eleven little-endian floats.</summary>
    public const int Size = 11 * 4;

    /// <summary>Encodes the record.</summary>
    public byte[] Encode()
    {
        var bytes = new byte[Size];
        var span = bytes.AsSpan();
        float[] values = [Rect.x, Rect.y, Rect.width, Rect.height, Pivot.x, Pivot.y, PixelsPerUnit, Border.x, Border.y, Border.z, Border.w];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(span[(i * 4)..], values[i]);
        return bytes;
    }

    /// <summary>Decodes a record; false when the bytes are not one (wrong size, or a size or scale not finite and positive).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out SpriteRecord record)
    {
        record = default;
        if (bytes.Length != Size) return false;
        Span<float> v = stackalloc float[11];
        for (var i = 0; i < v.Length; i++) v[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
        foreach (var f in v)
        {
            if (!float.IsFinite(f)) return false;
        }
        if (v[2] < 0f || v[3] < 0f || v[6] <= 0f) return false;
        record = new SpriteRecord(new Rect(v[0], v[1], v[2], v[3]), new Vector2(v[4], v[5]), v[6], new Vector4(v[7], v[8], v[9], v[10]));
        return true;
    }
}

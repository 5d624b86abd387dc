using System.Globalization;
using System.Runtime.InteropServices;

namespace Reef.Mathematics;

/// <summary>
/// A 4x4 matrix acting on column vectors (v' = M * v). Field mRC is row R, column C; the fields are laid out
/// column after column, so the struct uploads to GL as it stands (no transpose). TRS = T * R * S.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>Row 0, column 0.</summary>
    public float m00;
    /// <summary>Row 1, column 0.</summary>
    public float m10;
    /// <summary>Row 2, column 0.</summary>
    public float m20;
    /// <summary>Row 3, column 0.</summary>
    public float m30;
    /// <summary>Row 0, column 1.</summary>
    public float m01;
    /// <summary>Row 1, column 1.</summary>
    public float m11;
    /// <summary>Row 2, column 1.</summary>
    public float m21;
    /// <summary>Row 3, column 1.</summary>
    public float m31;
    /// <summary>Row 0, column 2.</summary>
    public float m02;
    /// <summary>Row 1, column 2.</summary>
    public float m12;
    /// <summary>Row 2, column 2.</summary>
    public float m22;
    /// <summary>Row 3, column 2.</summary>
    public float m32;
    /// <summary>Row 0, column 3.</summary>
    public float m03;
    /// <summary>Row 1, column 3.</summary>
    public float m13;
    /// <summary>Row 2, column 3.</summary>
    public float m23;
    /// <summary>Row 3, column 3.</summary>
    public float m33;

    /// <summary>Makes a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>The identity matrix.</summary>
    public static Matrix4x4 identity => new(new Vector4(1, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(0, 0, 1, 0), new Vector4(0, 0, 0, 1));

    /// <summary>The matrix of zeros.</summary>
    public static Matrix4x4 zero => default;

    /// <summary>Element at row and column.</summary>
    public float this[int row, int column]
    {
        readonly get => this[FlatIndex(row, column)];
        set => this[FlatIndex(row, column)] = value;
    }

    /// <summary>Element by column-major index (row + column * 4).</summary>
    public float this[int index]
    {
        readonly get
        {
            if ((uint)index >= 16) throw new IndexOutOfRangeException("Invalid matrix index " + index);
            return Unsafe(in this, index);
        }
        set
        {
            if ((uint)index >= 16) throw new IndexOutOfRangeException("Invalid matrix index " + index);
            MemoryMarshal.CreateSpan(ref m00, 16)[index] = value;
        }
    }

    /// <summary>The inverse; the zero matrix when this matrix is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    /// <summary>The transpose.</summary>
    public readonly Matrix4x4 transpose => Transpose(this);

    /// <summary>The determinant.</summary>
    public readonly float determinant => ToNumerics(this).GetDeterminant();

    /// <summary>Whether this is exactly the identity.</summary>
    public readonly bool isIdentity => Equals(identity);

    /// <summary>The rotation part, assuming a TRS matrix without shear.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            var s = lossyScale;
            if (s.x == 0f || s.y == 0f || s.z == 0f) return Quaternion.identity;
            var r = new Vector3(m00, m10, m20) / s.x;
            var u = new Vector3(m01, m11, m21) / s.y;
            var f = new Vector3(m02, m12, m22) / s.z;
            return Quaternion.FromBasis(r, u, f);
        }
    }

    /// <summary>The scale part, assuming a TRS matrix without shear; x turns negative for a mirrored basis.</summary>
    public readonly Vector3 lossyScale
    {
        get
        {
            var sx = new Vector3(m00, m10, m20).magnitude;
            var sy = new Vector3(m01, m11, m21).magnitude;
            var sz = new Vector3(m02, m12, m22).magnitude;
            return new Vector3(determinant < 0f ? -sx : sx, sy, sz);
        }
    }

    /// <summary>The translation part.</summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>A column.</summary>
    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);

    /// <summary>A row.</summary>
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    /// <summary>Replaces a column.</summary>
    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x;
        this[1, index] = column.y;
        this[2, index] = column.z;
        this[3, index] = column.w;
    }

    /// <summary>Replaces a row.</summary>
    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x;
        this[index, 1] = row.y;
        this[index, 2] = row.z;
        this[index, 3] = row.w;
    }

    /// <summary>Makes this matrix the TRS of the given parts.</summary>
    public void SetTRS(Vector3 position, Quaternion q, Vector3 scale) => this = TRS(position, q, scale);

    /// <summary>Transforms a point, with the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var x = m00 * point.x + m01 * point.y + m02 * point.z + m03;
        var y = m10 * point.x + m11 * point.y + m12 * point.z + m13;
        var z = m20 * point.x + m21 * point.y + m22 * point.z + m23;
        var w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        var inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by the affine part only (no perspective divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <summary>Translation, then rotation, then scale applied to a column vector: T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion q, Vector3 scale)
    {
        var m = Rotate(q);
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        m.m03 = position.x; m.m13 = position.y; m.m23 = position.z;
        return m;
    }

    /// <summary>A translation matrix.</summary>
    public static Matrix4x4 Translate(Vector3 vector)
    {
        var m = identity;
        m.m03 = vector.x;
        m.m13 = vector.y;
        m.m23 = vector.z;
        return m;
    }

    /// <summary>A rotation matrix.</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x = q.x * 2f, y = q.y * 2f, z = q.z * 2f;
        float xx = q.x * x, yy = q.y * y, zz = q.z * z;
        float xy = q.x * y, xz = q.x * z, yz = q.y * z;
        float wx = q.w * x, wy = q.w * y, wz = q.w * z;
        var m = identity;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy);
        return m;
    }

    /// <summary>A scaling matrix.</summary>
    public static Matrix4x4 Scale(Vector3 vector)
    {
        var m = identity;
        m.m00 = vector.x;
        m.m11 = vector.y;
        m.m22 = vector.z;
        return m;
    }

    /// <summary>
    /// An orthographic projection to GL clip space (z in -1..1) for a right-handed view space looking down -Z:
    /// view z = -near maps to -1, z = -far to +1.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        var m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// A perspective projection to GL clip space (z in -1..1) for a right-handed view space looking down -Z;
    /// fov is the vertical field of view in degrees, aspect is width over height.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        var f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        var depth = zNear - zFar;
        var m = zero;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (zFar + zNear) / depth;
        m.m23 = 2f * zFar * zNear / depth;
        m.m32 = -1f;
        return m;
    }

    /// <summary>
    /// The object-to-world matrix of something placed at from whose forward (+Z) points at to, with up as close
    /// to up as it can be (not a view matrix: a camera's view matrix is its inverse with z flipped).
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>The inverse of m; the zero matrix when m is singular.</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) =>
        System.Numerics.Matrix4x4.Invert(ToNumerics(m), out var result) ? FromNumerics(result) : zero;

    /// <summary>The transpose of m.</summary>
    public static Matrix4x4 Transpose(Matrix4x4 m) => new(m.GetRow(0), m.GetRow(1), m.GetRow(2), m.GetRow(3));

    /// <summary>The matrix product: applying rhs first, then lhs.</summary>
    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        // Element-wise the numerics product of the same element grid is the same product; only the
        // interpretation of rows and columns differs, so it does the work with SIMD.
        return FromNumerics(System.Numerics.Matrix4x4.Multiply(ToNumerics(lhs), ToNumerics(rhs)));
    }

    /// <summary>The matrix times a column vector.</summary>
    public static Vector4 operator *(Matrix4x4 lhs, Vector4 v) => new(
        lhs.m00 * v.x + lhs.m01 * v.y + lhs.m02 * v.z + lhs.m03 * v.w,
        lhs.m10 * v.x + lhs.m11 * v.y + lhs.m12 * v.z + lhs.m13 * v.w,
        lhs.m20 * v.x + lhs.m21 * v.y + lhs.m22 * v.z + lhs.m23 * v.w,
        lhs.m30 * v.x + lhs.m31 * v.y + lhs.m32 * v.z + lhs.m33 * v.w);

    /// <summary>Exact element-wise equality.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) => lhs.Equals(rhs);

    /// <summary>The negation of ==.</summary>
    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !lhs.Equals(rhs);

    /// <inheritdoc />
    public readonly bool Equals(Matrix4x4 other)
    {
        for (var i = 0; i < 16; i++)
        {
            if (!Unsafe(in this, i).Equals(Unsafe(in other, i))) return false;
        }
        return true;
    }

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <inheritdoc />
    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);

    /// <summary>Formats the rows with a numeric format.</summary>
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (c > 0) text.Append('\t');
                text.Append(this[r, c].ToString(format, formatProvider));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static int FlatIndex(int row, int column)
    {
        if ((uint)row >= 4 || (uint)column >= 4) throw new IndexOutOfRangeException("Invalid matrix index [" + row + ", " + column + "]");
        return row + column * 4;
    }

    private static float Unsafe(in Matrix4x4 m, int index) =>
        MemoryMarshal.CreateReadOnlySpan(in m.m00, 16)[index];

    private static System.Numerics.Matrix4x4 ToNumerics(in Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    private static Matrix4x4 FromNumerics(in System.Numerics.Matrix4x4 n) => new(
        new Vector4(n.M11, n.M21, n.M31, n.M41),
        new Vector4(n.M12, n.M22, n.M32, n.M42),
        new Vector4(n.M13, n.M23, n.M33, n.M43),
        new Vector4(n.M14, n.M24, n.M34, n.M44));
}

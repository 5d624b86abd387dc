/*
 * Converts vectors and rotations component by component between engine and library types, J into
 * the library and R back, with no change of axes or scale.
 */
using Jitter2.LinearMath;
using Reef.Mathematics;

namespace Reef.Physics;

// Conversions between the engine's maths values and the physics library's.
internal static class JitterMath
{
    public static JVector J(Vector3 v) => new(v.x, v.y, v.z);

    public static Vector3 R(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion J(Quaternion q) => new(q.x, q.y, q.z, q.w);

    public static Quaternion R(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}

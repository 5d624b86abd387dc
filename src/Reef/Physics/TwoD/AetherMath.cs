using Reef.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Reef.Physics;

// Conversions between the engine's vectors and the 2D physics library's.
internal static class AetherMath
{
    public static AVector2 A(Vector2 v) => new(v.x, v.y);

    public static Vector2 R(AVector2 v) => new(v.X, v.Y);

    // The angle about Z of a rotation, in radians.
    public static float Angle(Quaternion q) => q.eulerAngles.z * Mathf.Deg2Rad;
}

using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");
    }

    public static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");
    }

    /// <summary>Same rotation, whichever of q and -q stands for it.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        var dot = MathF.Abs(Quaternion.Dot(expected.normalized, actual.normalized));
        Assert.True(dot >= 1f - tolerance, $"expected {expected}, got {actual} (|dot| {dot})");
    }

    public static void Angles(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(actual[i] >= 0f && actual[i] < 360f, $"component {i} of {actual:F5} is outside 0..360");
            var delta = MathF.Abs(Mathf.DeltaAngle(expected[i], actual[i]));
            Assert.True(delta <= tolerance, $"expected {expected:F5}, got {actual:F5}");
        }
    }

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (var i = 0; i < 16; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"element {i}: expected\n{expected}got\n{actual}");
        }
    }
}

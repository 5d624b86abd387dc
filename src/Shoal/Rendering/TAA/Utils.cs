using Reef.Graphics;
using Reef.Mathematics;

namespace Orvalle.TAA;

/// <summary>The Halton jitter sequence (shared by every camera and feature) and the jittered projections.</summary>
public static class Utils
{
    static Utils() => Reef.Core.StaticState.Register(typeof(Utils), ResetForTests);

    /// <summary>The number of jitter samples before the sequence repeats.</summary>
    public const int k_SampleCount = 8;

    /// <summary>The next sample to take, 0..7.</summary>
    public static int sampleIndex { get; set; }

    /// <summary>The next Halton (2, 3) point, centred on zero; advances <see cref="sampleIndex"/>.</summary>
    public static Vector2 GenerateRandomOffset()
    {
        var n = (sampleIndex & 1023) + 1;
        var offset = new Vector2(HaltonSeq(n, 2) - 0.5f, HaltonSeq(n, 3) - 0.5f);
        if (++sampleIndex >= k_SampleCount) sampleIndex = 0;
        return offset;
    }

    /// <summary>The camera's projection moved by <paramref name="offset"/> pixels.</summary>
    public static Matrix4x4 GetJitteredPerspectiveProjectionMatrix(Camera camera, Vector2 offset)
    {
        var near = camera.nearClipPlane;
        var vertical = MathF.Tan(camera.fieldOfView * 0.008726646f) * near;
        var horizontal = vertical * camera.aspect;
        offset.x *= horizontal / (0.5f * camera.pixelWidth);
        offset.y *= vertical / (0.5f * camera.pixelHeight);
        var matrix = camera.projectionMatrix;
        matrix[0, 2] += offset.x / horizontal;
        matrix[1, 2] += offset.y / vertical;
        return matrix;
    }

    /// <summary>An orthographic projection of the camera's size moved by <paramref name="offset"/> pixels.</summary>
    public static Matrix4x4 GetJitteredOrthographicProjectionMatrix(Camera camera, Vector2 offset)
    {
        var vertical = camera.orthographicSize;
        var horizontal = vertical * camera.aspect;
        offset.x *= horizontal / (0.5f * camera.pixelWidth);
        offset.y *= vertical / (0.5f * camera.pixelHeight);
        return Matrix4x4.Ortho(offset.x - horizontal, offset.x + horizontal, offset.y - vertical, offset.y + vertical,
            camera.nearClipPlane, camera.farClipPlane);
    }

    private static float HaltonSeq(int n, int radix)
    {
        float f = 1f, r = 0f;
        while (n > 0)
        {
            f /= radix;
            r += f * (n % radix);
            n /= radix;
        }
        return r;
    }

    internal static void ResetForTests() => sampleIndex = 0;
}

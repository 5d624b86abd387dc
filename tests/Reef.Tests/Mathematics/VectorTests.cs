using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

public class VectorTests
{
    [Fact]
    public void NormalizedIsZeroBelowTheThreshold()
    {
        Assert.Equal(Vector3.zero, new Vector3(9e-6f, 0f, 0f).normalized);
        Assert.Equal(Vector2.zero, new Vector2(0f, 5e-6f).normalized);
        Assert.Equal(Vector4.zero, new Vector4(0f, 0f, 0f, 1e-6f).normalized);
        MathAssert.Near(Vector3.right, new Vector3(2e-5f, 0f, 0f).normalized, 1e-6f);
        var v = new Vector3(3f, 0f, 4f);
        v.Normalize();
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), v);
    }

    [Fact]
    public void EqualityOperatorIsApproximateAndEqualsIsExact()
    {
        var a = new Vector3(1f, 2f, 3f);
        var close = new Vector3(1f + 5e-6f, 2f, 3f);
        var far = new Vector3(1f + 2e-5f, 2f, 3f);
        Assert.True(a == close);
        Assert.False(a.Equals(close));
        Assert.True(a != far);
        Assert.True(new Vector2(1f, 1f) == new Vector2(1f, 1f + 5e-6f));
        Assert.Equal(a.GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void CrossFollowsTheLeftHandedAxes()
    {
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Assert.Equal(Vector3.up, Vector3.Cross(Vector3.forward, Vector3.right));
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up), 3);
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 3);
    }

    [Fact]
    public void ProjectionsReflectionAndClampingAgreeWithHandValues()
    {
        var v = new Vector3(3f, 4f, 0f);
        Assert.Equal(new Vector3(3f, 0f, 0f), Vector3.Project(v, new Vector3(10f, 0f, 0f)));
        Assert.Equal(new Vector3(0f, 4f, 0f), Vector3.ProjectOnPlane(v, Vector3.right));
        Assert.Equal(new Vector3(3f, -4f, 0f), Vector3.Reflect(v, Vector3.up));
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(v, 1f));
        Assert.Equal(new Vector3(1.2f, 1.6f, 0f), Vector3.MoveTowards(Vector3.zero, v, 2f));
        Assert.Equal(v, Vector3.MoveTowards(Vector3.zero, v, 6f));
        Assert.Equal(new Vector3(3f, 8f, 0f), Vector3.Scale(v, new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 4f, -1f), Vector3.Max(new Vector3(1f, 0f, -1f), new Vector3(0f, 4f, -2f)));
        Assert.Equal(5f, Vector3.Distance(Vector3.zero, v));
        Assert.Equal(90f, Vector3.Angle(Vector3.up, Vector3.back), 3);
        Assert.Equal(new Vector3(1.5f, 2f, 0f), Vector3.Lerp(Vector3.zero, v, 0.5f));
        Assert.Equal(v, Vector3.Lerp(Vector3.zero, v, 3f));
        Assert.Equal(v * 3f, Vector3.LerpUnclamped(Vector3.zero, v, 3f));
        MathAssert.Near(new Vector3(0f, 0f, 2f) * 0.7071068f + new Vector3(2f, 0f, 0f) * 0.7071068f,
            Vector3.Slerp(new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f), 0.5f));
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershooting()
    {
        var position = Vector3.zero;
        var velocity = Vector3.zero;
        var target = new Vector3(10f, 0f, 0f);
        for (var frame = 0; frame < 300; frame++)
        {
            position = Vector3.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(position.x <= target.x + 1e-4f, $"overshot at frame {frame}: {position}");
        }
        MathAssert.Near(target, position, 1e-3f);

        var f = 0f;
        var fv = 0f;
        for (var frame = 0; frame < 30; frame++) f = Mathf.SmoothDamp(f, 10f, ref fv, 1f, 2f, 0.1f);
        Assert.True(f <= 6.01f, $"speed limit ignored: {f}");
    }

    [Fact]
    public void ConversionsBetweenSizesDropAndPadComponents()
    {
        Vector2 flat = new Vector3(1f, 2f, 3f);
        Vector3 raised = new Vector2(1f, 2f);
        Vector4 wide = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), flat);
        Assert.Equal(new Vector3(1f, 2f, 0f), raised);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), wide);
        Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1f, 2.5f, -3f).ToString());
    }
}

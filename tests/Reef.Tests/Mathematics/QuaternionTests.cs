using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

public class QuaternionTests
{
    // Hand-worked with R = Ry * Rx * Rz on column vectors; the pairs that mix two axes only come out this way
    // when Z is applied first, then X, then Y.
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // yaw right: forward -> right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // pitch down: forward -> down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // roll: right -> up
    [InlineData(30f, 90f, 0f, 0f, 0f, 1f, 0.8660254f, -0.5f, 0f)]
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f, 0f, 0f, 1f)] // Z before Y: up -> left -> forward
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)] // Z before X: right -> up -> forward
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // X before Y: right stays, then yaw -> back
    public void EulerRotatesInZThenXThenYOrder(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = Quaternion.Euler(ex, ey, ez);
        MathAssert.Near(new Vector3(rx, ry, rz), q * new Vector3(vx, vy, vz));
        var composed = Quaternion.AngleAxis(ey, Vector3.up) * Quaternion.AngleAxis(ex, Vector3.right) * Quaternion.AngleAxis(ez, Vector3.forward);
        MathAssert.SameRotation(composed, q);
        MathAssert.Near(new Vector3(rx, ry, rz), Matrix4x4.Rotate(q).MultiplyVector(new Vector3(vx, vy, vz)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(80f, 300f, 359f, 80f, 300f, 359f)]
    [InlineData(45f, 180f, 270f, 45f, 180f, 270f)]
    [InlineData(-89f, 0f, 0f, 271f, 0f, 0f)]
    [InlineData(0f, 735f, -360f, 0f, 15f, 0f)]
    [InlineData(0f, 359.5f, 0.25f, 0f, 359.5f, 0.25f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)] // past straight down: the same rotation with x back in -90..90
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)] // straight down: yaw and roll share an axis, all goes to y
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    public void EulerAnglesComeBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quaternion.Euler(x, y, z);
        var angles = q.eulerAngles;
        MathAssert.Angles(new Vector3(ex, ey, ez), angles, 2e-2f);
        MathAssert.SameRotation(q, Quaternion.Euler(angles), 1e-6f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 90f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 45f, 0f)]
    [InlineData(0f, 0f, -3f, 0f, 1f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f, 270f, 0f, 0f)] // look up with the top towards the back
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 0f, 0f, 315f)] // up leaning right rolls the top clockwise
    public void LookRotationPointsForwardAndKeepsUpClose(float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = Quaternion.LookRotation(forward, new Vector3(ux, uy, uz));
        MathAssert.Near(forward.normalized, q * Vector3.forward);
        MathAssert.Angles(new Vector3(ex, ey, ez), q.eulerAngles);
    }

    [Fact]
    public void LookRotationAlongUpOrZeroStaysUsable()
    {
        MathAssert.Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward);
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite: a half turn about some perpendicular axis
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f, 5f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 0f, 5f)]
    [InlineData(0.3f, -0.2f, 0.9f, -0.7f, 0.1f, 0.4f)]
    public void FromToRotationTurnsOneDirectionIntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(to.normalized, (q * from).normalized);
        Assert.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 2);
    }

    [Fact]
    public void InverseSlerpAndRotateTowardsAgree()
    {
        var a = Quaternion.Euler(10f, 20f, 30f);
        var b = Quaternion.Euler(10f, 110f, 30f);
        Assert.True(a * Quaternion.Inverse(a) == Quaternion.identity);
        Assert.Equal(90f, Quaternion.Angle(a, b), 2);

        var halfway = Quaternion.Slerp(a, b, 0.5f);
        Assert.Equal(45f, Quaternion.Angle(a, halfway), 2);
        Assert.Equal(45f, Quaternion.Angle(halfway, b), 2);
        MathAssert.SameRotation(Quaternion.Euler(10f, 65f, 30f), halfway);

        Assert.Equal(30f, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 30f)), 2);
        Assert.True(Quaternion.RotateTowards(a, b, 200f) == b);
        // Short way round: -b is the same rotation, so the halfway point must not change.
        MathAssert.SameRotation(halfway, Quaternion.Slerp(a, new Quaternion(-b.x, -b.y, -b.z, -b.w), 0.5f));
    }

    [Fact]
    public void EqualityByDotIsLooseButEqualsIsExact()
    {
        var a = Quaternion.Euler(0f, 45f, 0f);
        var b = Quaternion.Euler(0f, 45.01f, 0f);
        var c = Quaternion.Euler(0f, 46f, 0f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a != c);
    }
}

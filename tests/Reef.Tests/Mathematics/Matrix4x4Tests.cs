using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

public class Matrix4x4Tests
{
    [Fact]
    public void TrsScalesThenRotatesThenTranslatesAndInverts()
    {
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));

        // (1,0,0) -> scaled (2,0,0) -> yawed (0,0,-2) -> moved (1,2,1).
        MathAssert.Near(new Vector3(1f, 2f, 1f), m.MultiplyPoint(new Vector3(1f, 0f, 0f)));
        MathAssert.Near(new Vector3(1f, 2f, 1f), m.MultiplyPoint3x4(new Vector3(1f, 0f, 0f)));
        MathAssert.Near(new Vector3(0f, 0f, -2f), m.MultiplyVector(new Vector3(1f, 0f, 0f)));
        MathAssert.Near(Matrix4x4.Translate(new Vector3(1f, 2f, 3f)) * Matrix4x4.Rotate(Quaternion.Euler(0f, 90f, 0f)) * Matrix4x4.Scale(new Vector3(2f, 2f, 2f)), m);

        MathAssert.Near(new Vector3(1f, 0f, 0f), m.inverse.MultiplyPoint(new Vector3(1f, 2f, 1f)));
        MathAssert.Near(Matrix4x4.identity, m * m.inverse);
        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), m.rotation);
        MathAssert.Near(new Vector3(2f, 2f, 2f), m.lossyScale);

        // Column vectors: the translation is the last column, stored from index 12 on.
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), m.GetColumn(3));
        Assert.Equal(1f, m[0, 3]);
        Assert.Equal(m.m13, m[13]);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m.GetRow(3));
        Assert.Equal(m.GetRow(0), m.transpose.GetColumn(0));
    }

    [Fact]
    public void SingularMatrixInvertsToZero()
    {
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
    }

    [Fact]
    public void IndexerAndColumnsWriteTheNamedFields()
    {
        var m = Matrix4x4.identity;
        m[2, 1] = 7f;
        m.SetColumn(3, new Vector4(4f, 5f, 6f, 1f));
        m.SetRow(3, new Vector4(0f, 0f, 9f, 1f));
        Assert.Equal(7f, m.m21);
        Assert.Equal(5f, m.m13);
        Assert.Equal(9f, m.m32);
        Assert.Equal(new Vector4(0f, 1f, 7f, 0f), m.GetColumn(1));
        Assert.Equal(new Vector4(0f, 0f, 9f, 1f), m.GetRow(3));
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
    }

    public static TheoryData<string, Vector3, Vector3> ProjectionCorners => new()
    {
        // Perspective(90, 2, 1, 101): at the near plane the half height is 1 and the half width 2.
        { "perspective", new Vector3(2f, 1f, -1f), new Vector3(1f, 1f, -1f) },
        { "perspective", new Vector3(-2f, -1f, -1f), new Vector3(-1f, -1f, -1f) },
        { "perspective", new Vector3(-202f, 101f, -101f), new Vector3(-1f, 1f, 1f) },
        { "perspective", new Vector3(0f, 0f, -101f), new Vector3(0f, 0f, 1f) },
        // Ortho(-4, 4, -3, 3, 0.5, 10).
        { "ortho", new Vector3(4f, 3f, -0.5f), new Vector3(1f, 1f, -1f) },
        { "ortho", new Vector3(-4f, -3f, -10f), new Vector3(-1f, -1f, 1f) },
        { "ortho", new Vector3(0f, 0f, -5.25f), new Vector3(0f, 0f, 0f) },
        { "ortho", new Vector3(2f, -1.5f, -0.5f), new Vector3(0.5f, -0.5f, -1f) },
    };

    [Theory]
    [MemberData(nameof(ProjectionCorners))]
    public void ProjectionsMapTheViewVolumeToGlClipSpace(string kind, Vector3 view, Vector3 ndc)
    {
        var projection = kind == "ortho"
            ? Matrix4x4.Ortho(-4f, 4f, -3f, 3f, 0.5f, 10f)
            : Matrix4x4.Perspective(90f, 2f, 1f, 101f);
        MathAssert.Near(ndc, projection.MultiplyPoint(view));
        var clip = projection * new Vector4(view.x, view.y, view.z, 1f);
        MathAssert.Near(new Vector4(ndc.x, ndc.y, ndc.z, 1f) * clip.w, clip);
    }

    [Fact]
    public void LookAtPlacesAnObjectFacingItsTarget()
    {
        var m = Matrix4x4.LookAt(new Vector3(0f, 0f, -5f), new Vector3(5f, 0f, -5f), Vector3.up);
        MathAssert.Near(new Vector3(0f, 0f, -5f), m.GetPosition());
        MathAssert.Near(Vector3.right, m.MultiplyVector(Vector3.forward));
        MathAssert.Near(Vector3.up, m.MultiplyVector(Vector3.up));
    }
}

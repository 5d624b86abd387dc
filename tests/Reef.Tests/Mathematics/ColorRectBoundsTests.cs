using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

public class ColorRectBoundsTests
{
    [Fact]
    public void ColorsConvertBetweenSpacesAndForms()
    {
        var c = new Color(0.5f, 0.04f, 1f, 0.25f);
        var linear = c.linear;
        Assert.Equal(0.21404f, linear.r, 4);
        Assert.Equal(0.04f / 12.92f, linear.g, 6);
        Assert.Equal(1f, linear.b, 5);
        Assert.Equal(0.25f, linear.a);
        Assert.True(linear.gamma == c);

        Color32 bytes = new Color(1f, 0.5f, -1f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);
        Color back = new Color32(255, 0, 51, 255);
        Assert.True(back == new Color(1f, 0f, 0.2f, 1f));
        Vector4 v = Color.red;
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), v);
        Assert.True(Color.Lerp(Color.black, Color.white, 0.5f) == new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.Equal(new Color32(50, 100, 125, 127), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(100, 200, 250, 255), 0.5f));
        Color.RGBToHSV(Color.HSVToRGB(0.6f, 0.5f, 0.8f), out var h, out var s, out var val);
        Assert.Equal(0.6f, h, 4);
        Assert.Equal(0.5f, s, 4);
        Assert.Equal(0.8f, val, 4);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)] // max edge excluded
    [InlineData(-0.01f, 2f, false)]
    [InlineData(5f, 5f, false)]
    public void RectContainsHalfOpen(float px, float py, bool inside)
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.Equal(inside, r.Contains(new Vector2(px, py)));
    }

    [Fact]
    public void RectEdgesCentreAndOverlap()
    {
        var r = new Rect(1f, 2f, 4f, 6f);
        Assert.Equal(new Vector2(3f, 5f), r.center);
        r.xMin = 0f;
        Assert.Equal(5f, r.width);
        Assert.Equal(5f, r.xMax);
        Assert.True(r.Overlaps(new Rect(4f, 7f, 3f, 3f)));
        Assert.False(r.Overlaps(new Rect(5f, 2f, 1f, 1f))); // touching edges only
        var flipped = new Rect(6f, 9f, -2f, -2f);
        Assert.False(r.Overlaps(flipped));
        Assert.True(r.Overlaps(flipped, allowInverse: true));
        Assert.Equal(Rect.MinMaxRect(0f, 2f, 5f, 8f), r);
    }

    [Fact]
    public void BoundsGrowAndTest()
    {
        var b = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);
        Assert.True(b.Contains(new Vector3(3f, 1f, -1f)));
        Assert.False(b.Contains(new Vector3(3.1f, 0f, 0f)));
        Assert.True(b.Intersects(new Bounds(new Vector3(4f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.Equal(4f, b.SqrDistance(new Vector3(5f, 0f, 0f)));
    }
}

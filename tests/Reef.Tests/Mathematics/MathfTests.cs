using Reef.Mathematics;

namespace Reef.Tests.Mathematics;

public class MathfTests
{
    [Theory]
    [InlineData("Repeat", 7.5f, 3f, 1.5f)]
    [InlineData("Repeat", -1f, 3f, 2f)]
    [InlineData("PingPong", 4f, 3f, 2f)]
    [InlineData("PingPong", 7f, 3f, 1f)]
    [InlineData("DeltaAngle", 350f, 10f, 20f)]
    [InlineData("DeltaAngle", 10f, 350f, -20f)]
    [InlineData("DeltaAngle", 0f, 540f, 180f)]
    [InlineData("LerpAngle", 350f, 10f, 360f)] // halfway across 0, the short way
    [InlineData("InverseLerp", 2f, 6f, 0.25f)] // value 3 between 2 and 6, see below
    [InlineData("MoveTowards", 1f, 5f, 3f)]
    [InlineData("SmoothStep", 0f, 10f, 5f)]
    public void HelpersGiveHandValues(string helper, float a, float b, float expected)
    {
        var actual = helper switch
        {
            "Repeat" => Mathf.Repeat(a, b),
            "PingPong" => Mathf.PingPong(a, b),
            "DeltaAngle" => Mathf.DeltaAngle(a, b),
            "LerpAngle" => Mathf.LerpAngle(a, b, 0.5f),
            "InverseLerp" => Mathf.InverseLerp(a, b, 3f),
            "MoveTowards" => Mathf.MoveTowards(a, b, 2f),
            "SmoothStep" => Mathf.SmoothStep(a, b, 0.5f),
            _ => throw new ArgumentException(helper),
        };
        Assert.Equal(expected, actual, 4);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 4, false)]
    [InlineData(64, 64, true)]
    [InlineData(65, 128, false)]
    [InlineData(1 << 30, 1 << 30, true)]
    [InlineData((1 << 30) + 1, 0, false)] // no int power of two is large enough
    [InlineData(-8, 0, false)]
    public void PowersOfTwo(int value, int next, bool isPower)
    {
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
    }

    [Fact]
    public void RoundingAndComparisons()
    {
        Assert.Equal(2, Mathf.RoundToInt(2.5f)); // halves go to even
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        Assert.Equal(-3, Mathf.FloorToInt(-2.1f));
        Assert.Equal(-2, Mathf.CeilToInt(-2.1f));
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.5f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
        Assert.True(Mathf.Approximately(0f, 0f));
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(5, Mathf.Clamp(9, 0, 5));
        Assert.Equal(MathF.PI / 2f, 90f * Mathf.Deg2Rad, 6);
    }
}

using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Easing> AllEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_0_and_ends_at_1(Easing easing)
    {
        Assert.Equal(0f, EasingFunctions.Evaluate(easing, 0f), 4);
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 1f), 4);
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 7f), 4);
    }

    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InCubic, 0.5f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Easing.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Easing.InBounce, 0.5f, 0.234375f)]
    public void Easings_have_their_known_values(Easing easing, float t, float expected) =>
        Assert.Equal(expected, EasingFunctions.Evaluate(easing, t), 4);

    [Fact]
    public void Out_bounce_never_leaves_0_to_1_and_touches_1_before_the_end()
    {
        var touches = 0;
        for (var i = 0; i <= 1000; i++)
        {
            var v = EasingFunctions.Evaluate(Easing.OutBounce, i / 1000f);
            Assert.InRange(v, 0f, 1.0001f);
            if (v > 0.99f && i < 950) touches++;
        }
        Assert.True(touches > 0);
    }

    [Fact]
    public void Out_back_overshoots()
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++) peak = MathF.Max(peak, EasingFunctions.Evaluate(Easing.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }
}

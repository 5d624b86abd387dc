/*
 * Checks the easing functions by value and by shape. One theory runs over the whole enum for the
 * end points, and another compares five samples per easing with a precomputed table, while a
 * separate fact makes sure that no enum member is missing from that table. The remaining tests pin
 * a few hand-checkable values and the typical behaviour of the bounce and back curves.
 */
using Reef.Tweening;

namespace Reef.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the members from the enum at run time, so a newly added easing is tested at its end
    /// points without an edit here.
    /// </summary>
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
        // Time past the end is clamped: 7 gives the same result as 1.
        Assert.Equal(1f, EasingFunctions.Evaluate(easing, 7f), 4);
    }

    // Each easing at t = 0, 0.25, 0.5, 0.75 and 1, from the standard equations (Back 1.70158, Elastic periods 0.3 and,
    // for InOut, 0.45 over the doubled time, Bounce 7.5625 / 2.75), worked out in double precision.
    public static TheoryData<Easing, float[]> Standard => new()
    {
        { Easing.Linear, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        { Easing.InSine, [0f, 0.07612047f, 0.2928932f, 0.6173166f, 1f] },
        { Easing.OutSine, [0f, 0.3826834f, 0.7071068f, 0.9238795f, 1f] },
        { Easing.InOutSine, [0f, 0.1464466f, 0.5f, 0.8535534f, 1f] },
        { Easing.InQuad, [0f, 0.0625f, 0.25f, 0.5625f, 1f] },
        { Easing.OutQuad, [0f, 0.4375f, 0.75f, 0.9375f, 1f] },
        { Easing.InOutQuad, [0f, 0.125f, 0.5f, 0.875f, 1f] },
        { Easing.InCubic, [0f, 0.015625f, 0.125f, 0.421875f, 1f] },
        { Easing.OutCubic, [0f, 0.578125f, 0.875f, 0.984375f, 1f] },
        { Easing.InOutCubic, [0f, 0.0625f, 0.5f, 0.9375f, 1f] },
        { Easing.InQuart, [0f, 0.00390625f, 0.0625f, 0.3164062f, 1f] },
        { Easing.OutQuart, [0f, 0.6835938f, 0.9375f, 0.9960938f, 1f] },
        { Easing.InOutQuart, [0f, 0.03125f, 0.5f, 0.96875f, 1f] },
        { Easing.InQuint, [0f, 0.0009765625f, 0.03125f, 0.2373047f, 1f] },
        { Easing.OutQuint, [0f, 0.7626953f, 0.96875f, 0.9990234f, 1f] },
        { Easing.InOutQuint, [0f, 0.015625f, 0.5f, 0.984375f, 1f] },
        { Easing.InExpo, [0f, 0.005524272f, 0.03125f, 0.1767767f, 1f] },
        { Easing.OutExpo, [0f, 0.8232233f, 0.96875f, 0.9944757f, 1f] },
        { Easing.InOutExpo, [0f, 0.015625f, 0.5f, 0.984375f, 1f] },
        { Easing.InCirc, [0f, 0.03175416f, 0.1339746f, 0.3385622f, 1f] },
        { Easing.OutCirc, [0f, 0.6614378f, 0.8660254f, 0.9682458f, 1f] },
        { Easing.InOutCirc, [0f, 0.0669873f, 0.5f, 0.9330127f, 1f] },
        { Easing.InBack, [0f, -0.06413656f, -0.0876975f, 0.1825903f, 1f] },
        { Easing.OutBack, [0f, 0.8174097f, 1.087697f, 1.064137f, 1f] },
        { Easing.InOutBack, [0f, -0.09968184f, 0.5f, 1.099682f, 1f] },
        { Easing.InElastic, [0f, -0.005524272f, -0.015625f, 0.08838835f, 1f] },
        { Easing.OutElastic, [0f, 0.9116117f, 1.015625f, 1.005524f, 1f] },
        { Easing.InOutElastic, [0f, 0.01196944f, 0.5f, 0.9880306f, 1f] },
        { Easing.InBounce, [0f, 0.02734375f, 0.234375f, 0.5273438f, 1f] },
        { Easing.OutBounce, [0f, 0.4726562f, 0.765625f, 0.9726562f, 1f] },
        { Easing.InOutBounce, [0f, 0.1171875f, 0.5f, 0.8828125f, 1f] },
    };

    /// <summary>
    /// The table's rows can be checked against each other, since an Out curve is its In curve
    /// turned around: InQuad at 0.25 is 0.0625, so OutQuad at 0.75 is 1 - 0.0625 = 0.9375. The
    /// InOut rows pass through 0.5 at half time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Standard))]
    public void Every_easing_follows_its_standard_equation(Easing easing, float[] expected)
    {
        // Must stay in step with the columns of the table, as values are matched by position.
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // The tolerance is absolute, as some expected values are 0 or negative. The message names
        // the easing and time because Assert.True alone would report neither.
        for (var i = 0; i < ts.Length; i++)
            Assert.True(MathF.Abs(expected[i] - EasingFunctions.Evaluate(easing, ts[i])) < 2e-6f,
                easing + " at " + ts[i] + ": expected " + expected[i] + " but got " + EasingFunctions.Evaluate(easing, ts[i]));
    }

    [Fact]
    public void The_standard_table_covers_every_easing()
    {
        // Without this test, an enum member lacking a row would simply not be compared with its
        // equation. Compared as sets, so the row order is free.
        var covered = Standard.Select(row => (Easing)row[0]).ToHashSet();

        Assert.Equal(Enum.GetValues<Easing>().ToHashSet(), covered);
    }

    /// <summary>
    /// The bounce's first arc is 7.5625 t², and 2.75² = 7.5625, so at 1 / 2.75 it is exactly 1. At
    /// 0.5 the second arc gives 0.765625, and InBounce mirrors that to 1 - 0.765625 = 0.234375.
    /// </summary>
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
            // The small excess over 1 leaves room for float rounding at the top of an arc.
            Assert.InRange(v, 0f, 1.0001f);
            // The arcs meet near 1 at t of about 0.364, 0.727 and 0.909. Stopping at 950 keeps the
            // final approach to 1 from counting as a touch.
            if (v > 0.99f && i < 950) touches++;
        }
        Assert.True(touches > 0);
    }

    [Fact]
    public void Out_back_overshoots()
    {
        var peak = 0f;
        // The samples include t = 0.5, where the table above has 1.087697, so the 1.05 bound is
        // cleared with room to spare.
        for (var i = 0; i <= 100; i++) peak = MathF.Max(peak, EasingFunctions.Evaluate(Easing.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }
}

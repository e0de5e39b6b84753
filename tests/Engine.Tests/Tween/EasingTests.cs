/*
 * Checks the easing curves as pure functions of a progress from 0 to 1. Two theories run over each
 * value of the enum, so a newly added curve is tested for its end points and for jumps without any
 * edit here. The others pin chosen curves to worked values and, through Range, to whether they
 * leave the band between 0 and 1.
 */
using Engine.Tween;

namespace Engine.Tests.Tween;

public class EasingTests
{
    /// <summary>
    /// Reads the enum at run time and yields one test case per value, so a failure names its curve.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (EaseType e in Enum.GetValues<EaseType>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_continuous(EaseType ease)
    {
        // a wrong half of an in-out curve shows as a jump at 0.5; a wrong branch of bounce as a jump elsewhere
        float prev = Easing.Evaluate(ease, 0f);
        // Steps are 0.0005 wide and may differ by less than 0.05, which allows a slope of up to
        // 100. Steep curves pass, while a break of 0.05 or more between branches fails.
        for (int i = 1; i <= 2000; i++)
        {
            float v = Easing.Evaluate(ease, i / 2000f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / 2000f}");
            prev = v;
        }
    }

    /// <summary>
    /// The values follow from the usual formulas. At 0.5, quad in gives 0.5 * 0.5 = 0.25 and quad
    /// out 1 - 0.25 = 0.75; expo in gives 2^-5 = 0.03125; sine in gives 1 - cos 45° = 0.29289.
    /// In-out quad at 0.25 gives 2 * 0.0625 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseInSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.EaseOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInCirc, 0.5f, 0.13397f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.EaseInOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutElastic, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutBack, 0.5f, 0.5f)]
    public void Known_points(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(EaseType.EaseInBack, true, false)]
    [InlineData(EaseType.EaseOutBack, false, true)]
    [InlineData(EaseType.EaseInOutBack, true, true)]
    [InlineData(EaseType.EaseOutElastic, false, true)]
    [InlineData(EaseType.EaseInElastic, true, false)]
    [InlineData(EaseType.Spring, false, true)]
    public void Back_elastic_and_spring_overshoot(EaseType ease, bool below, bool above)
    {
        (float min, float max) = Range(ease);
        // Comparing with the flags tests both directions: a curve must pass the limit on the side
        // marked true and must not on the side marked false. The 0.01 margin keeps rounding from
        // counting as overshoot.
        Assert.Equal(below, min < -0.01f);
        Assert.Equal(above, max > 1.01f);
    }

    [Theory]
    [InlineData(EaseType.EaseInBounce)]
    [InlineData(EaseType.EaseOutBounce)]
    [InlineData(EaseType.EaseInOutBounce)]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.EaseInOutCirc)]
    [InlineData(EaseType.EaseInOutQuint)]
    public void Bounce_and_plain_curves_stay_within_0_and_1(EaseType ease)
    {
        (float min, float max) = Range(ease);
        Assert.True(min >= -1e-5f, $"{ease} dips to {min}");
        Assert.True(max <= 1f + 1e-5f, $"{ease} rises to {max}");
    }

    /// <summary>
    /// Samples 1001 evenly spaced points, both ends included. The start values are the wrong way
    /// round on purpose, so the first sample replaces both.
    /// </summary>
    private static (float Min, float Max) Range(EaseType ease)
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        return (min, max);
    }
}

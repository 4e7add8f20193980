/*
 * Checks Easing.Evaluate in three passes: the two ends of each curve, values in the middle worked
 * out by hand, and a fine scan that separates the curves that overshoot from those that stay
 * within 0 and 1.
 */
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The list comes from the enum itself, so a newly added ease gets the end-point test without
    /// any edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        TweenAssert.Near(0f, Easing.Evaluate(ease, 0f), 1e-6f);
        TweenAssert.Near(1f, Easing.Evaluate(ease, 1f), 1e-6f);
    }

    /// <summary>
    /// The in-out curves are two mirrored halves. InOutQuad at 0.25 is 2 * 0.25² = 0.125 and at
    /// 0.75 is 1 - 0.125 = 0.875; InOutCubic at 0.25 is 4 * 0.25³ = 0.0625. OutSine at 0.5 is the
    /// sine of 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Mid_values_follow_the_curve(Ease ease, float t, float expected)
    {
        TweenAssert.Near(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void Back_eases_overshoot_by_about_a_tenth_and_the_others_stay_in_range()
    {
        float outBackMax = 0f;
        float inBackMin = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            outBackMax = MathF.Max(outBackMax, Easing.Evaluate(Ease.OutBack, t));
            inBackMin = MathF.Min(inBackMin, Easing.Evaluate(Ease.InBack, t));
            foreach (var ease in new[] { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, Ease.InSine, Ease.OutSine, Ease.InOutSine })
            {
                float v = Easing.Evaluate(ease, t);
                Assert.InRange(v, -1e-6f, 1f + 1e-6f);
            }
        }

        // OutBack must rise past its end to about 1.1 and InBack dip below its start to about
        // -0.1; a curve without overshoot would leave these at 1 and 0.
        Assert.InRange(outBackMax, 1.09f, 1.11f);
        Assert.InRange(inBackMin, -0.11f, -0.09f);
    }
}

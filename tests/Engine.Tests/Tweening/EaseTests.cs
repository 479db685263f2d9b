/*
 * Pins down the easing curves, first as plain functions and then as tweens apply them. The
 * theories over AllEases check what must hold for every curve: the end points, clamping and
 * continuity. The value tables and the tween tests then fix the shape of particular curves and the
 * defaults.
 */
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class EaseTests : TweenFixture
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Progress outside 0 to 1 is clamped, even for curves that overshoot in between.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_continuous(Ease ease)
    {
        // A jump bigger than this between neighbouring samples means a broken branch of the curve.
        var previous = EaseCurves.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var v = EaseCurves.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} near {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// Each In curve and its Out partner are mirror images, so their values at 0.5 add up to 1:
    /// 0.25 and 0.75 for Quad, -0.0877 and 1.0877 for Back. InOutQuad at 0.25 gives 2 x 0.0625 =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Curves_take_their_known_values_in_the_middle(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.Linear, 1, 4f)]
    [InlineData(Ease.Linear, 2, 6f)]
    [InlineData(Ease.InQuad, 1, 3f)]
    [InlineData(Ease.OutQuad, 1, 5f)]
    [InlineData(Ease.OutBack, 1, 6.3508f)] // overshoots past the end value before settling
    [InlineData(Ease.OutBack, 2, 6f)]
    public void A_tween_writes_the_eased_value_between_its_start_and_end(Ease ease, int frames, float expected)
    {
        TweenX(2, 6, 1).SetEase(ease);
        // Two frames are half of the one-second tween. OutBack is then at 1.0877, which gives 2 +
        // 4 x 1.0877 = 6.3508.
        Frames(frames * 2);
        Assert.Equal(expected, X, 3);
    }

    [Fact]
    public void The_default_ease_is_OutQuad_and_sequences_run_linear()
    {
        X = 0;
        var t = Tween.To(() => X, v => X = v, 4, 1);
        Frames(2);
        // OutQuad is at 0.75 halfway, so 3 of 4; a linear tween would be at 2.
        Assert.Equal(3f, X, 4);
        Assert.Equal(Ease.OutQuad, t._ease);
        Assert.Equal(Ease.Linear, Tween.Sequence()._ease);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        TweenX(0, 8, 1).SetEase(p => p * p * p);
        // Halfway the curve gives 0.5 cubed, 0.125, and an eighth of 8 is 1.
        Frames(2);
        Assert.Equal(1f, X, 4);
    }
}

/*
 * Checks easing at two levels: the pure Easing.Evaluate function, sampled directly, and tweens
 * that apply an ease while the fixture steps time. The theories fed by AllEases take their cases
 * from the Ease enum, so a newly added value is tested without editing this class. End points are
 * compared exactly, points in between with a tolerance.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

public class EasingTests : TweenFixture
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Between the ends only finiteness is required, because back eases leave the 0 to 1 range
        // on purpose.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.True(float.IsFinite(Easing.Evaluate(ease, t)));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Tweens_land_exactly_on_awkward_end_values(Ease ease)
    {
        float f = 0.1f;
        var v = new Vector2(0.3f, -7.77f);
        var c = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        Tweens.To(() => f, x => f = x, 0.7f, 0.37f).SetEase(ease);
        Tweens.To(() => v, x => v = x, new Vector2(1.1f, 0.123f), 0.37f).SetEase(ease);
        Tweens.To(() => c, x => c = x, new Color(0.7f, 0.11f, 0.93f, 0.01f), 0.37f).SetEase(ease);
        // 0.5 s outlasts the 0.37 s tweens. The comparisons below have no tolerance, so a last
        // value computed as start + (end - start) * 1, which can be a rounding error off, would
        // fail.
        StepFor(0.5f);
        Assert.Equal(0.7f, f);
        Assert.Equal(new Vector2(1.1f, 0.123f), v);
        Assert.Equal(new Color(0.7f, 0.11f, 0.93f, 0.01f), c);
    }

    /// <summary>
    /// OutQuint at 0.5 is 1 - 0.5^5 = 0.96875, InOutQuart at 0.25 is 8 * 0.25^4 = 0.03125, and
    /// OutBounce first touches 1 at t = 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot_by_the_given_amount_and_bounce_stays_in_range()
    {
        // The samples leave out 0 and 1, so the peak found here comes from the curve's interior.
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        float bigger = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f, 3f));
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.True(bigger > peak);
        Assert.True(Enumerable.Range(1, 99).Min(i => Easing.Evaluate(Ease.InBack, i / 100f)) < 0f);
        Assert.All(Enumerable.Range(0, 101), i => Assert.InRange(Easing.Evaluate(Ease.InOutBounce, i / 100f), 0f, 1f));
    }

    [Fact]
    public void Default_ease_follows_the_library_setting_and_curves_ease_by_authored_keys()
    {
        Tweens.DefaultEase = Ease.InQuad;
        var a = new Box();
        a.To(1f, 1f);
        var curve = new EaseCurve((0f, 0f), (0.5f, 0.9f), (1f, 1f));
        var b = new Box();
        b.To(1f, 1f).SetEase(curve);
        // Halfway, InQuad gives 0.5 * 0.5 = 0.25, while the curve set on b replaces the default
        // and returns its middle key, 0.9.
        Step(0.5f);
        Assert.Equal(0.25f, a.Value, 4);
        Assert.Equal(0.9f, b.Value, 4);
        Step(0.5f);
        Assert.Equal(1f, b.Value);
    }
}

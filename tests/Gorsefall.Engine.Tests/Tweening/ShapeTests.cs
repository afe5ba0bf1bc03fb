/*
 * Covers tweens whose route is more than a straight blend between two values (paths, punches and
 * shakes), along with integer and relative targets. Tests hand the library a getter and a setter
 * over a local variable, step time, and sample that variable as it moves. Samples in between are
 * held to ranges, while the final resting value is compared exactly.
 */
using System.Numerics;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

public class ShapeTests : TweenFixture
{
    [Fact]
    public void A_path_runs_at_constant_speed_through_its_points_and_ends_on_the_last()
    {
        // A short first leg and a long second one: constant speed spends most of the time on the long leg.
        var pos = new Vector3(0f, 0f, 5f);
        var points = new[] { new Vector3(1f, 0f, 5f), new Vector3(1f, 9f, 5f) };
        // The tween takes its start from the getter, so pos is put in front here to give the
        // reference path the same length.
        var path = new CatmullRomPath([pos, .. points]);
        Tweens.Path(() => pos, v => pos = v, points, 1f).SetEase(Ease.Linear);
        var samples = new List<Vector3>();
        for (int i = 0; i < 10; i++) { Step(0.1f); samples.Add(pos); }
        Assert.Equal(new Vector3(1f, 9f, 5f), pos);
        var steps = samples.Zip(samples.Skip(1), Vector3.Distance).ToList();
        // Ten equal time steps should each cover a tenth of the length. The 10 percent margin
        // allows for straight-line distances being shorter than the curve they cut across.
        Assert.All(steps, d => Assert.InRange(d, path.Length / 10f * 0.9f, path.Length / 10f * 1.1f));
        Assert.All(samples, p => Assert.Equal(5f, p.Z));
    }

    [Fact]
    public void A_path_with_its_start_repeated_and_a_single_point_still_works()
    {
        var pos = Vector2.Zero;
        // The current position is also the first point, which makes a first leg of zero length
        // that must not spoil the speed calculation.
        Tweens.Path(() => pos, v => pos = v, [Vector2.Zero, new Vector2(2f, 2f)], 0.5f);
        StepFor(0.6f);
        Assert.Equal(new Vector2(2f, 2f), pos);
        Assert.Equal(new Vector3(3f, 0f, 0f), new CatmullRomPath([new Vector3(3f, 0f, 0f)]).Evaluate(0.5f));
    }

    [Theory]
    [InlineData(1, 0.6f)]
    [InlineData(10, 1f)]
    [InlineData(2, 0f)]
    public void A_punch_swings_towards_its_strength_and_returns_to_rest(int vibrato, float elasticity)
    {
        var scale = Vector2.One;
        var punch = new Vector2(0.45f, 0.45f);
        var t = Tweens.Punch(() => scale, v => scale = v, punch, 0.3f, vibrato, elasticity).SetEase(Ease.Linear);
        float max = 0f, min = 0f;
        for (int i = 0; i < 40; i++)
        {
            Step(0.01f);
            max = MathF.Max(max, scale.X - 1f);
            min = MathF.Min(min, scale.X - 1f);
        }
        Assert.Equal(Vector2.One, scale);
        Assert.False(t.IsActive);
        Assert.InRange(max, 0.2f, 0.45f);
        // Elasticity limits the swing to the far side: at 0.6 it may reach 0.45 * 0.6 = 0.27 below
        // rest, and at 0 it may not go below at all, apart from rounding.
        Assert.InRange(-min, 0f, 0.45f * elasticity + 1e-5f);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_and_end_at_rest()
    {
        var anchored = new Vector2(10f, 20f);
        float rotation = 30f;
        Tweens.Shake(() => anchored, v => anchored = v, 0.2f, new Vector2(20f, 20f), 50, 90f);
        Tweens.Shake(() => rotation, v => rotation = v, 0.5f, 5f, 20, 50f);
        var moved = false;
        for (int i = 0; i < 40; i++)
        {
            Step(0.0125f);
            Assert.InRange(anchored.X, -10f, 30f);
            Assert.InRange(anchored.Y, 0f, 40f);
            Assert.InRange(rotation, 25f, 35f);
            // Without this flag, a shake that did nothing would pass the range checks.
            moved |= rotation != 30f;
        }
        Assert.True(moved);
        Assert.Equal(new Vector2(10f, 20f), anchored);
        Assert.Equal(30f, rotation);
    }

    [Fact]
    public void Integer_and_relative_tweens()
    {
        int visible = 0;
        var y = new Box { Value = 150f };
        Tweens.To(() => visible, v => visible = v, 37, 0.5f).SetEase(Ease.OutQuad);
        y.To(100f, 1f).SetRelative();
        StepFor(0.25f);
        // OutQuad halfway gives 0.75, and 0.75 * 37 = 27.75, so the count is well under way but
        // not finished.
        Assert.InRange(visible, 20, 36);
        StepFor(1f);
        Assert.Equal(37, visible);
        Assert.Equal(250f, y.Value);
    }
}

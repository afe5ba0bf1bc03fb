/*
 * Checks how the Animator turns its "State" integer and "Attack" trigger into clips on a Puppet.
 * Each test sets parameters, steps the host so they take effect, then reads the clip on track 0.
 * xUnit creates a new instance per test, so host and node are not shared.
 */
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the node is
    /// built.
    /// </summary>
    readonly TestHost _host = new();
    readonly Puppet _puppet;
    readonly Animator _animator;

    public AnimatorTests()
    {
        var node = new Node("enemy");
        _puppet = node.AddBehaviour<Puppet>().BuildMonster(Palette.Leaf, Palette.Gold);
        _animator = node.AddBehaviour<Animator>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The unlisted state 42 falls back to idle, and die is the one clip here that must not loop.
    /// </summary>
    [Theory]
    [InlineData(0, "idle")]
    [InlineData(2, "walk")]
    [InlineData(1, "idle")]
    [InlineData(9, "die")]
    [InlineData(42, "idle")]
    public void StateParameterPicksTheClip(int state, string clip)
    {
        _animator.SetInteger("State", state);
        _host.Step();
        Assert.Equal(clip, _puppet.GetCurrent(0)!.Animation);
        Assert.Equal(clip != "die", _puppet.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void AttackTriggerStrikesRaisesTheHitAndReturnsToTheState()
    {
        var events = new List<string>();
        _puppet.AnimationEvent += events.Add;
        _animator.SetInteger("State", 3);
        _host.Step();
        _animator.SetTrigger("Attack");
        _host.Step();
        Assert.Equal("attack", _puppet.GetCurrent(0)!.Animation);
        // Enough steps for the strike to end; the event must have been raised exactly once by
        // then.
        _host.Step(60);
        Assert.Equal(["Attack"], events);
        Assert.Equal("idle", _puppet.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void ADeadBodyIgnoresTheAttackTrigger()
    {
        _animator.SetInteger("State", 9);
        // Stepping first puts the body in the die clip before the trigger arrives.
        _host.Step();
        _animator.SetTrigger("Attack");
        _host.Step();
        Assert.Equal("die", _puppet.GetCurrent(0)!.Animation);
    }
}

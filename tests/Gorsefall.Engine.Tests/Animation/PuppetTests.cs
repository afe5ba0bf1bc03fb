using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Animation;

public sealed class PuppetTests : IDisposable
{
    readonly TestHost _host = new();
    readonly Puppet _puppet;
    readonly List<string> _log = new();

    public PuppetTests()
    {
        _puppet = new Node("hero").AddBehaviour<Puppet>();
        _puppet.BuildHumanoid(Palette.Crimson, Palette.Parchment, Color.White);
        _puppet.AnimationEvent += name => _log.Add("event:" + name);
        _puppet.Complete += e => _log.Add("complete:" + e.Animation);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AttackRaisesItsEventOnceAtTheFixedPoint()
    {
        _puppet.SetAnimation(0, "attack", false);
        _puppet.Advance(0.29f);
        Assert.Empty(_log);
        _puppet.Advance(0.02f);
        Assert.Equal(["event:Attack"], _log);
        _puppet.Advance(1f);
        Assert.Equal(["event:Attack", "complete:attack"], _log);
    }

    [Fact]
    public void AFrameLongerThanTheClipStillRaisesTheEvent()
    {
        _puppet.SetAnimation(0, "attack", false);
        _puppet.Advance(5f);
        Assert.Equal(["event:Attack", "complete:attack"], _log);
    }

    [Fact]
    public void LoopingClipsRaiseEveryLoop()
    {
        _puppet.SetAnimation(0, "attack", true);
        _puppet.Advance(0.6f * 3 + 0.01f);
        Assert.Equal(3, _log.Count(l => l == "event:Attack"));
        Assert.Equal(3, _log.Count(l => l == "complete:attack"));
    }

    [Fact]
    public void DelayAndTimeScalesStretchTheClip()
    {
        var e = _puppet.SetAnimation(0, "attack", false);
        e.Delay = 0.1f;
        e.TimeScale = 0.5f;
        _puppet.TimeScale = 2f; // the two scales cancel: the delay and the clip run at real speed
        _puppet.Advance(0.1f); // the delay is used up
        _puppet.Advance(0.29f);
        Assert.Empty(_log);
        _puppet.Advance(0.02f);
        Assert.Equal(["event:Attack"], _log);
    }

    [Fact]
    public void QueuedClipFollowsWhenTheCurrentOneEnds()
    {
        _puppet.SetAnimation(0, "behit", false);
        var idle = _puppet.AddAnimation(0, "idle", true);
        _puppet.Advance(0.3f);
        Assert.Equal("behit", _puppet.GetCurrent(0)!.Animation);
        _puppet.Advance(0.11f);
        Assert.Same(idle, _puppet.GetCurrent(0));
    }

    [Fact]
    public void AddOnAnEmptyTrackPlaysAfterItsDelay()
    {
        var e = _puppet.AddAnimation(1, "attack", false, 0.5f);
        Assert.Same(e, _puppet.GetCurrent(1));
        _puppet.Advance(0.75f);
        Assert.Empty(_log);
        _puppet.Advance(0.1f);
        Assert.Equal(["event:Attack"], _log);
    }

    [Fact]
    public void SetAnimationReplacesAndEndsTheQueue()
    {
        var ended = new List<string>();
        var a = _puppet.SetAnimation(0, "attack", false);
        var b = _puppet.AddAnimation(0, "idle", true);
        a.End += e => ended.Add(e.Animation);
        b.End += e => ended.Add(e.Animation);
        _puppet.SetAnimation(0, "die", false);
        Assert.Equal(["attack", "idle"], ended);
        _puppet.Advance(2f);
        Assert.Equal(["complete:die"], _log);
        Assert.Equal(1f, _puppet.GetCurrent(0)!.AnimationTime); // held on its last pose
    }

    [Fact]
    public void UnknownAnimationIsAnErrorNamingIt()
    {
        var ex = Assert.Throws<ArgumentException>(() => _puppet.SetAnimation(0, "dance", true));
        Assert.Contains("dance", ex.Message);
    }

    [Fact]
    public void PlaysOnGameTimeAndFreezesAtTimeScaleZero()
    {
        _puppet.SetAnimation(0, "attack", false);
        Gorsefall.Engine.Time.GameTime.TimeScale = 0;
        _host.Step(60);
        Assert.Empty(_log);
        Gorsefall.Engine.Time.GameTime.TimeScale = 1;
        _host.Step(60);
        Assert.Contains("event:Attack", _log);
    }

    [Fact]
    public void DrawingEmitsEveryVisiblePartHeadless()
    {
        _puppet.SetAnimation(0, "idle", true);
        Renderer.BeginFrame();
        _puppet.Draw(new DrawContext(System.Numerics.Matrix3x2.Identity, default, 1, 1));
        Assert.True(Renderer.QuadCount >= _puppet.Parts.Count);
        _puppet.Alpha = 0;
        Renderer.BeginFrame();
        _puppet.Draw(new DrawContext(System.Numerics.Matrix3x2.Identity, default, 1, 1));
        Assert.Equal(0, Renderer.QuadCount);
    }
}

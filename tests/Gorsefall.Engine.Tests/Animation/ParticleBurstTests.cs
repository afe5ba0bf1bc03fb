/*
 * Drives a parent particle burst and one on a child node through play, stop, clear and simulate.
 * The constructor gives them 10 and 5 particles, a lifetime fixed at one second and set seeds.
 * Most tests then step the host's clock and read particle counts and the playing and emitting
 * flags, while Simulate moves the burst ahead without a host step.
 */
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Animation;

public sealed class ParticleBurstTests : IDisposable
{
    readonly TestHost _host = new();
    readonly ParticleBurst _root, _child;

    public ParticleBurstTests()
    {
        var node = new Node("fx");
        _root = node.AddBehaviour<ParticleBurst>();
        _root.Count = 10;
        _root.Lifetime = new(1, 1);
        _child = new Node("sparks", node).AddBehaviour<ParticleBurst>();
        _child.Count = 5;
        _child.Lifetime = new(1, 1);
        _root.SetSeed(1);
        _child.SetSeed(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayBurstsWithChildrenAndParticlesDieAtTheirLifetime()
    {
        _root.Play();
        Assert.Equal(10, _root.ParticleCount);
        Assert.Equal(5, _child.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.True(_root.IsPlaying);
        // 0.5 s and 0.6 s make 1.1 s, past the one-second lifetime, so parent and child have both
        // run dry.
        _host.StepSeconds(0.6f);
        Assert.False(_root.IsPlaying);
        Assert.False(_child.IsPlaying);
    }

    [Fact]
    public void PlayWithoutChildrenLeavesThemIdle()
    {
        _root.Play(withChildren: false);
        Assert.Equal(0, _child.ParticleCount);
    }

    [Fact]
    public void StopKeepsLiveParticlesButStopsEmittingAndClearEmpties()
    {
        _root.Rate = 100;
        _root.Duration = 5;
        _root.Play();
        _host.StepSeconds(0.2f);
        int before = _root.ParticleCount;
        _root.Stop();
        Assert.False(_root.IsEmitting);
        _host.Step();
        // The oldest particles have lived about 0.2 s of their one second, so stopping must leave
        // some alive.
        Assert.True(_root.ParticleCount <= before);
        Assert.True(_root.ParticleCount > 0);
        _root.Clear();
        Assert.Equal(0, _root.ParticleCount);
        Assert.Equal(0, _child.ParticleCount);
    }

    [Fact]
    public void StopWithClearEmptiesTheFamilyAtOnce()
    {
        _root.Play();
        _root.Stop(withChildren: true, clear: true);
        Assert.False(_root.IsPlaying);
        Assert.False(_child.IsPlaying);
    }

    [Fact]
    public void SimulateRunsAheadFromAFreshPlay()
    {
        _root.Rate = 20;
        _root.Duration = 10;
        _root.Simulate(0.5f);
        // Ten from the burst plus 20 per second for 0.5 s makes 20, give or take one for step
        // rounding.
        Assert.InRange(_root.ParticleCount, 10 + 9, 10 + 11);
        _root.Simulate(1.5f);
        Assert.InRange(_root.ParticleCount, 18, 22); // the first burst has died; about one second of the stream lives
    }
}

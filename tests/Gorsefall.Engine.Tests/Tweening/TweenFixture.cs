using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

/// <summary>Drives the process-wide tween manager on a stepped clock and records when things happen.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected float Now { get; private set; }
    protected float TimeScale { get; set; } = 1f;
    protected readonly List<string> Log = new();
    protected readonly List<(string name, float time)> Events = new();

    protected TweenFixture()
    {
        Tweens.Manager.Clear();
        Tweens.DefaultEase = Ease.OutQuad;
    }

    public virtual void Dispose()
    {
        Tweens.Manager.Clear();
        Tweens.DefaultEase = Ease.OutQuad;
    }

    /// <summary>One frame of <paramref name="dt"/> real seconds; game time advances by dt × TimeScale.</summary>
    protected void Step(float dt = Frame)
    {
        Now += dt;
        Tweens.Manager.Update(dt * TimeScale, dt);
    }

    protected void StepFor(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    protected Action Mark(string name) => () =>
    {
        Log.Add(name);
        Events.Add((name, Now));
    };

    protected float TimeOf(string name) => Events.Single(e => e.name == name).time;

    /// <summary>Asserts an event happened on the frame that reaches <paramref name="time"/>.</summary>
    protected void AssertAt(string name, float time) => Assert.InRange(TimeOf(name), time - 1e-4f, time + Frame + 1e-4f);

    /// <summary>A float property to tween.</summary>
    protected sealed class Box
    {
        public float Value;
        public Tweener<float> To(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration).SetTarget(this);
    }
}

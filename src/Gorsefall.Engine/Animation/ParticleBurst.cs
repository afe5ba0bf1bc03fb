using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Animation;

/// <summary>
/// Simple particles around the node: a burst of <see cref="Count"/> on play, plus <see cref="Rate"/> a
/// second while emitting for <see cref="Duration"/> seconds (or for ever when <see cref="Loop"/>).
/// Positions are reference pixels from the node, y down. Play, stop and clear reach child bursts too.
/// </summary>
public class ParticleBurst : Graphic
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Spin, Rotation, Size;
    }

    readonly List<Particle> _particles = new();
    Random _random = new();
    float _emitTime, _emitCarry;
    bool _emitting;

    public int Count { get; set; } = 24;
    public float Rate { get; set; }
    public float Duration { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public Vector2 Lifetime { get; set; } = new(0.5f, 1.0f);
    public Vector2 Speed { get; set; } = new(200, 500);
    /// <summary>Centre of the emission cone in degrees (0 = right, -90 = up on screen), and its full width.</summary>
    public float Direction { get; set; } = -90;
    public float Spread { get; set; } = 360;
    /// <summary>Start radius around the node.</summary>
    public float Radius { get; set; }
    public float Gravity { get; set; } = 600;
    /// <summary>Share of velocity lost per second.</summary>
    public float Drag { get; set; } = 1.5f;
    public Vector2 StartSize { get; set; } = new(18, 30);
    public float EndSizeFactor { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Palette.Gold;
    public Color EndColor { get; set; } = Palette.Ember.WithAlpha(0);
    public Vector2 SpinSpeed { get; set; } = new(-180, 180);
    public Sprite Sprite { get; set; } = Sprites.Circle();
    public bool UnscaledTime { get; set; }

    public ParticleBurst() => RaycastTarget = false;

    /// <summary>Fixes the random sequence, so a test or a replay looks the same every time.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    public int ParticleCount => _particles.Count;
    public bool IsEmitting => _emitting;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _particles.Count > 0;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    IEnumerable<ParticleBurst> Family(bool withChildren) =>
        withChildren ? Node.GetBehavioursInChildren<ParticleBurst>(includeInactive: true) : [this];

    public void Play(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) p.PlaySelf();
    }

    void PlaySelf()
    {
        _emitting = true;
        _emitTime = 0;
        _emitCarry = 0;
        Emit(Count);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var p in Family(withChildren))
        {
            p._emitting = false;
            if (clear) p._particles.Clear();
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) p._particles.Clear();
    }

    /// <summary>Runs the effect ahead by <paramref name="seconds"/> at once (from a fresh play when <paramref name="restart"/>).</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        foreach (var p in Family(withChildren))
        {
            if (restart)
            {
                p._particles.Clear();
                p.PlaySelf();
            }
            const float step = 1 / 60f;
            for (float t = 0; t < seconds; t += step) p.Step(Math.Min(step, seconds - t));
        }
    }

    protected internal override void Update() => Step(UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    void Step(float dt)
    {
        if (dt <= 0) return;
        if (_emitting)
        {
            _emitTime += dt;
            if (Rate > 0)
            {
                _emitCarry += Rate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            if (_emitTime >= Duration)
            {
                if (Loop && Duration > 0) { _emitTime = 0; Emit(Count); }
                else if (!Loop) _emitting = false;
            }
        }
        float keep = MathF.Max(0, 1 - Drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity = p.Velocity * keep + new Vector2(0, Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
    }

    float Range(Vector2 r) => r.X + (float)_random.NextDouble() * (r.Y - r.X);

    void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            float a = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _particles.Add(new Particle
            {
                Position = dir * Radius * (float)_random.NextDouble(),
                Velocity = dir * Range(Speed),
                Life = Math.Max(0.01f, Range(Lifetime)),
                Size = Range(StartSize),
                Spin = Range(SpinSpeed),
                Rotation = (float)_random.NextDouble() * 360,
            });
        }
    }

    public override void Draw(in DrawContext c)
    {
        float alpha = c.Alpha * Color.A;
        foreach (var p in _particles)
        {
            float t = p.Age / p.Life;
            var color = Color.Lerp(StartColor, EndColor, t) * Color;
            color = color.WithAlpha(color.A * alpha);
            float size = p.Size * (1 + (EndSizeFactor - 1) * t);
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * c.ToScreen;
            Graphics.Draw.Image(Sprite, m, new Rect(-size / 2, -size / 2, size, size), color);
        }
    }
}

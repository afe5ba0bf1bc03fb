using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tweening;

/// <summary>The tween library's entry points, on the process-wide <see cref="Manager"/> that the host steps each frame.</summary>
public static class Tweens
{
    public static TweenManager Manager { get; } = new();

    // The frame loop steps the tweens after behaviours updated, so a tween started in Update moves from the next frame;
    // a new host starts with no tweens left over from the previous run.
    static Tweens()
    {
        GameHost.AddSystem(FramePhase.AfterUpdate, static () => Manager.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime),
            name: "Tweens");
        GameHost.EngineReset += Manager.Clear;
    }

    /// <summary>The ease of steps that name none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static Sequence Sequence() => Manager.Sequence();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.To(getter, setter, end, duration, TweenOps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.To(getter, setter, end, duration, TweenOps.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.To(getter, setter, end, duration, TweenOps.Vector3);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Manager.To(getter, setter, end, duration, TweenOps.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager.To(getter, setter, end, duration, TweenOps.Color);

    /// <summary>An integer tween (a counter, visible characters), rounded to the nearest value at each step.</summary>
    public static Tweener<float> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Manager.To(() => (float)getter(), v => setter((int)MathF.Round(v)), end, duration, TweenOps.Float);

    /// <summary>Tweens the alpha channel of a colour only.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        Manager.To(() => getter().A, a => setter(getter() with { A = a }), alpha, duration, TweenOps.Float);

    /// <summary>Follows a Catmull-Rom curve from the value at the start through <paramref name="waypoints"/> at constant speed.</summary>
    public static Tweener<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints,
        float duration, int resolution = CatmullRomPath.DefaultResolution) =>
        Manager.Shaped(getter, setter, new PathShape(waypoints, resolution), duration, TweenOps.Vector3);

    public static Tweener<Vector2> Path(Func<Vector2> getter, Action<Vector2> setter, IReadOnlyList<Vector2> waypoints,
        float duration, int resolution = CatmullRomPath.DefaultResolution) =>
        Manager.Shaped(getter, setter, new PathShape2(waypoints, resolution), duration, TweenOps.Vector2);

    /// <summary>Pushes the value towards start + <paramref name="punch"/> and springs back to the start.</summary>
    public static Tweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Manager.Shaped(getter, setter, new PunchShape<Vector2>(punch, vibrato, elasticity, TweenOps.Vector2), duration, TweenOps.Vector2);

    public static Tweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Manager.Shaped(getter, setter, new PunchShape<float>(punch, vibrato, elasticity, TweenOps.Float), duration, TweenOps.Float);

    /// <summary>Shakes the value around its start and returns to it. Strength is per axis; vibrato is shakes per second;
    /// randomness (0..180 degrees) bends each new direction.</summary>
    public static Tweener<Vector2> Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Manager.Shaped(getter, setter, new ShakeShape2(strength, Segments(duration, vibrato), randomness, fadeOut), duration, TweenOps.Vector2);

    public static Tweener<float> Shake(Func<float> getter, Action<float> setter, float duration, float strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Manager.Shaped(getter, setter, new ShakeShape1(strength, Segments(duration, vibrato), randomness, fadeOut), duration, TweenOps.Float);

    static int Segments(float duration, int vibrato) => Math.Max(1, (int)MathF.Round(duration * Math.Max(1, vibrato)));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game time (or unscaled time).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false) =>
        Manager.DelayedCall(delay, callback, unscaled);

    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    public static int Complete(object targetOrId, bool withCallbacks = true) => Manager.Complete(targetOrId, withCallbacks);

    public static bool IsTweening(object targetOrId) => Manager.IsTweening(targetOrId);

    /// <summary>Kills every running tween, completing each first when <paramref name="complete"/>, except those whose
    /// id is in <paramref name="exceptIds"/>.</summary>
    public static int KillAll(bool complete = false, params object[] exceptIds) => Manager.KillAll(complete, exceptIds);
}

/*
 * Holds the keyframe-free animation data that a puppet plays: each clip is a pair of functions
 * from clip time to a whole-figure pose and a per-role pose, plus timed event names. Puppet looks
 * clips up by name in the library, and TrackEntry keeps the playing time, so one clip instance can
 * serve many puppets at once. On each draw the poses of the running tracks are combined: offsets
 * and rotations add, scales and alpha multiply, and the strongest flash wins. Pose functions must
 * therefore depend on their arguments alone.
 */
using System.Numerics;

namespace Gorsefall.Engine.Animation;

/// <summary>What a part plays as: clips move parts by role.</summary>
public enum PartRole { Shadow, Body, Head, Weapon, Offhand, Detail }

/// <summary>A part's offset from its rest pose at one moment of a clip.</summary>
public record struct PartPose(Vector2 Offset, float Rotation, Vector2 Scale)
{
    /// <summary>
    /// Neutral start for combining tracks. Scale has to be one because scales multiply; a default
    /// PartPose has zero scale and would collapse the part.
    /// </summary>
    public static readonly PartPose Rest = new(Vector2.Zero, 0, Vector2.One);
}

/// <summary>The whole figure's offset at one moment: moves, tilts and fades every part together.</summary>
public record struct RootPose(Vector2 Offset, float Rotation, float Alpha, float Flash)
{
    /// <summary>
    /// Alpha is one because track alphas multiply; a default RootPose would make the figure
    /// invisible.
    /// </summary>
    public static readonly RootPose Rest = new(Vector2.Zero, 0, 1, 0);
}

/// <summary>
/// A named, code-driven animation: a duration, a pose for each role at a clip time, and named events at
/// fixed times. Poses are in the puppet's drawing space (reference pixels, y down, facing right).
/// </summary>
public sealed class PuppetClip(string name, float duration, Func<float, RootPose> root, Func<PartRole, float, PartPose> part,
    params (string name, float time)[] events)
{
    public string Name { get; } = name;
    /// <summary>
    /// Must be above zero, since looping entries take their time modulo this value.
    /// </summary>
    public float Duration { get; } = duration;
    public IReadOnlyList<(string name, float time)> Events { get; } = events;
    public RootPose Root(float t) => root(t);
    public PartPose Part(PartRole role, float t) => part(role, t);

    /// <summary>
    /// Smoothstep, flat at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5. It expects 0 to 1,
    /// which Seg guarantees.
    /// </summary>
    static float Ease(float t) => t * t * (3 - 2 * t);
    /// <summary>
    /// Zero at every half period, so a 2.8 s wave in the 1.4 s idle loop still meets its start
    /// without a jump.
    /// </summary>
    static float Wave(float t, float period) => MathF.Sin(t / period * MathF.Tau);

    /// <summary>
    /// Progress from a to b, held at 0 before and 1 after; a and b must differ. Seg(0.27, 0.22,
    /// 0.32) is 0.5.
    /// </summary>
    static float Seg(float t, float a, float b) => Math.Clamp((t - a) / (b - a), 0, 1);

    /// <summary>The four clips every figure has ("idle", "attack", "behit", "die") and "walk".</summary>
    public static readonly IReadOnlyDictionary<string, PuppetClip> Library = new Dictionary<string, PuppetClip>
    {
        ["idle"] = new("idle", 1.4f,
            t => RootPose.Rest,
            (role, t) => role switch
            {
                PartRole.Body => new(new(0, 2 * Wave(t, 1.4f)), 0, new(1 + 0.015f * Wave(t, 1.4f), 1 - 0.025f * Wave(t, 1.4f))),
                PartRole.Head => new(new(0, 4 * Wave(t, 1.4f)), 2 * Wave(t, 2.8f), Vector2.One),
                PartRole.Weapon => new(new(0, 3 * Wave(t, 1.4f)), 5 * Wave(t, 1.4f), Vector2.One),
                PartRole.Offhand => new(new(0, 3 * Wave(t, 1.4f)), -3 * Wave(t, 1.4f), Vector2.One),
                PartRole.Shadow => new(Vector2.Zero, 0, new(1 - 0.03f * Wave(t, 1.4f), 1)),
                _ => new(new(0, 3 * Wave(t, 1.4f)), 0, Vector2.One),
            }),
        ["walk"] = new("walk", 0.5f,
            t => new(new(0, -8 * MathF.Abs(Wave(t, 1f))), 3 * Wave(t, 1f), 1, 0),
            (role, t) => role switch
            {
                PartRole.Weapon => new(Vector2.Zero, 10 * Wave(t, 0.5f), Vector2.One),
                PartRole.Shadow => new(new(0, 8 * MathF.Abs(Wave(t, 1f))), 0, Vector2.One),
                _ => PartPose.Rest,
            }),
        // Wind up, strike (the hit lands at 0.3 s), recover.
        ["attack"] = new("attack", 0.6f,
            t =>
            {
                float wind = Ease(Seg(t, 0, 0.22f)), strike = Ease(Seg(t, 0.22f, 0.32f)), back = Ease(Seg(t, 0.4f, 0.6f));
                // Wind stays at 1 during the strike, so x goes from -14 to a peak of 46. At the
                // 0.3 s event strike is about 0.9, giving roughly 40.
                float x = -14 * wind + 60 * strike;
                return new(new(x * (1 - back), 0), (-6 * wind + 10 * strike) * (1 - back), 1, 0);
            },
            (role, t) =>
            {
                // These times repeat the root's; change both together or the limbs drift out of
                // step with the lunge.
                float wind = Ease(Seg(t, 0, 0.22f)), strike = Ease(Seg(t, 0.22f, 0.32f)), back = Ease(Seg(t, 0.4f, 0.6f));
                return role switch
                {
                    PartRole.Weapon => new(new(0, -10 * wind * (1 - strike)), (-70 * wind + 150 * strike) * (1 - back), Vector2.One),
                    PartRole.Head => new(Vector2.Zero, (-8 * wind + 12 * strike) * (1 - back), Vector2.One),
                    PartRole.Body => new(Vector2.Zero, 0, new(1 + 0.06f * strike * (1 - back), 1 - 0.05f * strike * (1 - back))),
                    PartRole.Shadow => new(new(-(-14 * wind + 60 * strike) * (1 - back), 0), 0, Vector2.One),
                    _ => PartPose.Rest,
                };
            },
            ("Attack", 0.3f)),
        ["behit"] = new("behit", 0.4f,
            t =>
            {
                // Linear snap to 1 in 0.08 s, then an eased return: at 0.24 s k is 0.5, so the
                // offset is -13.
                float k = t < 0.08f ? t / 0.08f : 1 - Ease(Seg(t, 0.08f, 0.4f));
                return new(new(-26 * k, 0), -8 * k, 1, Math.Max(0, 1 - t / 0.25f));
            },
            (role, t) =>
            {
                float k = t < 0.08f ? t / 0.08f : 1 - Ease(Seg(t, 0.08f, 0.4f));
                return role switch
                {
                    PartRole.Head => new(new(-6 * k, 2 * k), -14 * k, Vector2.One),
                    PartRole.Weapon => new(Vector2.Zero, 20 * k, Vector2.One),
                    PartRole.Body => new(Vector2.Zero, 0, new(1 - 0.05f * k, 1 + 0.04f * k)),
                    PartRole.Shadow => new(new(26 * k, 0), 0, Vector2.One),
                    _ => PartPose.Rest,
                };
            }),
        // Stagger, then topple backwards and fade to a faint husk.
        ["die"] = new("die", 1.0f,
            t =>
            {
                float fall = Ease(Seg(t, 0.15f, 0.6f));
                // Alpha ends at 0.4, and an entry that doesn't loop holds this last pose, so the
                // fallen figure stays visible.
                return new(new(-30 * fall, 0), -88 * fall, 1 - 0.6f * Seg(t, 0.6f, 1f), Math.Max(0, 1 - t / 0.2f));
            },
            (role, t) =>
            {
                float fall = Ease(Seg(t, 0.15f, 0.6f));
                return role switch
                {
                    PartRole.Weapon => new(new(40 * fall, 20 * fall), 120 * fall, Vector2.One),
                    PartRole.Head => new(Vector2.Zero, -20 * fall, Vector2.One),
                    PartRole.Shadow => new(new(-20 * fall, 0), 88 * fall, new(1 + 0.4f * fall, 1)),
                    _ => PartPose.Rest,
                };
            }),
    };
}

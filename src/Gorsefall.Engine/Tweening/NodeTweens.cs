using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tweening;

/// <summary>
/// Tweens of a node's placement. Each one has the node as its target (so <see cref="Tweens.Kill"/> with the node
/// stops them) and reads its start value when it starts; add <c>.SetRelative()</c> for "by" instead of "to".
/// Rotations are plain degrees about z, never wrapped, so 720 turns twice.
/// </summary>
public static class NodeTweens
{
    /// <summary>Links the tween to a node: killed when it is destroyed, and per <paramref name="behaviour"/> when it is
    /// disabled (also through an ancestor).</summary>
    public static T SetLink<T>(this T tween, Node node, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(node);
        tween.Link = new TweenLink(node, () => node.IsDestroyed, () => node.ActiveInHierarchy, behaviour);
        return tween;
    }

    static Tweener<Vector2> V2(Node n, Func<Vector2> get, Action<Vector2> set, Vector2 end, float d) =>
        Tweens.To(get, set, end, d).SetTarget(n);

    static Tweener<float> F(Node n, Func<float> get, Action<float> set, float end, float d) =>
        Tweens.To(get, set, end, d).SetTarget(n);

    // ---- position ----

    /// <summary>World position.</summary>
    public static Tweener<Vector2> MoveTo(this Node node, Vector2 position, float duration) =>
        V2(node, () => node.Position, v => node.Position = v, position, duration);

    public static Tweener<float> MoveXTo(this Node node, float x, float duration) =>
        F(node, () => node.Position.X, v => node.Position = node.Position with { X = v }, x, duration);

    public static Tweener<float> MoveYTo(this Node node, float y, float duration) =>
        F(node, () => node.Position.Y, v => node.Position = node.Position with { Y = v }, y, duration);

    public static Tweener<Vector2> LocalMoveTo(this Node node, Vector2 position, float duration) =>
        V2(node, () => node.LocalPosition, v => node.LocalPosition = v, position, duration);

    public static Tweener<float> LocalMoveXTo(this Node node, float x, float duration) =>
        F(node, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, duration);

    public static Tweener<float> LocalMoveYTo(this Node node, float y, float duration) =>
        F(node, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, duration);

    public static Tweener<Vector2> AnchorMoveTo(this Node node, Vector2 anchoredPosition, float duration) =>
        V2(node, () => node.AnchoredPosition, v => node.AnchoredPosition = v, anchoredPosition, duration);

    public static Tweener<float> AnchorMoveXTo(this Node node, float x, float duration) =>
        F(node, () => node.AnchoredPosition.X, v => node.AnchoredPosition = node.AnchoredPosition with { X = v }, x, duration);

    public static Tweener<float> AnchorMoveYTo(this Node node, float y, float duration) =>
        F(node, () => node.AnchoredPosition.Y, v => node.AnchoredPosition = node.AnchoredPosition with { Y = v }, y, duration);

    /// <summary>Follows a Catmull-Rom path in world space from the current position through the waypoints, at constant speed.</summary>
    public static Tweener<Vector2> PathTo(this Node node, IReadOnlyList<Vector2> waypoints, float duration,
        int resolution = CatmullRomPath.DefaultResolution) =>
        Tweens.Path(() => node.Position, v => node.Position = v, waypoints, duration, resolution).SetTarget(node);

    public static Tweener<Vector2> LocalPathTo(this Node node, IReadOnlyList<Vector2> waypoints, float duration,
        int resolution = CatmullRomPath.DefaultResolution) =>
        Tweens.Path(() => node.LocalPosition, v => node.LocalPosition = v, waypoints, duration, resolution).SetTarget(node);

    // ---- size, scale, rotation ----

    public static Tweener<Vector2> SizeTo(this Node node, Vector2 sizeDelta, float duration) =>
        V2(node, () => node.SizeDelta, v => node.SizeDelta = v, sizeDelta, duration);

    public static Tweener<Vector2> ScaleTo(this Node node, Vector2 scale, float duration) =>
        V2(node, () => node.LocalScale, v => node.LocalScale = v, scale, duration);

    /// <summary>Uniform scale.</summary>
    public static Tweener<Vector2> ScaleTo(this Node node, float scale, float duration) =>
        node.ScaleTo(new Vector2(scale, scale), duration);

    public static Tweener<float> ScaleXTo(this Node node, float x, float duration) =>
        F(node, () => node.LocalScale.X, v => node.LocalScale = node.LocalScale with { X = v }, x, duration);

    public static Tweener<float> ScaleYTo(this Node node, float y, float duration) =>
        F(node, () => node.LocalScale.Y, v => node.LocalScale = node.LocalScale with { Y = v }, y, duration);

    /// <summary>Local rotation about z, in degrees; with <c>SetRelative()</c> it turns by the amount.</summary>
    public static Tweener<float> RotateTo(this Node node, float degrees, float duration) =>
        F(node, () => node.LocalRotation, v => node.LocalRotation = v, degrees, duration);

    // ---- punch and shake ----

    public static Tweener<Vector2> PunchScale(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(node);

    public static Tweener<Vector2> PunchScale(this Node node, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        node.PunchScale(new Vector2(punch, punch), duration, vibrato, elasticity);

    /// <summary>Shakes the local position around where it is.</summary>
    public static Tweener<Vector2> ShakePosition(this Node node, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => node.LocalPosition, v => node.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(node);

    public static Tweener<Vector2> ShakeAnchorPos(this Node node, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => node.AnchoredPosition, v => node.AnchoredPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(node);

    /// <summary>Shakes the rotation about z by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener<float> ShakeRotation(this Node node, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => node.LocalRotation, v => node.LocalRotation = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(node);
}

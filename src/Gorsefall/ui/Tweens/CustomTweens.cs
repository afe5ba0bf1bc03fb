using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The game's animation recipes: the particle flight of currency flows and unlocks, the chain of sequences, and
/// the general recipes screens share. Quick and springy; positions are canvas pixels (y down).
/// </summary>
public static partial class CustomTweens
{
    /// <summary>Cosmetic draws only; never the seeded generator.</summary>
    public static Random Random { get; set; } = Random.Shared;

    private static float Range(float min, float max) => min + (max - min) * (float)Random.NextDouble();

    /// <summary>Flies a copy of <paramref name="rt"/> from <paramref name="start"/> to <paramref name="end"/> (world positions).</summary>
    public static Sequence Flow(Node rt, Vector2 startScale, Vector2 start, Vector2 end, Node parent, Action? action)
    {
        var clone = Node.Instantiate(rt, parent);
        clone.LocalRotation = 0;
        clone.Position = start;
        PlaceRandomly(clone, parent);
        clone.Pivot = new Vector2(0.5f, 0.5f);
        clone.SetActive(false);
        clone.LocalScale = startScale;
        return FlowTween(rt, clone, start, end, parent, action);
    }

    /// <summary>Flies a new image of <paramref name="sprite"/> (at its native size) from start to end.</summary>
    public static Sequence Flow(Node templateRt, Sprite sprite, Vector2 startScale, Vector2 start, Vector2 end, Node parent, Action? action)
    {
        var clone = new Node("FlowImage", parent);
        var image = clone.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.SetNativeSize();
        PlaceRandomly(clone, parent);
        clone.Pivot = new Vector2(0.5f, 0.5f);
        clone.Position = start;
        clone.LocalScale = startScale;
        clone.SetActive(false);
        return FlowTween(templateRt, clone, start, end, parent, action);
    }

    private static void PlaceRandomly(Node clone, Node parent) =>
        clone.SetSiblingIndex(Random.Next(0, Math.Max(1, parent.ChildCount)));

    /// <summary>Scatter from the start, then a curved path through a bent middle point into the end while growing to full size.</summary>
    public static Sequence FlowTween(Node rt, Node clone, Vector2 start, Vector2 end, Node parent, Action? action)
    {
        var s = rt.LossyScale.X;
        var d = end - start;
        var dir = d.Length() > 0.00001f ? d / d.Length() : Vector2.Zero;
        var r1 = Range(-50 * s, 50 * s);
        var r2 = Range(-50 * s, 50 * s);
        var r3 = Range(-300 * s, 300 * s);
        var r4 = Range(-300 * s, 300 * s);
        var scatter = new Vector2(start.X + r3, start.Y + r4);
        var m = 150 * s;
        var middle = (start + end) / 2 + new Vector2(m * dir.X + r1, r2 - m * dir.Y);
        var t2 = Range(0.3f, 0.45f);

        var seq = Tweens.Sequence().SetUpdate(true).SetLink(parent, LinkBehaviour.CompleteAndKillOnDisable);
        seq.AppendCallback(() => { if (!clone.IsDestroyed) clone.SetActive(true); });
        seq.Append(clone.MoveTo(scatter, Range(0.2f, 0.3f)).SetEase(Ease.OutSine));
        seq.Append(clone.PathTo([middle, end], t2, 10).SetEase(Ease.InSine));
        seq.Join(clone.ScaleTo(Vector2.One, t2).SetEase(Ease.InQuint));
        seq.OnComplete(() =>
        {
            Node.Destroy(clone);
            action?.Invoke();
        });
        return seq;
    }

    /// <summary>Pops a node in from <paramref name="scaleMultiplier"/> to 1, eased out-back.</summary>
    public static Sequence Appear(Node go, float duration, float scaleMultiplier)
    {
        var seq = Tweens.Sequence().SetEase(Ease.OutBack).SetLink(go);
        seq.AppendCallback(() =>
        {
            go.LocalScale = new Vector2(scaleMultiplier, scaleMultiplier);
            go.SetActive(true);
        });
        seq.Join(go.ScaleTo(1f, duration));
        return seq;
    }

    /// <summary>A rising, shrinking, fading number (damage, heal), optionally shaken.</summary>
    public static Sequence FloatingText(Label text, float yMove, float scaleMultiplier = 1, float speedMultiplier = 1, bool shake = false)
    {
        var k = Range(0.8f, 1f) * speedMultiplier;
        var node = text.Node;
        var seq = Tweens.Sequence().SetLink(node);
        seq.AppendCallback(() =>
        {
            var sc = 1.5f * scaleMultiplier;
            node.LocalScale = new Vector2(sc, sc);
            text.Alpha = 1;
            node.SetActive(true);
        });
        seq.Append(node.ScaleTo(0.9f, 0.4f / k));
        if (shake)
        {
            seq.Join(node.ShakeRotation(0.15f / k, 30, 50, 90, true));
            seq.Join(node.ShakePosition(0.25f / k, new Vector2(50, 0), 50, 90, true));
        }
        seq.Join(node.LocalMoveYTo(-yMove, 0.3f / k).SetRelative().SetEase(Ease.OutQuart));
        seq.Join(text.FadeTo(0, 0.5f / k).SetDelay(0.5f / k));
        return seq;
    }

    /// <summary>A little pulse with a glow that brightens in step, four half-beats.</summary>
    public static Sequence GlowAndScale(Node go, Graphic glow)
    {
        var seq = Tweens.Sequence().SetLink(go);
        seq.AppendCallback(() =>
        {
            go.LocalScale = Vector2.One;
            glow.Node.SetActive(true);
            glow.Alpha = 0;
        });
        seq.Append(go.ScaleTo(1.05f, 0.15f).SetLoops(4, LoopType.Yoyo));
        seq.Join(glow.FadeTo(1, 0.15f).SetLoops(4, LoopType.Yoyo));
        return seq;
    }

    /// <summary>Shows an image at full alpha and fades it out over <paramref name="duration"/>, then hides it.</summary>
    public static Sequence GlowAndFadeImage(Graphic image, float duration)
    {
        image.Alpha = 1;
        image.Node.SetActive(true);
        var seq = Tweens.Sequence().SetEase(Ease.InSine).SetLink(image.Node);
        seq.Append(image.FadeTo(0, duration));
        seq.AppendCallback(() => image.Node.SetActive(false));
        return seq;
    }

    /// <summary>Bobs up by <paramref name="yPos"/> and back for ever (world y as at the call). The rotation is not used.</summary>
    public static Sequence Float(Node transform, float yPos, float zRotation, float duration)
    {
        _ = zRotation;
        var y = transform.Position.Y;
        // Canvas y runs down: "up" is a smaller y.
        return Tweens.Sequence().SetLink(transform)
            .Append(transform.MoveYTo(y - yPos, duration).SetEase(Ease.InOutSine))
            .Append(transform.MoveYTo(y, duration).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>A hop: up 12 while stretching tall, then back, for ever.</summary>
    public static Sequence Jump(Node rt) =>
        Tweens.Sequence().SetLink(rt)
            .Append(rt.AnchorMoveYTo(-12, 0.5f).SetRelative().SetEase(Ease.InOutQuart))
            .Join(rt.ScaleYTo(1.3f, 0.5f).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Yoyo);
}

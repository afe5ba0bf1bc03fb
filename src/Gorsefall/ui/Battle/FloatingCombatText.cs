/*
 * Plays one pooled combat number and hands it back to the pool on completion. The caller places it
 * first, since Animate offsets and rises from the current position. The returned sequence is
 * already set to release this object, so the caller should not release it too.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One rising combat number, taken from the pool and returned to it when its animation ends.</summary>
public sealed class FloatingCombatText : Behaviour
{
    public Node? rt;
    public Label? tmp;

    private static readonly Random Jitter = new();

    private static float Range(float min, float max) => min + (max - min) * (float)Jitter.NextDouble();

    public void SetAnchoredPosition(Vector3 position)
    {
        if (rt != null) rt.AnchoredPosition = new Vector2(position.X, position.Y);
    }

    // Canvas y points down: rising is a negative anchored y.
    public Sequence Animate(string text, Color color, float scale, bool rotate)
    {
        var node = rt ?? Node;
        if (tmp != null)
        {
            tmp.Color = color;
            tmp.Text = text;
        }
        node.AnchoredPosition += new Vector2(Range(-20, 20), 0);
        // A reused object still carries the rotation and scale of its last run.
        node.LocalRotation = 0;
        node.LocalScale = Vector2.Zero;
        // The number swells to 1.5 times its scale by 0.2 s, settles by 0.3 s and has faded by 0.5
        // s. Release comes with the longest tween: 0.7 s, or 1 s when rotating.
        var seq = Tweens.Sequence().SetUpdate(true)
            .Insert(0, node.ScaleTo(scale * 1.5f, 0.2f).SetEase(Ease.OutBack))
            .Insert(0.1f, node.AnchorMoveYTo(node.AnchoredPosition.Y - Range(100, 125), 0.6f).SetEase(Ease.OutQuad))
            .Insert(0.2f, node.ScaleTo(scale, 0.1f).SetEase(Ease.InOutQuad));
        if (tmp != null) seq.Insert(0.4f, tmp.FadeTo(0, 0.1f).SetEase(Ease.InQuad));
        if (rotate) seq.Insert(0, node.RotateTo(Range(-20, 20), 1f).SetEase(Ease.InOutSine));
        seq.SetLink(Node).OnComplete(() => PoolManager.Instance?.Release(this, 0));
        return seq;
    }
}

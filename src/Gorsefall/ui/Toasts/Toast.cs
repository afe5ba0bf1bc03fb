using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>A short message that pops, waits and rises away, on game time. A new one replaces the running one.</summary>
public class Toast : Behaviour
{
    /// <summary>Where a toast starts: 150 reference pixels above the middle of the screen (canvas y runs down).</summary>
    public static readonly Vector2 StartPosition = new(0, -150);

    public Node? rt;
    public Label? tmp;
    public CanvasGroup? cg;
    private Sequence? _sequence;

    public Sequence? Sequence => _sequence;

    public void Initialize(string text, Node linkGo)
    {
        var node = rt ?? Node;
        _sequence?.Kill();
        if (cg != null) cg.Alpha = 1;
        node.LocalScale = Vector2.One;
        node.AnchoredPosition = StartPosition;
        if (tmp != null) tmp.Text = text;
        node.SetActive(true);

        var seq = Tweens.Sequence()
            .Append(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutSine))
            .AppendInterval(0.75f)
            .Append(node.AnchorMoveYTo(-100, 1f).SetRelative().SetEase(Ease.OutSine));
        if (cg != null) seq.Join(cg.FadeTo(0, 0.3f).SetDelay(0.7f).SetEase(Ease.OutSine));
        _sequence = seq.SetLink(linkGo, LinkBehaviour.CompleteAndKillOnDisable);
    }
}

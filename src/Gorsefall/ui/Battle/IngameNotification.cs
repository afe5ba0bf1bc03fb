/*
 * Slides a banner in from the left, holds it and slides it out, about 2.7 seconds in all (0.35 + 2
 * + 0.35). One sequence field holds the current run, so messages replace each other and do not
 * queue.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The sliding banner of the battle screen (purchase notices); a new message replaces the current one.</summary>
public sealed class IngameNotification : Behaviour
{
    public Label? messageTmp;
    public Node? rt;
    public Image? bgImage;
    public Sprite? positiveSprite;
    public Sprite? negativeSprite;
    private Sequence? _sequence;

    public bool IsShowing => _sequence is { IsActive: true };

    public void Show(string message, bool isNegative)
    {
        // Left running, the earlier sequence would fight over the position and its completion
        // would hide the new message.
        _sequence?.Kill();
        var node = rt ?? Node;
        if (bgImage != null) bgImage.Sprite = isNegative ? negativeSprite : positiveSprite;
        // Each message restarts from the off-screen side, even if the last banner was still
        // showing.
        node.AnchoredPosition = new Vector2(-1000, -300);
        if (messageTmp != null) messageTmp.Text = message;
        Node.SetActive(true);
        _sequence = Tweens.Sequence().SetUpdate(true)
            .Append(node.AnchorMoveXTo(-500, 0.35f).SetEase(Ease.OutBack))
            .AppendInterval(2f)
            .Append(node.AnchorMoveXTo(-1000, 0.35f).SetEase(Ease.InBack))
            .OnComplete(() => Node.SetActive(false));
    }
}

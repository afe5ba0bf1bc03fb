/*
 * Plays the toast for a change in power as one sequence: pop, short wait, count, punch, then a
 * rise with a fade. Initialize first puts icons, texts, alpha, scale and position into their
 * starting state, then builds the sequence and keeps it so that the next call can kill it. Label,
 * icon and group fields may be null; the steps that need them are then skipped.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The power-change toast: the old power counts to the new one while the change counts down.</summary>
public class ApToast : Behaviour
{
    public static readonly Color UpColor = Color.FromBytes(74, 236, 81);
    public static readonly Color DownColor = Color.FromBytes(241, 100, 79);

    public Node? rt;
    public Label? apTmp, diffTmp;
    public Node? upIcon, downIcon;
    public CanvasGroup? cg;
    private Sequence? _sequence;

    public Sequence? Sequence => _sequence;

    public void Initialize(double oldAp, double newAp, Node linkGo)
    {
        var node = rt ?? Node;
        var diff = newAp - oldAp;
        upIcon?.SetActive(diff > 0);
        // Written as the negation of the test above, so one icon is always chosen: a change of 0
        // shows the down icon, matching the down colour below.
        downIcon?.SetActive(!(diff > 0));
        if (apTmp != null) apTmp.Text = Language.FormatNumber(oldAp, 2, true);
        if (diffTmp != null)
        {
            diffTmp.Text = Language.FormatNumber(Math.Abs(diff), 2, true);
            diffTmp.Color = (diff > 0 ? UpColor : DownColor).WithAlpha(1);
        }
        // Must come before the resets below, because a sequence still running would go on writing
        // the same alpha, scale and position.
        _sequence?.Kill();
        if (cg != null) cg.Alpha = 1;
        node.LocalScale = Vector2.One;
        node.AnchoredPosition = Toast.StartPosition;
        if (apTmp != null) apTmp.Node.LocalScale = Vector2.One;
        node.SetActive(true);

        var seq = Tweens.Sequence()
            .AppendCallback(() => { if (apTmp != null) apTmp.Node.LocalScale = Vector2.One; })
            .Append(node.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutSine))
            .AppendInterval(0.15f);
        var progress = 0f;
        seq.Append(Tweens.To(() => progress, p =>
            {
                progress = p;
                // Going from 100 to 150, p = 0.5 reads 125 here while the change reads 25. At p =
                // 1 they reach 150 and 0, and the completion then blanks the change.
                if (apTmp != null) apTmp.Text = Language.FormatNumber(oldAp + diff * p, 2, true);
                if (diffTmp != null) diffTmp.Text = Language.FormatNumber(Math.Abs(diff * (1 - p)), 2, true);
            }, 1f, 0.6f)
            .OnComplete(() => { if (diffTmp != null) diffTmp.Text = ""; }));
        if (apTmp != null) seq.Append(apTmp.Node.PunchScale(0.45f, 0.3f, 1, 0.5f));
        seq.AppendInterval(0.05f)
            .Append(node.AnchorMoveYTo(-100, 1f).SetRelative().SetEase(Ease.OutSine));
        // Joined to the rise, so both start together and the toast is fully faded 0.3 s into the 1
        // s move.
        if (cg != null) seq.Join(cg.FadeTo(0, 0.3f).SetEase(Ease.OutSine));
        _sequence = seq.SetLink(linkGo, LinkBehaviour.CompleteAndKillOnDisable);
    }
}

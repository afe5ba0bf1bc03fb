/*
 * Plays a chest's rewards as a series of tap-driven steps. Initialize stores the rewards and waits
 * for the popup's own opening sequence, after which NextStep moves _count through them one at a
 * time. A tap or skip during an animation first completes it, and otherwise moves on.
 * PlayChestAnimation and ShowFinalAnimation both put their sequence in _sequence, which is how
 * IsAnimating knows what a tap means. Several rewards end in a summary, a single one closes
 * directly.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;

namespace UI.Meta;

/// <summary>
/// Shows what a chest gave: one opening per reward, each completed by a tap, then a summary of the rewards combined.
/// The rewards are already granted when the popup opens; it only shows them, so no tapping speed can grant twice.
/// </summary>
public class ChestPopup : CustomPopup
{
    public const float AppearDuration = 0.2f, SummaryAppearDuration = 0.25f, SummaryStagger = 0.1f;
    public const string OpenSound = "ChestOpen";

    public Node? chestTransform, scalerTransform;
    public Vector2 chestStartPos, chestEndPos;
    public Node? closeGo, openGo, glow, shadow;
    public CanvasGroup? rewardCg;
    public RewardItem? rewardItem;
    public Label? titleTmp;
    public RewardItem[] finalRewards = [];
    public Node? finalRewardsHolder, chestAnimationHolder, skipGo;
    public Label? tapToContinue;

    private Sequence? _sequence;
    private Tween? _tapTween;
    private bool _skipped;
    /// <summary>
    /// Set when the summary has finished appearing, or when a list of at most one reward runs out;
    /// it tells NextStep that the summary is done.
    /// </summary>
    private bool _allComplete;
    /// <summary>
    /// True from Initialize until the popup's opening sequence is done; taps and skips are ignored
    /// meanwhile.
    /// </summary>
    private bool _waitingForOpen;
    private bool _closing;
    private List<Reward> _rewards = new();
    /// <summary>
    /// Index of the reward being shown. It starts at -1 because NextStep increments before it
    /// reads, so the first step shows index 0.
    /// </summary>
    private int _count = -1;

    public int Count => _count;
    public bool Skipped => _skipped;
    public bool AllComplete => _allComplete;
    public bool IsAnimating => _sequence is { IsActive: true, IsComplete: false };
    public bool InSummary => finalRewardsHolder?.ActiveSelf ?? false;
    public IReadOnlyList<Reward> Rewards => _rewards;

    public void Initialize(List<Reward> rewards)
    {
        // Keeps the caller's list itself, not a copy, so the list must not change while the popup
        // runs.
        _rewards = rewards;
        skipGo?.SetActive(false);
        chestAnimationHolder?.SetActive(true);
        finalRewardsHolder?.SetActive(false);
        Reset();
        _waitingForOpen = true;
        // Starts at once if the popup is already open; otherwise Update starts it on a later
        // frame.
        if (OpenSequenceDone) BeginAfterOpen();
    }

    protected override void Update()
    {
        if (_waitingForOpen && OpenSequenceDone) BeginAfterOpen();
    }

    private void BeginAfterOpen()
    {
        _waitingForOpen = false;
        NextStep();
    }

    public void OnClick()
    {
        if (!OpenSequenceDone || _waitingForOpen || _closing) return;
        if (IsAnimating)
        {
            // This tap only finishes the running animation; the next one advances.
            _sequence!.Complete(true);
            return;
        }
        NextStep();
    }

    public void OnSkip()
    {
        if (!OpenSequenceDone || _waitingForOpen || _closing) return;
        // Completes the running animation before stepping. During the summary this matters: its
        // completion callback sets _allComplete, which NextStep needs in order to close instead of
        // playing the summary again.
        if (IsAnimating) _sequence!.Complete(true);
        _skipped = true;
        NextStep();
    }

    /// <summary>
    /// Advances by one step. With three rewards, _count 0, 1 and 2 play openings, 3 shows the
    /// summary and the step after it closes. With one reward, _count 1 closes, and an empty list
    /// closes on the first step.
    /// </summary>
    public void NextStep()
    {
        if (_closing) return;
        _count++;
        if (!_skipped && _count < _rewards.Count)
        {
            // The last opening has nothing left to skip: with three rewards the button shows for
            // indexes 0 and 1 and hides for 2.
            skipGo?.SetActive(_count < _rewards.Count - 1);
            PlayChestAnimation(_rewards[_count]);
            return;
        }
        if (_rewards.Count > 1)
        {
            // The first step past the last reward shows the summary; the next one closes it.
            if (_allComplete) CloseOnce();
            else ShowFinalAnimation(_rewards);
            return;
        }
        _allComplete = true;
        CloseOnce();
    }

    private void CloseOnce()
    {
        // The flag is set before Close, so further taps and steps return early while the popup
        // goes away.
        if (_closing) return;
        _closing = true;
        Close();
    }

    /// <summary>
    /// Puts the chest back to its closed, squashed starting pose; the opening animation tweens away
    /// from these values.
    /// </summary>
    public void Reset()
    {
        if (rewardCg != null) rewardCg.Alpha = 0;
        closeGo?.SetActive(true);
        openGo?.SetActive(false);
        glow?.SetActive(false);
        shadow?.SetActive(false);
        ToggleTapToContinue(false);
        if (chestTransform != null)
        {
            chestTransform.LocalScale = new Vector2(1.5f, 0.5f);
            chestTransform.LocalRotation = 0;
        }
        if (scalerTransform != null) scalerTransform.AnchoredPosition = chestStartPos;
    }

    public Sequence PlayChestAnimation(Reward reward)
    {
        _sequence?.Kill();
        // The idle pulse started when an opening completes is not part of _sequence, so it is
        // killed by its target; left running, it would fight the next opening over the scale.
        if (chestTransform != null) Tweens.Kill(chestTransform);
        // The glow's loop is started once per opening: the previous one stops with its opening.
        if (glow != null) Tweens.Kill(glow);
        rewardItem?.Initialize(reward);
        if (titleTmp != null) titleTmp.Text = reward.GetTitle();
        Reset();
        // Hidden until its Appear tween, which joins the sequence at the chest's last step.
        rewardItem?.Node.SetActive(false);

        // Appended steps run one after another and joined ones run beside the last appended. With
        // both transforms set, the slide takes 0.15 s, the stretch and the tilt 0.1 s each, so the
        // lid opens at 0.35 s and the chest settles from 0.45 s to 0.6 s.
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        if (scalerTransform != null)
            seq.Append(scalerTransform.AnchorMoveTo(chestEndPos, 0.15f).SetEase(Ease.OutSine).OnComplete(() => shadow?.SetActive(true)));
        if (chestTransform != null)
        {
            var chest = chestTransform;
            seq.Append(chest.ScaleTo(new Vector2(0.6f, 1.4f), 0.1f));
            seq.Append(chest.RotateTo(4, 0.1f));
            seq.Join(chest.RotateTo(-8, 0.1f));
            // The closed and open sprites swap when this step starts, together with the glow and
            // the sound.
            seq.Append(chest.RotateTo(0, 0.1f).OnStart(() =>
            {
                closeGo?.SetActive(false);
                openGo?.SetActive(true);
                glow?.SetActive(true);
                UiBus.PlaySound(OpenSound);
            }));
            seq.Join(chest.ScaleTo(new Vector2(1.2f, 0.8f), 0.1f));
            seq.Append(chest.ScaleTo(1f, 0.15f).SetEase(Ease.InSine));
        }
        if (rewardCg != null) seq.Join(rewardCg.FadeTo(1, 0.15f));
        if (rewardItem != null) seq.Join(rewardItem.Appear(AppearDuration, null));
        seq.InsertCallback(0.5f, StartGlowLoop);
        seq.OnComplete(() =>
        {
            ToggleTapToContinue(true);
            chestTransform?.ScaleTo(1.02f, 3.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
                .SetLink(Node, LinkBehaviour.KillOnDisable);
        });
        _sequence = seq;
        return seq;
    }

    private void StartGlowLoop()
    {
        if (glow == null) return;
        glow.SetActive(true);
        Tweens.Kill(glow);
        glow.ScaleYTo(1.5f, 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
    }

    /// <summary>
    /// Swaps the chest view for the summary and shows combined rewards in the prepared tiles. Tile
    /// i starts i * SummaryStagger seconds in, so the fourth starts at 0.3 s, and tiles beyond the
    /// combined list stay hidden.
    /// </summary>
    public Sequence ShowFinalAnimation(List<Reward> rewards)
    {
        _sequence?.Kill();
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        chestAnimationHolder?.SetActive(false);
        finalRewardsHolder?.SetActive(true);
        skipGo?.SetActive(false);
        ToggleTapToContinue(false);
        var list = Reward.CombineRewards(rewards);
        for (var i = 0; i < finalRewards.Length; i++)
        {
            var tile = finalRewards[i];
            tile.Node.SetActive(false);
            if (i >= list.Count) continue;
            tile.Initialize(list[i]);
            seq.Insert(i * SummaryStagger, tile.Appear(SummaryAppearDuration, null));
        }
        seq.OnComplete(() =>
        {
            // Set only on completion, so NextStep closes the popup only after the summary has
            // played out or been completed by a tap.
            _allComplete = true;
            ToggleTapToContinue(true);
        });
        _sequence = seq;
        return seq;
    }

    public void ToggleTapToContinue(bool on)
    {
        // The old pulse is stopped first in both directions, so repeated calls never stack two
        // fades on the label.
        _tapTween?.Kill();
        _tapTween = null;
        if (tapToContinue == null) return;
        if (!on)
        {
            tapToContinue.Node.SetActive(false);
            return;
        }
        tapToContinue.Color = Color.White.WithAlpha(0);
        tapToContinue.Node.SetActive(true);
        _tapTween = tapToContinue.FadeTo(1, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .SetLink(Node, LinkBehaviour.KillOnDisable);
    }
}

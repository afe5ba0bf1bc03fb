/*
 * Shows the road of stage rewards and claims them one point at a time. Open puts the three points
 * from the save data's reward window on the first three nodes and readies the button and reward
 * tiles. OnClaim asks the data to claim the point, and on success Move reads the window again and
 * slides the road. The slot order in _gloryItemsOrdered tells both Open and Move which node plays
 * which part.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>
/// The stage-progress rewards: the last claimed point, the one to claim and the one after it; a claim slides the
/// road one node to the left, recycling the four nodes in a ring.
/// </summary>
public class GloryRoadPopup : CustomPopup
{
    public const float SideX = 330, SlideDuration = 0.2f, Dimmed = 0.75f, SideScale = 0.6f;

    public RewardItem[] rewardItems = [];
    public GloryRoadItem[] gloryItems = [];
    public Vector2 leftPos, rightPos;
    public Node? claimEnabled;
    public Label? claimDisabledTmp;

    /// <summary>
    /// Slot 0 is the last claimed point, 1 the centre to claim, 2 the one after, 3 the hidden
    /// spare. It is a copy, so shifting it leaves gloryItems as it was.
    /// </summary>
    private List<GloryRoadItem> _gloryItemsOrdered = new();
    private Sequence? _moveSeq;

    public IReadOnlyList<GloryRoadItem> Ordered => _gloryItemsOrdered;

    private static StageData Stage => SaveLoadManager.GetSavable<StageData>()!;

    /// <summary>Whether the point after the last claimed one can be claimed.</summary>
    public static bool HasClaimable() => SaveLoadManager.GetSavable<StageData>() is { } stage && stage.GetProgressRewardWindow().next.IsClaimable;

    public override void Open()
    {
        base.Open();
        _gloryItemsOrdered = gloryItems.ToList();
        var (last, next, after) = Stage.GetProgressRewardWindow();
        if (_gloryItemsOrdered.Count < 4) return;
        _gloryItemsOrdered[0].Initialize(last);
        // A last point of stage 0 and wave 0 counts as nothing claimed yet, so the left node is
        // hidden.
        _gloryItemsOrdered[0].Node.SetActive(!(last.Stage == 0 && last.Wave == 0));
        _gloryItemsOrdered[1].Initialize(next);
        _gloryItemsOrdered[2].Initialize(after);
        _gloryItemsOrdered[3].Node.SetActive(false);
        ToggleClaimable(next);
        InitializeRewards(next);
        if (_gloryItemsOrdered[1].alpha is { } centre) centre.Alpha = 0;
    }

    public void ToggleClaimable(StageData.ProgressRewardInfo point)
    {
        claimEnabled?.SetActive(point.IsClaimable);
        if (claimDisabledTmp == null) return;
        claimDisabledTmp.Node.SetActive(!point.IsClaimable);
        claimDisabledTmp.Text = string.Format("Clear Wave {0} to claim", point.Wave);
    }

    public void InitializeRewards(StageData.ProgressRewardInfo point)
    {
        var rewards = StageData.GetProgressRewards(point.Stage, point.Wave) ?? [];
        for (var i = 0; i < rewardItems.Length; i++)
        {
            rewardItems[i].Node.SetActive(i < rewards.Count);
            if (i < rewards.Count) rewardItems[i].Initialize(rewards[i]);
        }
    }

    public void OnClaim()
    {
        var next = Stage.GetProgressRewardWindow().next;
        if (Stage.TryClaimProgressReward(next.Stage, next.Wave)) Move();
    }

    public void Move()
    {
        // Finishes a slide still running, so its ShiftLeft has put the nodes in order before they
        // are read as slots again.
        _moveSeq?.Kill(complete: true);
        // The claim has already advanced the window: next is the point slot 2 shows, and only
        // after is new to the road.
        var (_, next, after) = Stage.GetProgressRewardWindow();
        InitializeRewards(next);
        ToggleClaimable(next);
        if (_gloryItemsOrdered.Count < 4) return;
        var items = _gloryItemsOrdered;
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        seq.AppendCallback(() =>
        {
            items[3].Node.AnchoredPosition = rightPos;
            items[3].Node.LocalScale = new Vector2(SideScale, SideScale);
            items[3].Node.SetActive(true);
            items[3].Initialize(after);
        });
        // The tweens from here on run together for 0.2 s: slot 0 goes from -330 to -660, 1 from 0
        // to -330, 2 from 330 to 0 and 3 from 660 to 330.
        seq.Append(items[0].Node.AnchorMoveXTo(leftPos.X, SlideDuration));
        seq.Join(items[3].Node.AnchorMoveXTo(SideX, SlideDuration));
        if (items[3].alpha is { } a3) seq.Join(a3.FadeTo(Dimmed, SlideDuration));
        seq.Join(items[1].Node.AnchorMoveXTo(-SideX, SlideDuration));
        if (items[1].alpha is { } a1) seq.Join(a1.FadeTo(Dimmed, SlideDuration));
        seq.Join(items[1].Node.ScaleTo(SideScale, SlideDuration));
        seq.Join(items[2].Node.AnchorMoveXTo(0, SlideDuration));
        seq.Join(items[2].Node.ScaleTo(1f, SlideDuration));
        if (items[2].alpha is { } a2) seq.Join(a2.FadeTo(0, SlideDuration));
        // Slots A, B, C, D become B, C, D, A, so the node that slid out on the left is the next
        // spare.
        seq.OnComplete(() => ListUtility.ShiftLeft(items));
        _moveSeq = seq;
    }
}

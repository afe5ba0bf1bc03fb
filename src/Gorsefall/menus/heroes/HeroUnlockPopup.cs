/*
 * Plays a timed show for one hero: lights and ribbon first, then the figure, the glows, the reward
 * tiles and last the close control. Initialize lays out the main timeline, and its callbacks call
 * the private methods, which start further tweens of their own. Each tween is linked to the
 * popup's node, directly or through its sequence, so disabling the popup ends the show, endless
 * loops included.
 */
using System.Numerics;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>Celebrates a newly bought hero: lights, the hero jumping in, and the rewards of the levels it already has.</summary>
public class HeroUnlockPopup : CustomPopup
{
    public const string Sound = "HeroPopup";

    public Image[] lights = [];
    public Image[] glows = [];
    public Node? characterRt, characterParent;
    public Label? nameTmp, heroUnlockedTmp, tapToContinueTmp;
    public CanvasGroup? ribbonCg;
    public Node? closeGo;
    public Node? rewardItemParent;
    public CanvasGroup? rewardsCg;

    private Puppet? _skeleton;
    private readonly List<RewardItem> _rewards = new();

    public IReadOnlyList<RewardItem> Rewards => _rewards;

    public void Initialize(string id)
    {
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        // Starts at zero so that the ScaleTo below has something to grow from.
        if (ribbonCg != null) ribbonCg.Node.LocalScale = Vector2.Zero;
        if (nameTmp != null) nameTmp.Text = heroes.GetHeroName(id);
        // Hidden until the last callback at 1.0 s, so the control cannot be used while the
        // entrance is still starting.
        closeGo?.SetActive(false);
        var rewards = heroes.GetRewardsUpToCurrentLevel(id);
        rewardsCg?.Node.SetActive(rewards.Count > 0);
        var offset = heroes.GetHeroUIPanelOffset(id);

        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        seq.AppendInterval(0.1f);
        // The lights work as a pair: with fewer than two, neither fades in.
        if (lights.Length > 1)
        {
            seq.Insert(0.1f, lights[0].FadeTo(1, 0.3f));
            seq.Insert(0.1f, lights[1].FadeTo(0.5f, 0.5f));
        }
        if (heroUnlockedTmp != null) seq.Insert(0.1f, heroUnlockedTmp.FadeTo(1, 0.5f));
        if (ribbonCg != null)
        {
            seq.Insert(0.1f, ribbonCg.Node.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack));
            seq.Insert(0.1f, ribbonCg.FadeTo(1, 0.2f));
        }
        seq.InsertCallback(0.33f, () => Entrance(id, offset));
        seq.InsertCallback(0.55f, () => GlowsAndLoops(rewards.Count > 0));
        if (rewards.Count > 0) seq.InsertCallback(0.6f, () => RewardTiles(rewards));
        seq.InsertCallback(1.0f, () => closeGo?.SetActive(true));
    }

    private void Entrance(string id, Vector2 offset)
    {
        if (characterParent == null) return;
        // The figure starts at its final X but at Y -500, so the move to the offset runs straight
        // along Y.
        _skeleton = HeroFigure.Build(characterParent, id, new Vector2(offset.X, -500), 1.6f);
        _skeleton.SetAnimation(0, "idle", true);
        // The move acts on the puppet's parent node, not on the puppet's own, so that parent must
        // exist.
        _skeleton.Node.Parent!.AnchorMoveTo(offset, 0.4f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        UiBus.PlaySound(Sound);
    }

    private void GlowsAndLoops(bool hasRewards)
    {
        float[] fades = [0.5f, 0.2f, 0.4f, 0.6f];
        // The loop ends at the shorter of the two arrays, so a popup with fewer than four glows
        // works and a fifth would get no fade.
        for (var i = 0; i < glows.Length && i < fades.Length; i++)
            glows[i].FadeTo(1, fades[i]).SetEase(Ease.OutBack).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        Vector2[] sizes = [new(1000, 1000), new(500, 1000), new(700, 900)];
        float[] times = [1f, 1.5f, 1.2f];
        // Only the first three glows change size, back and forth without end; the fourth turns
        // instead.
        for (var i = 0; i < glows.Length && i < sizes.Length; i++)
            glows[i].Node.SizeTo(sizes[i], times[i]).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        if (glows.Length > 3)
            glows[3].Node.RotateTo(180, 0.04f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true)
                .SetLink(Node, LinkBehaviour.KillOnDisable);
        tapToContinueTmp?.FadeTo(1, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        if (hasRewards && rewardsCg != null) rewardsCg.FadeTo(1, 0.2f).SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
    }

    private void RewardTiles(List<global::Meta.Reward> rewards)
    {
        if (rewardItemParent == null) return;
        // This sequence starts when the main one reaches 0.6 s, so its times count from there.
        // Tiles follow each other by 0.2 s: the third, k = 2, is inserted at 0.3 + 0.4 = 0.7 s,
        // about 1.3 s into the show.
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        for (var k = 0; k < rewards.Count; k++)
        {
            var item = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(rewards[k]), rewardItemParent);
            // Created inactive, so a tile waiting for its turn does not show ahead of it.
            item.Node.SetActive(false);
            item.Initialize(rewards[k]);
            _rewards.Add(item);
            seq.Insert(0.3f + 0.2f * k, item.Appear(0.5f, null));
        }
    }
}

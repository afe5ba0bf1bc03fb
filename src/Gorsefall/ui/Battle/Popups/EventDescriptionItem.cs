/*
 * Plays one step of an event's story as a sequence: the text is revealed first, then the stats,
 * rewards, relics and cards appear together at the moment it ends. Initialize hides all the
 * sections, then schedules a callback for each one that has both data and the nodes to show it.
 * The updateScroll callback runs when the text starts and after each section appears, so the owner
 * can follow the growing content.
 */
using System.Numerics;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;

namespace UI;

/// <summary>One step of an event's story: the text typed out, then what the step brought (stats, rewards, relics, cards).</summary>
public class EventDescriptionItem : Behaviour
{
    public const float RewardItemScale = 0.75f;

    /// <summary>
    /// Without its template the card or relic section is left out, even when the step brought some;
    /// rewards have a fallback template instead.
    /// </summary>
    public Func<Node>? unitInfoBaseTemplate;
    public Func<Node>? relicVisualTemplate;
    public Label? tmp;
    public Label? statsTmp;
    public Node? separator;
    public Node? rewardsParent, unitsParent, relicsParent;
    /// <summary>The reward tile template; the reward references' tile for the reward when unset.</summary>
    public Func<Reward, Func<Node>>? rewardItemTemplate;

    /// <summary>
    /// Null until Initialize has built the sequence.
    /// </summary>
    public Sequence? Sequence { get; private set; }

    public void Initialize(Action<float> updateScroll, string text, List<Reward>? rewards, List<Unit>? units, List<string>? stats, List<BaseRelic>? relics)
    {
        // Set before the text is assigned, so the full text does not flash up ahead of the reveal.
        if (tmp != null) tmp.MaxVisibleCharacters = 0;
        rewardsParent?.SetActive(false);
        unitsParent?.SetActive(false);
        relicsParent?.SetActive(false);
        statsTmp?.Node.SetActive(false);
        separator?.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(Node);
        if (tmp != null) tmp.Text = UIReferences.GetColorParsedString(text);

        var seq = Tweens.Sequence().SetLink(Node);
        seq.AppendCallback(() => updateScroll(0.2f));
        // CharacterCount is read here, so the text must already be assigned. Without a label an
        // equal pause keeps the later timing the same.
        if (tmp != null) seq.Append(tmp.VisibleCharactersTo(tmp.CharacterCount, 0.5f).SetEase(Ease.OutQuad));
        else seq.AppendInterval(0.5f);
        // The sequence is 0.5 long at this point. Inserting at this fixed time, rather than
        // appending, makes the sections appear at once and not one after another.
        var after = seq.Duration;

        // Set while the sequence is being built, not when it plays; the separator's callback at
        // the end reads the final value.
        var any = false;
        if (stats is { Count: > 0 } && statsTmp != null)
        {
            any = true;
            statsTmp.Text = string.Join("\n", stats);
            seq.InsertCallback(after, () =>
            {
                statsTmp.Node.SetActive(true);
                updateScroll(0.2f);
            });
        }
        if (rewards is { Count: > 0 } && rewardsParent != null)
        {
            any = true;
            seq.InsertCallback(after, () =>
            {
                rewardsParent.SetActive(true);
                foreach (var reward in rewards)
                {
                    var template = rewardItemTemplate?.Invoke(reward) ?? RewardItemReferences.GetRewardItemTemplate(reward);
                    var tile = Node.Instantiate(template, rewardsParent);
                    tile.GetBehaviour<RewardItem>()?.Initialize(reward);
                    tile.LocalScale = new Vector2(RewardItemScale, RewardItemScale);
                    tile.SizeDelta *= RewardItemScale;
                }
                updateScroll(0.2f);
            });
        }
        if (relics is { Count: > 0 } && relicsParent != null && relicVisualTemplate != null)
        {
            any = true;
            seq.InsertCallback(after, () =>
            {
                relicsParent.SetActive(true);
                foreach (var relic in relics) Node.Instantiate<RelicVisual>(relicVisualTemplate, relicsParent).Initialize(relic, null);
                updateScroll(0.2f);
            });
        }
        if (units is { Count: > 0 } && unitsParent != null && unitInfoBaseTemplate != null)
        {
            any = true;
            seq.InsertCallback(after, () =>
            {
                unitsParent.SetActive(true);
                foreach (var unit in units)
                {
                    var row = Node.Instantiate<UnitInfoBase>(unitInfoBaseTemplate, unitsParent);
                    row.Initialize(unit, false, null);
                    var n = row.Node;
                    // With all anchors on one point, SizeDelta is the card's real size, which the
                    // scaling below relies on.
                    n.AnchorMin = n.AnchorMax = n.Pivot = new Vector2(0.5f, 0.5f);
                    n.LocalScale = new Vector2(RewardItemScale, RewardItemScale);
                    // LocalScale shrinks what is drawn, while SizeDelta shrinks the space the card
                    // claims in the row: a 200 wide card takes 150. Scaling alone would leave gaps
                    // between the cards.
                    n.SizeDelta *= RewardItemScale;
                }
                updateScroll(0.2f);
            });
        }
        seq.InsertCallback(after, () => separator?.SetActive(any));
        Sequence = seq;
    }
}

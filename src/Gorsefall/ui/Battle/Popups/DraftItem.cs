using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One card offer of the draft popup: the card, its level, its rules text, the deck's copies by level and the ad marker.</summary>
public class DraftItem : Behaviour
{
    public UnitIcon? unitIcon;
    /// <summary>One marker per card level, showing how many copies the deck holds.</summary>
    public List<Node> deckRarityGos = new();
    public List<Label> deckRarityTexts = new();
    public CustomButton? button;
    public Image? cardBg, titleBg, innerBg;
    public Label? titleTmp, descTmp, rarityTmp;
    public Node? adBgGo, adIconGo;

    private Action<bool>? _clickAction;
    private bool _hasAd;
    private Sequence? _visualSeq;
    private IBoardUnit? _unit;

    /// <summary>Makes a live copy of this view beside it, showing the same card with the same pick (the draft tutorial's copy).</summary>
    public Func<DraftItem>? CloneFunc;

    public IBoardUnit? Unit => _unit;
    public bool HasAd => _hasAd;

    public void Initialize(IBoardUnit unit, bool hasAd, Action<bool> clickAction)
    {
        _unit = unit;
        var host = BattlePopups.Host;
        _visualSeq?.Kill();
        if (unit.Consumable && host?.Player?.GetRelics().TryGetRelic(RelicId.FermentingJar, out _) == true)
        {
            // The jar's level-up shows: the card one level lower first, then a swell into the real card.
            var lower = unit.Definition.GetUnit();
            lower.SetLevel(unit.GetRawLevel() - 1);
            UpdateVisuals(lower);
            var node = Node;
            _visualSeq = Tweens.Sequence().SetUpdate(true).SetLink(node, LinkBehaviour.KillOnDisable)
                .AppendInterval(0.1f)
                .Append(node.ScaleTo(1.05f, 0.2f).SetEase(Ease.OutSine))
                .AppendCallback(() => UpdateVisuals(unit))
                .Append(node.ScaleTo(1f, 0.2f).SetEase(Ease.InSine));
        }
        else UpdateVisuals(unit);

        ToggleAdGo(hasAd);
        button?.OverrideOnClick(OnClick);
        _clickAction = clickAction;

        var self = this;
        CloneFunc = () =>
        {
            var copyNode = Node.Instantiate(self.Node, self.Node.Parent, worldPositionStays: true);
            var copy = copyNode.GetBehaviour<DraftItem>()!;
            copy.Initialize(unit, hasAd, clickAction);
            return copy;
        };

        ShowDeckCopies(unit, host?.Player?.Deck);
    }

    private void ShowDeckCopies(IBoardUnit unit, Deck? deck)
    {
        foreach (var go in deckRarityGos) go.SetActive(false);
        if (deck == null) return;
        var counts = deck.GetUnitLevelCounts(unit);
        var highest = -1;
        foreach (var (level, count) in counts)
            if (count > 0 && level > highest) highest = level;
        for (var level = 0; level <= highest && level < deckRarityGos.Count; level++)
        {
            deckRarityGos[level].SetActive(true);
            if (level < deckRarityTexts.Count)
                deckRarityTexts[level].Text = counts.GetValueOrDefault(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void UpdateVisuals(IBoardUnit unit)
    {
        var level = unit.GetLevel();
        var card = unit as Unit;
        if (card != null) unitIcon?.Initialize(card, false, false);
        var color = PopupLook.LevelColor(level);
        if (titleTmp != null)
            titleTmp.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#{0}>LVL {1}</color> {2}",
                color.ToHexRgba(), level + 1, card?.Title ?? unit.ID);
        if (rarityTmp != null)
        {
            rarityTmp.Text = Language.GetRarityName(level);
            rarityTmp.Color = color;
        }
        if (cardBg != null) cardBg.Sprite = PopupLook.DraftBg(level);
        if (titleBg != null) titleBg.Sprite = PopupLook.DraftTitleBg(level);
        if (innerBg != null) innerBg.Sprite = PopupLook.DraftInnerBg(level);
        if (descTmp != null) descTmp.Text = card?.GetDescription() ?? "";
    }

    public void ToggleAdGo(bool active)
    {
        _hasAd = active;
        adBgGo?.SetActive(active);
        adIconGo?.SetActive(active);
    }

    /// <summary>An ad offer plays the "activeCardSelect" rewarded ad first; a failed or missing ad picks nothing.</summary>
    public void OnClick()
    {
        if (_hasAd)
        {
            var host = BattlePopups.Host;
            host?.TryShowRewarded(DraftPopup.RewardedPlacement, () =>
            {
                ToggleAdGo(false);
                _clickAction?.Invoke(true);
            }, null);
            return;
        }
        _clickAction?.Invoke(false);
    }

    public CustomButton? GetButton() => button;

    /// <summary>The card icon flies into the deck icon while the popup fades; <paramref name="action"/> runs when it lands.</summary>
    public void GoToDeckAnimation(CanvasGroup? canvasGroup, Node? animationParent, Action action)
    {
        var icon = unitIcon?.Node ?? Node;
        if (animationParent != null && icon != Node) icon.SetParent(animationParent, worldPositionStays: true);
        var target = BattlePopups.Host?.DeckIconPosition ?? icon.Position;
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(icon);
        if (canvasGroup != null) seq.Insert(0, canvasGroup.FadeTo(0, 0.25f));
        seq.Insert(0, icon.MoveTo(target, 0.5f).SetEase(Ease.InBack));
        seq.Insert(0.3f, icon.ScaleTo(0.2f, 0.2f).SetEase(Ease.InSine));
        seq.OnComplete(() =>
        {
            icon.SetActive(false);
            action();
        });
    }
}

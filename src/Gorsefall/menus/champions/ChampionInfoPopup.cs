/*
 * Presents one champion and carries out equip, unequip and upgrade requests. Initialize fills in
 * what stays fixed for the champion and then calls UpdateState, which derives counts, costs,
 * bonuses and button states from ChampionData and BalanceData. Equip and unequip close the popup,
 * whereas a successful upgrade keeps it open, runs UpdateState again and plays a sequence with
 * input blocked. The button handlers act on the champion stored by Initialize and do nothing
 * before it.
 */
using System.Globalization;
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;
using RemoteSettings.Shop;
using Savables;

namespace UI.Meta;

/// <summary>A champion's details: rarity, bonuses, ability, copies and the upgrade, equip and unequip controls.</summary>
public class ChampionInfoPopup : CustomPopup, IChampionInfoPopup
{
    public const float OwnedHeight = 840, UnownedHeight = 575;

    public Node? rt;
    public Node? equipButton, unequipButton, foundGo;
    public TutorialReference? tutorialReference;
    public Image? championBg, iconBg, icon, rarityBg;
    public Label? titleTmp, amountTmp, goldAmountTmp, upgradeTitleTmp, rarityTmp, equippedTmp, ownedTmp, upgradeTmp, descTmp, descTitleTmp, levelTmp, pvpBonusMaxHpTmp;
    public Image? amountSlider;
    public Node? equipNotificationGo, upgradeNotificationGo, upgradeArrowGo;
    public CustomButton? upgradeButton;
    public Node? shineRt;

    private ChampionSetting? _championSetting;
    private Tween? _arrowTween;
    private Sequence? _upgradeSeq;

    public ChampionSetting? Champion => _championSetting;
    public bool IsUpgrading => _upgradeSeq is { IsActive: true };

    private static ChampionData Champions => SaveLoadManager.GetSavable<ChampionData>()!;
    private static ChampionConfig Config => RemoteConfigManager.GetConfig<ChampionConfig>() ?? new ChampionConfig();

    public void Initialize(ChampionSetting champion, bool forceHideUpgrade)
    {
        var id = champion.GetId();
        var owned = Champions.IsOwned(id);
        // The taller size makes room for the controls that only an owned champion shows.
        if (rt != null) rt.SizeDelta = new Vector2(rt.SizeDelta.X, owned ? OwnedHeight : UnownedHeight);
        // The caller can hide this section even for an owned champion.
        foundGo?.SetActive(owned && !forceHideUpgrade);
        _championSetting = champion;
        var equipped = Champions.IsChampionEquipped(id);
        // Only an owned champion can be equipped.
        equipButton?.SetActive(owned && !equipped);
        unequipButton?.SetActive(equipped);
        var refs = ChampionReferences.Instance;
        if (titleTmp != null) titleTmp.Text = champion.title;
        if (championBg != null) championBg.Sprite = refs.GetChampionInfoBg(champion.rarity);
        if (icon != null) icon.Sprite = UIReferences.Instance.GetIcon(champion.icon);
        if (iconBg != null) iconBg.Sprite = refs.GetIconBg(champion.rarity);
        if (rarityBg != null) rarityBg.Sprite = refs.GetInfoRarityBg(champion.rarity);
        if (rarityTmp != null) rarityTmp.Text = ChampionReferences.GetRarityName(champion.rarity);
        if (equippedTmp != null) equippedTmp.Text = "+" + Language.FormatNumber(Config.GetEquippedAp(champion.rarity) * 100, 2, true) + "% Damage";
        if (descTmp != null) descTmp.Text = GetDescription(champion);
        if (descTitleTmp != null)
            descTitleTmp.Text = champion.abilityType switch
            {
                ChampionAbilityType.Attack => "Attack Ability :",
                ChampionAbilityType.Buff => "Buff Ability :",
                ChampionAbilityType.Passive => "Passive Ability :",
                _ => "Ability :",
            };
        // Must come after the champion is stored, because UpdateState returns at once without one.
        UpdateState();
    }

    void IChampionInfoPopup.Initialize(Gameplay.Champions.IChampionSetting setting, bool forceHideUpgrade)
    {
        // A setting of any other type is ignored, leaving the popup as it was.
        if (setting is ChampionSetting champion) Initialize(champion, forceHideUpgrade);
    }

    public static string GetDescription(ChampionSetting champion)
    {
        var text = champion.GetUnit().GetDescription();
        if (champion.scalingAbility)
            text += "\n<color=#" + UIReferences.Instance.TextHighlightColorGreen.ToHexRgba() + ">Gets stronger after each encounter</color>";
        return text;
    }

    /// <summary>
    /// Can be called again at any time after Initialize; the upgrade handler does so to show the
    /// new level and costs.
    /// </summary>
    public void UpdateState()
    {
        if (_championSetting == null) return;
        var champion = _championSetting;
        var id = champion.GetId();
        var held = Champions.GetChampionAmount(id);
        var needed = Champions.GetRequiredAmountToLevelUp(champion);
        if (amountTmp != null) amountTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, needed);
        // Holding 3 of 4 fills 0.75, and holding 9 of 4 is capped at 1. A requirement of zero
        // counts as full, which also avoids the division.
        if (amountSlider != null) amountSlider.FillAmount = needed > 0 ? Math.Min(1f, (float)held / needed) : 1f;
        if (goldAmountTmp != null) goldAmountTmp.Text = Language.FormatNumber(Champions.GetRequiredGoldToLevelUp(champion), 2, true);
        var can = Champions.CanLevelUpChampion(champion);
        var owned = Champions.IsOwned(id);
        // Marks the equip button only when pressing it could help: owned, not yet equipped, and a
        // slot is free.
        equipNotificationGo?.SetActive(owned && Champions.HasFreeSlot() && !Champions.IsChampionEquipped(id));
        upgradeNotificationGo?.SetActive(can);
        // The bonus gained per level, read once at level 0. With a step of 0.02 and level 3, the
        // owned text shows 6% and the upgrade text 2%.
        var step = Config.GetOwnedAp(champion.rarity, 0);
        var level = Champions.GetChampionLevel(id);
        if (ownedTmp != null) ownedTmp.Text = "+" + Language.FormatNumber(step * 100 * level, 2, true) + "% Damage";
        if (upgradeTmp != null) upgradeTmp.Text = "+" + Language.FormatNumber(step * 100, 2, true) + "%";
        // Stored levels start at 0, so level 0 is shown as Level 1 while its owned bonus is still
        // 0%.
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level + 1);
        if (pvpBonusMaxHpTmp != null)
            pvpBonusMaxHpTmp.Text = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>+{1}</color> Max HP",
                UIReferences.Instance.TextHighlightColor.ToHexRgba(), ChampionData.GetPvpMaxHpBonus(champion.rarity, level));

        // Tests the copies alone, apart from the gold, so that a lack of gold can be told from a
        // lack of copies.
        var enoughCopies = SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(champion.BalanceType) >= needed;
        upgradeArrowGo?.SetActive(can);
        // The bobbing tween is started once and kept; later updates only switch the arrow's
        // visibility.
        if (can && _arrowTween == null && upgradeArrowGo != null) _arrowTween = ChampionItem.Bob(upgradeArrowGo);
        var look = can || enoughCopies ? CustomTmp.ColorPreset.WhiteWithGreenUnderlay : CustomTmp.ColorPreset.White;
        if (goldAmountTmp != null) CustomTmp.SetColor(goldAmountTmp, look);
        if (upgradeTitleTmp != null) CustomTmp.SetColor(upgradeTitleTmp, look);
        // Stays enabled when only gold is missing, so that a press can reach the toast in
        // OnUpgradePressed.
        upgradeButton?.ToggleDisabled(!can && !enoughCopies);
    }

    public void OnEquipPressed()
    {
        if (_championSetting == null) return;
        Champions.TryEquipChampion(_championSetting.GetId());
        // Closes whether or not the equip attempt succeeded.
        Close();
    }

    public void OnUnequipPressed()
    {
        if (_championSetting == null) return;
        Champions.TryUnequipChampion(_championSetting.GetId());
        Close();
    }

    public void OnUpgradePressed()
    {
        if (_championSetting == null) return;
        var champion = _championSetting;
        if (!Champions.TryLevelUpChampion(champion.GetId()))
        {
            // The toast appears only when the copies suffice, which leaves gold as the missing
            // part; a lack of copies gives no message.
            var held = SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(champion.BalanceType);
            if (held >= Champions.GetRequiredAmountToLevelUp(champion)) UiBus.Notify(ObserverEvent.UI.OnToast, "Not enough Gold");
            return;
        }
        // Input stays blocked until the sequence completes, so the button cannot be pressed again
        // midway.
        UiBus.Notify(ObserverEvent.Input.OnToggleBlock, true);
        UpdateState();
        // UpdateState has just set the bar to its value after the upgrade. That value is kept as
        // the target, and the bar restarts from empty to fill up to it.
        var v = amountSlider?.FillAmount ?? 0;
        if (amountSlider != null) amountSlider.FillAmount = 0;
        if (shineRt != null) shineRt.AnchoredPosition = new Vector2(-820, 0);
        _upgradeSeq?.Kill();
        var body = rt ?? Node;
        // Disabling the popup completes the sequence instead of just dropping it, so OnComplete
        // still runs and releases the input block.
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.CompleteAndKillOnDisable);
        seq.Append(body.ScaleTo(1.1f, 0.3f).SetEase(Ease.OutSine));
        if (shineRt != null) seq.Append(shineRt.AnchorMoveTo(new Vector2(1170, 0), 0.5f));
        else seq.AppendInterval(0.5f);
        if (amountSlider != null)
        {
            var bar = amountSlider;
            seq.Insert(0.3f, Tweens.To(() => bar.FillAmount, f => bar.FillAmount = f, v, 0.3f));
        }
        // Inserted at 0.3 s, when the growth ends, so the body shrinks back while the shine passes
        // and the bar fills.
        seq.Insert(0.3f, body.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack));
        seq.OnComplete(() => UiBus.Notify(ObserverEvent.Input.OnToggleBlock, false));
        _upgradeSeq = seq;
    }
}

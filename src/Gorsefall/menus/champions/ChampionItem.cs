/*
 * Fills a champion tile from its setting and the saved champion data, then keeps it current from
 * events while the tile is enabled. Initialize must come first: until it stores a setting, the
 * update methods return at once. Slot, level and balance events lead to UpdateNotification, which
 * sets the upgrade arrow and the badge, while UpdateLevel redraws level and copies. The shine is a
 * cycle in which Shine schedules its own next pass, and disabling the tile kills both the sweep
 * and the wait.
 */
using System.Globalization;
using System.Numerics;
using Gameplay;
using Gameplay.Champions;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>A champion tile: owned or not-owned face, level, copies bar, equipped mark, badge and upgrade arrow; S-Grade tiles shine.</summary>
public class ChampionItem : Behaviour
{
    public Image? bg, iconBg, notFoundIconBg, icon, notFoundIcon;
    public Label? nameTmp, levelTmp, amountTmp;
    public Image? slider;
    public Node? foundGo, notFoundGo, equippedGo, notificationGo, upgradeArrowGo;
    public Image? shineImage;
    public Node? shinePivotRt;
    public CustomButton? button;

    public Action? OnClickAction;
    private ChampionSetting? _championSetting;
    private Sequence? _shineSequence;
    private Tween? _arrowTween, _shineDelay;
    private BalanceData? _balance;

    /// <summary>
    /// True in the pause between two sweeps as well as during one, since the sequence and the
    /// delayed call take turns.
    /// </summary>
    public bool IsShining => _shineSequence is { IsActive: true } || _shineDelay is { IsActive: true };

    private static ChampionData Champions => SaveLoadManager.GetSavable<ChampionData>()!;

    protected override void OnEnable()
    {
        UiBus.Subscribe<int, string>(ObserverEvent.Champion.OnEquipped, OnSlotChanged);
        UiBus.Subscribe<int, string>(ObserverEvent.Champion.OnUnequipped, OnSlotChanged);
        UiBus.Subscribe<string>(ObserverEvent.Champion.OnChampionLevelUp, OnLevelUp);
        // The instance is kept in a field so that OnDisable takes the handler off the same object
        // it was added to.
        _balance = SaveLoadManager.GetSavable<BalanceData>();
        if (_balance != null) _balance.OnBalanceChanged += OnBalanceChanged;
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<int, string>(ObserverEvent.Champion.OnEquipped, OnSlotChanged);
        UiBus.Unsubscribe<int, string>(ObserverEvent.Champion.OnUnequipped, OnSlotChanged);
        UiBus.Unsubscribe<string>(ObserverEvent.Champion.OnChampionLevelUp, OnLevelUp);
        if (_balance != null) _balance.OnBalanceChanged -= OnBalanceChanged;
        _balance = null;
        _shineDelay?.Kill();
        _shineSequence?.Kill();
    }

    /// <summary>
    /// Both arguments are ignored because a change in one slot can alter whether a free slot
    /// exists, and with it the badge on tiles of other champions.
    /// </summary>
    private void OnSlotChanged(int slot, string id) => UpdateNotification();

    private void OnLevelUp(string id)
    {
        // The event is sent for whichever champion levelled, so a tile reacts only to its own id.
        if (_championSetting == null || id != _championSetting.GetId()) return;
        UpdateLevel();
        UpdateNotification();
    }

    private void OnBalanceChanged(BalanceType type, double amount)
    {
        if (_championSetting != null && (type == BalanceType.Gold || type == _championSetting.BalanceType)) UpdateNotification();
    }

    public void Initialize(ChampionSetting championSetting, Action? openInfoPopupAction)
    {
        OnClickAction = openInfoPopupAction;
        _championSetting = championSetting;
        var refs = ChampionReferences.Instance;
        if (nameTmp != null) nameTmp.Text = championSetting.title;
        var sprite = UIReferences.Instance.GetIcon(championSetting.icon);
        if (icon != null) icon.Sprite = sprite;
        if (notFoundIcon != null) notFoundIcon.Sprite = sprite;
        if (bg != null) bg.Sprite = refs.GetCardBg(championSetting.rarity);
        if (iconBg != null) iconBg.Sprite = refs.GetIconBg(championSetting.rarity);
        if (notFoundIconBg != null) notFoundIconBg.Sprite = refs.GetIconBg(championSetting.rarity);
        var owned = Champions.IsOwned(championSetting.GetId());
        foundGo?.SetActive(owned);
        notFoundGo?.SetActive(!owned);
        UpdateLevel();
        UpdateNotification();
        if (championSetting.rarity != ChampionRarity.Rarity4) return;
        shinePivotRt?.SetActive(true);
        Shine();
    }

    public ChampionSetting? GetChampion() => _championSetting;

    public void OnClick() => OnClickAction?.Invoke();

    public void ToggleEquipped(bool equipped) => equippedGo?.SetActive(equipped);

    public void UpdateLevel()
    {
        if (_championSetting == null) return;
        var id = _championSetting.GetId();
        var held = Champions.GetChampionAmount(id);
        var needed = Champions.GetRequiredAmountToLevelUp(_championSetting);
        // The stored level counts from 0, so a saved 0 reads "Level 1".
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", Champions.GetChampionLevel(id) + 1);
        if (amountTmp != null) amountTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, needed);
        // Holding 3 of 10 fills 0.3, and 14 of 10 is capped at 1. A requirement of zero or less
        // shows a full bar and avoids the division.
        if (slider != null) slider.FillAmount = needed > 0 ? Math.Min(1f, (float)held / needed) : 1f;
    }

    public void UpdateNotification()
    {
        if (_championSetting == null) return;
        var id = _championSetting.GetId();
        var can = Champions.CanLevelUpChampion(_championSetting);
        upgradeArrowGo?.SetActive(can);
        if (can && _arrowTween == null && upgradeArrowGo != null)
            _arrowTween = Bob(upgradeArrowGo);
        // The badge needs three things together: an owned champion, a free slot, and the champion
        // not already equipped.
        notificationGo?.SetActive(Champions.IsOwned(id) && Champions.HasFreeSlot() && !Champions.IsChampionEquipped(id));
    }

    /// <summary>The upgrade arrow's endless bob, completed and killed when the arrow hides.</summary>
    public static Tween Bob(Node arrow) =>
        arrow.LocalMoveYTo(-5, 0.4f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .SetLink(arrow, LinkBehaviour.CompleteAndKillOnDisable);

    public void Shine()
    {
        if (shinePivotRt == null || shineImage == null) return;
        shinePivotRt.LocalRotation = 44;
        // Each pass puts the image back at -240, because the previous sweep left it at 300.
        shineImage.Node.AnchoredPosition = new Vector2(-240, 0);
        _shineSequence?.Kill();
        // The move and the turn start together, so a sweep lasts 0.8 s, the longer of the two. Two
        // unscaled seconds later Shine runs again, giving a cycle of 2.8 s.
        _shineSequence = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable)
            .Append(shineImage.Node.AnchorMoveXTo(300, 0.8f).SetEase(Ease.InOutSine))
            .Join(shinePivotRt.RotateTo(33, 0.6f))
            .OnComplete(() => _shineDelay = Tweens.DelayedCall(2f, Shine, unscaled: true).SetLink(Node, LinkBehaviour.KillOnDisable));
    }
}

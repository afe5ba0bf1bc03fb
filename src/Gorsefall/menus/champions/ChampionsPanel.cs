/*
 * Builds a tile for each champion setting under an owned or an unowned parent, and mirrors the
 * equipped ids into a row of slot tiles. Start runs Initialize, which fills the dictionary that
 * OnEquipped and OnUnequipped look up by id. A tap outside replace mode records the champion and
 * opens its info popup. If a no-slot event follows, ToggleReplace offers that recorded champion
 * for a swap, and a tap on an equipped champion then asks ChampionData to replace it. An equipped
 * event ends the mode again.
 */
using System.Globalization;
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;
using RemoteSettings.Shop;
using Savables;

namespace UI.Meta;

/// <summary>
/// The champion collection: owned and not-owned tiles, the equip slots with their locks, and a replace mode for
/// when every open slot is full, in which the player picks the equipped champion to swap out (or backs out).
/// </summary>
public class ChampionsPanel : Panel
{
    public Node? scrollView, ownedChampionItemParent, unownedChampionItemParent;
    public Func<Node>? championItemTemplate;
    public PopupTemplate? championInfoPopupTemplate;
    public ChampionItem[] equippedChampions = [];
    public Image[] equippedBgs = [];
    public Sprite? defaultEquippedBg, replaceEquippedBg;
    public ChampionItem? replaceChampionItem;
    public CanvasGroup? championReplaceFader;
    public Label? foundTmp;
    public Node[] slotLockObjs = [];
    public Label[] slotLockTmps = [];

    private bool _isReplacing;
    /// <summary>
    /// The champion that would go in on a swap; taps made in replace mode leave it unchanged.
    /// </summary>
    private string? _lastPressedChampionId;
    private readonly Dictionary<string, (ChampionSetting Champion, ChampionItem Item)> _championDict = new(StringComparer.Ordinal);
    private List<ChampionSetting> _champions = new();

    public bool IsReplacing => _isReplacing;
    public IReadOnlyDictionary<string, (ChampionSetting Champion, ChampionItem Item)> Tiles => _championDict;

    private static ChampionData Champions => SaveLoadManager.GetSavable<ChampionData>()!;

    protected override void OnEnable()
    {
        UiBus.Subscribe<int, string>(ObserverEvent.Champion.OnEquipped, OnEquippedEvent);
        UiBus.Subscribe<int, string>(ObserverEvent.Champion.OnUnequipped, OnUnequipped);
        UiBus.Subscribe(ObserverEvent.Champion.OnNoSlot, OnNoSlot);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<int, string>(ObserverEvent.Champion.OnEquipped, OnEquippedEvent);
        UiBus.Unsubscribe<int, string>(ObserverEvent.Champion.OnUnequipped, OnUnequipped);
        UiBus.Unsubscribe(ObserverEvent.Champion.OnNoSlot, OnNoSlot);
    }

    private void OnEquippedEvent(int slot, string id) => OnEquipped(slot, id, false);

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (foundTmp != null) foundTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Champions.GetOwnedCount(), Champions.TotalCount());
        // Stable: champions of one rarity keep the record's order.
        _champions = Champions.GetChampionSettings().OfType<ChampionSetting>().OrderByDescending(c => c.GetPriority()).ToList();
        if (championItemTemplate != null)
            foreach (var champion in _champions)
            {
                var parent = Champions.IsOwned(champion.GetId()) ? ownedChampionItemParent : unownedChampionItemParent;
                var item = Node.Instantiate<ChampionItem>(championItemTemplate, parent ?? Node);
                var pressed = champion;
                item.Initialize(champion, () => OnChampionPressed(pressed));
                _championDict[champion.GetId()] = (champion, item);
            }
        var equipped = Champions.EquippedChampionIds;
        // Runs after the tile loop because OnEquipped ignores ids missing from the dictionary.
        // Null or empty entries are skipped as free slots.
        for (var s = 0; s < equipped.Length; s++)
            if (!string.IsNullOrEmpty(equipped[s])) OnEquipped(s, equipped[s]!, true);
        UpdateSlotLocks();
    }

    /// <summary>
    /// Returns the first owned, unequipped tile in the dictionary's enumeration order, or null when
    /// there is none.
    /// </summary>
    public ChampionItem? GetNonEquippedChampionItem()
    {
        foreach (var (id, entry) in _championDict)
            if (Champions.IsOwned(id) && !Champions.IsChampionEquipped(id)) return entry.Item;
        return null;
    }

    public void UpdateSlotLocks()
    {
        var n = Champions.GetUnlockedSlotCount();
        var counts = (RemoteConfigManager.GetConfig<ChampionConfig>() ?? new ChampionConfig()).SlotUnlockChampionCounts;
        for (var k = 0; k < slotLockObjs.Length; k++)
        {
            // Slot indexes count from 0: with 2 slots unlocked, locks 0 and 1 are hidden and lock
            // 2 onwards shows. Its text gives the champions owned against the count configured for
            // that index.
            var locked = k >= n;
            slotLockObjs[k].SetActive(locked);
            if (locked && k < slotLockTmps.Length)
                slotLockTmps[k].Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Champions.GetOwnedCount(), counts.GetValueOrDefault(k));
        }
    }

    /// <summary>
    /// Shows a champion in a slot tile and marks its collection tile. An out-of-range slot or an
    /// unknown id changes nothing. With initialize true the pop from 1.5 to normal size is skipped,
    /// so the first fill of the panel does not animate.
    /// </summary>
    public void OnEquipped(int slot, string id, bool initialize)
    {
        if (slot < 0 || slot >= equippedChampions.Length || !_championDict.TryGetValue(id, out var entry)) return;
        var tile = equippedChampions[slot];
        var champion = entry.Champion;
        tile.Initialize(champion, () => OnChampionPressed(champion));
        if (!initialize)
        {
            tile.Node.LocalScale = new Vector2(1.5f, 1.5f);
            tile.Node.ScaleTo(1f, 0.2f).SetEase(Ease.OutQuart).SetLink(Node, LinkBehaviour.KillOnDisable);
        }
        tile.Node.SetActive(true);
        entry.Item.ToggleEquipped(true);
        ToggleReplace(false);
    }

    public void OnUnequipped(int slot, string id)
    {
        // The slot tile and the collection mark are handled separately, so an unknown id still
        // empties the slot.
        if (slot >= 0 && slot < equippedChampions.Length) equippedChampions[slot].Node.SetActive(false);
        if (_championDict.TryGetValue(id, out var entry)) entry.Item.ToggleEquipped(false);
    }

    public void OnNoSlot() => ToggleReplace(true);

    public void ToggleReplace(bool replacing)
    {
        if (replacing == _isReplacing) return;
        // Replace mode needs the champion waiting to go in.
        if (replacing && !CanReplaceWith(_lastPressedChampionId)) return;
        if (championReplaceFader != null)
        {
            championReplaceFader.BlocksRaycasts = replacing;
            championReplaceFader.Interactable = replacing;
            championReplaceFader.Node.SetActive(replacing);
        }
        // The waiting tile gets no click action, so tapping it does nothing.
        if (replacing && replaceChampionItem != null && Champions.GetChampionSetting(_lastPressedChampionId!) is ChampionSetting waiting)
            replaceChampionItem.Initialize(waiting, null);
        var sprite = replacing ? replaceEquippedBg : defaultEquippedBg;
        var unlocked = Champions.GetUnlockedSlotCount();
        // With 3 slots unlocked, backgrounds 0 to 2 change and those of locked slots keep their
        // sprite.
        for (var i = 0; i < equippedBgs.Length && i < unlocked; i++) equippedBgs[i].Sprite = sprite;
        scrollView?.SetActive(!replacing);
        _isReplacing = replacing;
    }

    /// <summary>
    /// The champion must be owned and not in a slot already; a null or empty id fails before any
    /// lookup.
    /// </summary>
    private static bool CanReplaceWith(string? id) =>
        !string.IsNullOrEmpty(id) && Champions.IsOwned(id) && !Champions.IsChampionEquipped(id);

    /// <summary>Leaves replace mode without swapping anything.</summary>
    public void CancelReplace() => ToggleReplace(false);

    public void OnChampionPressed(ChampionSetting champion)
    {
        if (_isReplacing)
        {
            // Tapping a champion that is not equipped backs out of the mode, and so does any tap
            // once the waiting champion no longer qualifies.
            if (!CanReplaceWith(_lastPressedChampionId) || !Champions.IsChampionEquipped(champion.GetId()))
            {
                ToggleReplace(false);
                return;
            }
            // The first id leaves and the second takes its place. The mode is not ended here; that
            // happens when OnEquipped handles the equipped event.
            Champions.TryReplaceChampion(champion.GetId(), _lastPressedChampionId!);
            return;
        }
        // Recorded before the popup check, because a later no-slot event carries no id and relies
        // on this one.
        _lastPressedChampionId = champion.GetId();
        if (championInfoPopupTemplate == null || PopupManager.Instance is not { } popups) return;
        ((ChampionInfoPopup)popups.OpenPopup(championInfoPopupTemplate)).Initialize(champion, false);
    }
}

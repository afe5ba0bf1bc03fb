/*
 * Keeps which champions the player owns, their levels and which are equipped, and derives AP
 * bonuses, costs and random draws from that. OnEveryLoad has to run first: it subscribes to the
 * wallet, builds the lookups from the champion definitions and repairs the saved slots. Champion
 * copies then arrive as balances, where OnBalanceChanged turns the first into ownership and
 * TryLevelUpChampion spends later ones together with gold. Changes to levels or single slots
 * notify the Bus, recompute power and mark the data dirty.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Gameplay.Champions;
using Meta;
using Meta.Chests;
using Objective;
using ObserverSystem;
using RemoteSettings.Shop;

namespace Savables;

/// <summary>Champion ownership, levels and the four equip slots. Ownership follows the balances: the
/// first copy of a champion's balance turns into ownership at level 0.</summary>
public class ChampionData : Savable
{
    public const int SlotCount = 4;

    /// <summary>
    /// Keyed by champion id, which is the name of its BalanceType member. The presence of a key
    /// means ownership, so a value of 0 is an owned champion at its first level.
    /// </summary>
    [JsonInclude] private Dictionary<string, int> _ownedChampionLevels = new();
    /// <summary>
    /// Indexed by slot; null or an empty string marks a free slot.
    /// </summary>
    [JsonInclude] private string?[] _equippedChampionIds = new string?[SlotCount];
    /// <summary>
    /// Maps a champion id to its asset name, from which GetChampionSetting builds the resource
    /// path.
    /// </summary>
    [JsonIgnore] private Dictionary<string, string> _idToName = new();
    [JsonIgnore] private Dictionary<ChampionRarity, List<BalanceType>> _rarityBalanceTypeDict = new();
    /// <summary>
    /// Remembers which wallet instance holds the handler, so the next load can detach from that one
    /// even if the wallet has been replaced.
    /// </summary>
    [JsonIgnore] private BalanceData? _subscribedBalance;

    /// <summary>Loads one champion definition by resource path; the battle model replaces it with its card settings.</summary>
    public static Func<string, IChampionSetting?> SettingLoader { get; set; } = path => ContentLoader.Load<ChampionDefinition>(path);

    /// <summary>Lists the definitions of the "Champions" folder as (asset name, definition).</summary>
    public static Func<IEnumerable<(string Name, IChampionSetting Setting)>> SettingLister { get; set; } =
        () => ContentLoader.LoadAll<ChampionDefinition>("Champions").Select(e => (e.Name, (IChampionSetting)e.Asset));

    [JsonIgnore] public string?[] EquippedChampionIds => _equippedChampionIds;

    private static ChampionConfig Config => RemoteConfigManager.GetConfig<ChampionConfig>() ?? new ChampionConfig();

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        var balance = SaveLoadManager.GetSavable<BalanceData>();
        // Detaching before attaching keeps one subscription per load; otherwise repeated loads
        // would stack handlers on the same wallet.
        if (_subscribedBalance != null) _subscribedBalance.OnBalanceChanged -= OnBalanceChanged;
        _subscribedBalance = balance;
        if (balance != null) balance.OnBalanceChanged += OnBalanceChanged;

        _idToName = new Dictionary<string, string>();
        _rarityBalanceTypeDict = new Dictionary<ChampionRarity, List<BalanceType>>();
        foreach (var (name, setting) in SettingLister())
        {
            if (!_rarityBalanceTypeDict.TryGetValue(setting.Rarity, out var list))
                _rarityBalanceTypeDict[setting.Rarity] = list = new List<BalanceType>();
            // Draws pick by position in this list, so a type listed twice would come up twice as
            // often.
            if (list.Contains(setting.BalanceType))
                Log.Error("Duplicate balance types in rarity: " + setting.Rarity + " " + setting.BalanceType);
            else
                list.Add(setting.BalanceType);
            if (!_idToName.TryAdd(setting.GetId(), name)) Log.Error("Duplicate champion ids: " + setting.GetId());
        }

        if (_equippedChampionIds == null || _equippedChampionIds.Length != SlotCount)
        {
            // Fits a saved array of another length to SlotCount: six saved slots keep the first
            // four, two saved slots gain two empty ones.
            var old = _equippedChampionIds ?? [];
            _equippedChampionIds = new string?[SlotCount];
            Array.Copy(old, _equippedChampionIds, Math.Min(old.Length, SlotCount));
        }
        foreach (var id in _ownedChampionLevels.Keys.Where(id => !_idToName.ContainsKey(id)))
            Log.Error($"Owned champion '{id}' has no definition in the content; it adds no power");
        // Needs the loaded ownership only, and counts owned champions without a definition too.
        var unlocked = GetUnlockedSlotCount();
        for (var i = 0; i < SlotCount; i++)
        {
            var id = _equippedChampionIds[i];
            if (string.IsNullOrEmpty(id)) continue;
            // An id without a definition has to go, because GetEquippedApBonus looks up each
            // equipped id and GetChampionSetting throws on an unknown one.
            if (!_idToName.ContainsKey(id) || i >= unlocked)
            {
                _equippedChampionIds[i] = null;
            }
            else if (Array.IndexOf(_equippedChampionIds, id) < i)
            {
                // One champion holds one corner: a second slot would count its power twice.
                Log.Error($"Champion '{id}' was saved in two equip slots; slot {i} is emptied");
                // The first slot wins: for A, B, A the search finds A at index 0, which is below
                // 2, so slot 2 is emptied.
                _equippedChampionIds[i] = null;
                SetDirty();
            }
        }
    }

    // Owned champions whose definition the content still has; the others are logged at load and skipped.
    private IEnumerable<string> DefinedOwnedIds => _ownedChampionLevels.Keys.Where(_idToName.ContainsKey);

    public int GetEquippedChampionCount() => _equippedChampionIds.Count(id => !string.IsNullOrEmpty(id));

    /// <summary>
    /// Counts the slots opened by the number of owned champions. With the default table and 6
    /// owned, slots 0, 1 and 2 pass and raise the count to 1, 2, 3, while slot 3 needs 9. The sum
    /// relies on the table listing slots in ascending order. A longer table can yield more than
    /// SlotCount, so callers also check that bound.
    /// </summary>
    public int GetUnlockedSlotCount()
    {
        var owned = GetOwnedCount();
        var count = 0;
        foreach (var (slot, needed) in Config.SlotUnlockChampionCounts)
            if (needed <= owned) count = Math.Max(count, slot) + 1;
        return count;
    }

    /// <summary>
    /// Adds up all owned champions, equipped or not, scaled by level. Ids without a definition are
    /// left out, as looking them up would throw.
    /// </summary>
    public double GetOwnedApBonus()
    {
        var config = Config;
        var total = 0.0;
        foreach (var id in DefinedOwnedIds)
            total += config.GetOwnedAp(GetChampionSetting(id).Rarity, _ownedChampionLevels[id]);
        return total;
    }

    /// <summary>The AP that the equipped champions add.</summary>
    public double GetEquippedApBonus()
    {
        // Depends on rarity only; the champion's level does not enter here.
        var config = Config;
        var total = 0.0;
        foreach (var id in _equippedChampionIds)
            if (!string.IsNullOrEmpty(id)) total += config.GetEquippedAp(GetChampionSetting(id).Rarity);
        return total;
    }

    /// <summary>
    /// Never returns null: an unknown id and a definition that fails to load both end in the logged
    /// exception. Code that walks saved ids should go through DefinedOwnedIds first.
    /// </summary>
    public IChampionSetting GetChampionSetting(string id)
    {
        IChampionSetting? setting = null;
        if (_idToName.TryGetValue(id, out var name)) setting = SettingLoader("Champions/" + name);
        if (setting != null) return setting;
        Log.Error("No champion found with id " + id);
        throw new InvalidOperationException("Exception: No champion found with id " + id);
    }

    public List<IChampionSetting> GetChampionSettings() => _idToName.Keys.Select(GetChampionSetting).ToList();

    public int GetOwnedCount() => _ownedChampionLevels.Count;

    public int TotalCount() => _idToName.Count;

    public bool IsOwned(string id) => _ownedChampionLevels.ContainsKey(id);

    public bool IsChampionEquipped(string id) => Array.IndexOf(_equippedChampionIds, id) >= 0;

    /// <summary>
    /// Gives 0 for an unowned champion as well as for level 0; IsOwned tells them apart.
    /// </summary>
    public int GetChampionLevel(string id) => _ownedChampionLevels.GetValueOrDefault(id);

    public int GetChampionAmount(string id)
    {
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        // The wallet stores doubles, so the count is rounded, with halves going to the even
        // number: 2.5 becomes 2 and 3.5 becomes 4.
        return (int)Math.Round(balance.GetBalance(GetChampionSetting(id).BalanceType), MidpointRounding.ToEven);
    }

    public int GetRequiredAmountToLevelUp(IChampionSetting setting) =>
        Config.GetChampionUpgradeCost(setting.Rarity, GetChampionLevel(setting.GetId()));

    public double GetRequiredGoldToLevelUp(IChampionSetting setting) =>
        Config.GetChampionUpgradeGoldCost(setting.Rarity, GetChampionLevel(setting.GetId()));

    public bool CanLevelUpChampion(IChampionSetting setting)
    {
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        return balance.GetBalance(setting.BalanceType) >= GetRequiredAmountToLevelUp(setting)
               && balance.GetBalance(BalanceType.Gold) >= GetRequiredGoldToLevelUp(setting);
    }

    public bool HasFreeSlot()
    {
        var unlocked = GetUnlockedSlotCount();
        // Both bounds are needed, since the configured slot count may exceed the array.
        for (var i = 0; i < unlocked && i < SlotCount; i++)
            if (string.IsNullOrEmpty(_equippedChampionIds[i])) return true;
        return false;
    }

    public bool HasUnequippedChampion() => DefinedOwnedIds.Any(id => !IsChampionEquipped(id));

    public bool CanLevelUpAnyChampion() => DefinedOwnedIds.Any(id => CanLevelUpChampion(GetChampionSetting(id)));

    public bool HasAnyNotification() => (HasFreeSlot() && HasUnequippedChampion()) || CanLevelUpAnyChampion();

    public static double GetPvpMaxHpBonus(ChampionRarity rarity, int level)
    {
        double baseBonus = rarity switch
        {
            ChampionRarity.Rarity1 => 200,
            ChampionRarity.Rarity2 => 400,
            ChampionRarity.Rarity3 => 600,
            ChampionRarity.Rarity4 => 900,
            _ => 0,
        };
        // Each level adds a flat 50 at any rarity: Rarity3 at level 4 gives 600 + 200 = 800.
        return baseBonus + 50 * level;
    }

    /// <summary>
    /// Checks ownership and both balances before spending anything, and returns false when the
    /// level did not rise.
    /// </summary>
    public bool TryLevelUpChampion(string id)
    {
        if (!IsOwned(id)) return false;
        var setting = GetChampionSetting(id);
        if (!CanLevelUpChampion(setting)) return false;
        // Both costs are read before the level is raised, because they are looked up by the
        // current level.
        var copies = GetRequiredAmountToLevelUp(setting);
        var gold = GetRequiredGoldToLevelUp(setting);
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        if (!balance.TrySpend(setting.BalanceType, copies)) return false;
        if (!balance.TrySpend(BalanceType.Gold, gold)) return false;
        var level = _ownedChampionLevels[id] + 1;
        // Stored before the notification and the power recompute, so both see the new level.
        _ownedChampionLevels[id] = level;
        Bus.Notify(ObserverEvent.Champion.OnChampionLevelUp, id);
        var power = RecomputePower();
        SetDirty();
        Log.Info($"[PROGRESS]Champion {id} upgraded to lvl {level}. Power: {power}");
        return true;
    }

    public void LevelUpAllChampions()
    {
        // Copies the ids first, since levelling writes to the dictionary that DefinedOwnedIds
        // enumerates. Each champion is raised until its copies or the gold run out, so earlier
        // ones take the shared gold first.
        foreach (var id in DefinedOwnedIds.ToList())
            while (TryLevelUpChampion(id)) { }
    }

    public void TryEquipChampion(string id)
    {
        // An unowned or already equipped champion is ignored silently; OnNoSlot is raised only
        // when no unlocked slot is free.
        if (!IsOwned(id) || IsChampionEquipped(id)) return;
        var unlocked = GetUnlockedSlotCount();
        for (var slot = 0; slot < unlocked && slot < SlotCount; slot++)
        {
            if (!string.IsNullOrEmpty(_equippedChampionIds[slot])) continue;
            _equippedChampionIds[slot] = id;
            Bus.Notify(ObserverEvent.Champion.OnEquipped, slot, id);
            RecomputePower();
            // Reports the number of filled slots, not a step of 1.
            ObjectiveEventTracker.GainProgress(ObjectiveType.EquipXChampions, GetEquippedChampionCount());
            SetDirty();
            return;
        }
        Bus.Notify(ObserverEvent.Champion.OnNoSlot);
    }

    public void TryUnequipChampion(string id)
    {
        var slot = Array.IndexOf(_equippedChampionIds, id);
        if (slot < 0) return;
        _equippedChampionIds[slot] = null;
        Bus.Notify(ObserverEvent.Champion.OnUnequipped, slot, id);
        RecomputePower();
        SetDirty();
    }

    public void TryReplaceChampion(string equippedId, string newEquippedId)
    {
        var slot = Array.IndexOf(_equippedChampionIds, equippedId);
        // Refuses an id that already sits in another slot, but lets a champion replace itself,
        // which raises both events again.
        if (slot < 0 || (newEquippedId != equippedId && IsChampionEquipped(newEquippedId))) return;
        Bus.Notify(ObserverEvent.Champion.OnUnequipped, slot, equippedId);
        _equippedChampionIds[slot] = newEquippedId;
        Bus.Notify(ObserverEvent.Champion.OnEquipped, slot, newEquippedId);
        RecomputePower();
        SetDirty();
    }

    public void UnequipAllChampions()
    {
        for (var i = 0; i < SlotCount; i++) _equippedChampionIds[i] = null;
        SetDirty();
    }

    public void RearrangeEquippedChampions()
    {
        // Orders by rarity, highest first, and shuffles within each rarity. With three unlocked
        // slots, one Rarity4 and five Rarity2, slot 0 gets the Rarity4 and slots 1 and 2 get
        // random Rarity2 champions.
        var groups = DefinedOwnedIds
            .GroupBy(id => GetChampionSetting(id).Rarity)
            .OrderByDescending(g => g.Key)
            .Select(g => ListUtility.Shuffle(g.ToList()));
        var unlocked = GetUnlockedSlotCount();
        var slot = 0;
        foreach (var group in groups)
        {
            foreach (var id in group)
            {
                if (slot >= unlocked || slot >= SlotCount) return;
                _equippedChampionIds[slot] = id;
                Bus.Notify(ObserverEvent.Champion.OnEquipped, slot, id);
                slot++;
            }
        }
    }

    public BalanceType GetRandomChampBalanceType(ChampionRarity rarity, ChestData.ChampionForceType forceType)
    {
        if (forceType == ChestData.ChampionForceType.None)
        {
            // Draws from exactly this rarity, so at least one definition must exist for it; a
            // missing key throws.
            var all = _rarityBalanceTypeDict[rarity];
            return all[GlobalRandom.Source.Range(0, all.Count)];
        }
        var wantOwned = forceType == ChestData.ChampionForceType.ForceNonUnique;
        // Forced draws step down a rarity when no champion fits. If all Rarity3 champions are
        // owned and an unowned one is wanted, Rarity2 is tried, then Rarity1.
        for (var r = (int)rarity; r >= (int)ChampionRarity.Rarity1; r--)
        {
            if (!_rarityBalanceTypeDict.TryGetValue((ChampionRarity)r, out var types)) continue;
            // Works because a champion's id equals its balance type's name.
            var candidates = types.Where(t => IsOwned(t.ToString()) == wantOwned).ToList();
            if (candidates.Count > 0) return candidates[GlobalRandom.Source.Range(0, candidates.Count)];
        }
        // Reached when no rarity had a match; any Rarity1 champion is then returned, owned or not.
        var commons = _rarityBalanceTypeDict[ChampionRarity.Rarity1];
        return commons[GlobalRandom.Source.Range(0, commons.Count)];
    }

    /// <summary>The balance listener: the first copy of a champion becomes its ownership and is consumed.</summary>
    public void OnBalanceChanged(BalanceType type, double amount)
    {
        // Non-champion balances such as Gold have no entry in the lookup and stop here. Gaining 3
        // copies of a new champion leaves it owned at level 0 with 2 copies to spend on levels.
        var id = type.ToString();
        if (!_idToName.ContainsKey(id)) return;
        // Ownership is recorded before the copy is spent, so if spending raises this event again,
        // the second call ends here.
        if (!_ownedChampionLevels.TryAdd(id, 0)) return;
        ObjectiveEventTracker.GainProgress(ObjectiveType.OwnXUniqueChampions, GetOwnedCount());
        SaveLoadManager.GetSavable<BalanceData>()?.TrySpend(type, 1);
        RecomputePower();
        SetDirty();
    }

    /// <summary>
    /// Yields 0 when there is no power manager.
    /// </summary>
    private static double RecomputePower() => PowerManager.Instance?.GetTotalPower(false) ?? 0;
}

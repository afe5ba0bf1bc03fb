/*
 * Joins saved hero progress with the hero definitions from the content, both keyed by hero id.
 * OnEveryLoad rebuilds the definitions and fits the saved records to them, so it has to run before
 * the lookups. Where an id may be null, Resolve turns null into the selected hero. A level counts
 * the reward steps already taken: rewards[n] belongs to the step from n to n + 1, and the maximum
 * level is the length of that list. Experience, level-up, selection and purchase change the
 * records and mark them with SetDirty, and all but plain experience gain also notify the Bus.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Gameplay;
using Gameplay.Heroes;
using Meta;
using Objective;
using ObserverSystem;

namespace Savables;

/// <summary>Owned heroes, their levels and experience, and the selected hero. Card definitions of a run
/// follow the hero's level through <see cref="GetUpdatedUnitSetting(HeroType,string)"/>.</summary>
public class HeroData : Savable
{
    public const string DefaultHeroId = "warrior";

    [JsonInclude] private HashSet<string> _boughtHeroes = new();
    /// <summary>
    /// Holds a record for each loaded hero, bought or not, and may still hold records of heroes the
    /// content has dropped.
    /// </summary>
    [JsonInclude] private Dictionary<string, HeroInfo> _heroInfos = new();
    [JsonInclude] private string _selectedHeroId = DefaultHeroId;
    /// <summary>
    /// Left out of the save and empty until OnEveryLoad fills it; a lookup before that throws
    /// KeyNotFoundException.
    /// </summary>
    [JsonIgnore] private Dictionary<string, HeroSetting> _heroSettings = new();

    /// <summary>Lists the hero definitions; tests and tools replace it.</summary>
    public static Func<IEnumerable<HeroSetting>> SettingLister { get; set; } =
        () => ContentLoader.LoadAll<HeroSetting>("Heroes").Select(e => e.Asset);

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        // The set ignores duplicates, so repeating this on each load is harmless and the default
        // hero is owned even in a new save.
        _boughtHeroes.Add(DefaultHeroId);
        _heroSettings = new Dictionary<string, HeroSetting>();
        foreach (var setting in SettingLister())
        {
            // Add throws on a repeated key, so two hero definitions must not share a heroType,
            // from which the ID is made.
            _heroSettings.Add(setting.ID, setting);
            // Content may now have fewer levels than the save: level 12 with 10 reward entries
            // becomes 10, which keeps rewards[level - 1] in range. Experience is left as it was.
            if (_heroInfos.TryGetValue(setting.ID, out var info))
                info.Level = Math.Clamp(info.Level, 0, setting.GetMaxLevel());
            else
                _heroInfos[setting.ID] = new HeroInfo();
        }
        // A hero the content no longer knows (renamed or removed by an update) cannot start a run.
        if (!_heroSettings.ContainsKey(_selectedHeroId) && _heroSettings.Count > 0)
        {
            // The first loaded hero serves only when the default one is missing too. With no
            // definitions at all, the outer test keeps the saved selection.
            var fallback = _heroSettings.ContainsKey(DefaultHeroId) ? DefaultHeroId : _heroSettings.Keys.First();
            Log.Error($"Saved hero '{_selectedHeroId}' is not in the content; '{fallback}' is selected");
            _selectedHeroId = fallback;
            SetDirty();
        }
    }

    /// <summary>
    /// Only null means the selected hero; an empty or unknown id passes through, and the dictionary
    /// lookup then throws.
    /// </summary>
    private string Resolve(string? id) => id ?? _selectedHeroId;

    public bool IsHeroBought(string id) => _boughtHeroes.Contains(id);
    public HeroInfo GetHeroInfo(string? id) => _heroInfos[Resolve(id)];
    public HeroSetting GetHeroSettings(string? id) => _heroSettings[Resolve(id)];
    public string GetHeroName(string? id) => GetHeroSettings(id).title;
    public string GetHeroDescription(string? id) => GetHeroSettings(id).description;
    public Vector2 GetHeroUICardOffset(string? id) => GetHeroSettings(id).uiCardOffset;
    public Vector2 GetHeroUIPanelOffset(string? id) => GetHeroSettings(id).uiPanelOffset;
    public Vector2 GetHeroUIEventOffset(string? id) => GetHeroSettings(id).uiEventOffset;
    public string GetHeroSkeletonGraphic(string? id) => GetHeroSettings(id).skeletonGraphic;
    public string GetSelectedHeroTemplate() => GetHeroSettings(null).battleTemplate;
    public string GetHeroTemplate(HeroType type) => GetHeroSettings(IdOf(type)).battleTemplate;

    /// <summary>
    /// Draws from all loaded heroes, whether bought or not.
    /// </summary>
    public string GetRandomHeroTemplate()
    {
        var settings = _heroSettings.Values.ToList();
        return settings[GlobalRandom.Source.Range(0, settings.Count)].battleTemplate;
    }

    public int GetHeroLevel(string? id) => GetHeroInfo(id).Level;
    public int GetSelectedHeroLevel() => GetHeroLevel(null);
    public double GetCurrentXp(string? id) => GetHeroInfo(id).Xp;
    public HeroType GetHeroType() => GetHeroType(_selectedHeroId);

    public static HeroType GetHeroType(string heroId) => heroId switch
    {
        "warrior" => HeroType.Warrior,
        "rogue" => HeroType.Rogue,
        "wizard" => HeroType.Wizard,
        "berserker" => HeroType.Berserker,
        "necro" => HeroType.Necro,
        "soldier" => HeroType.Soldier,
        _ => throw new ArgumentOutOfRangeException(nameof(heroId), heroId, "Unknown hero id"),
    };

    /// <summary>
    /// Has to give the same text as HeroSetting.ID and the strings in GetHeroType, for example
    /// Necro gives "necro".
    /// </summary>
    public static string IdOf(HeroType type) => type.ToString().ToLowerInvariant();

    public string GetSelectedHeroId() => _selectedHeroId;
    public int GetBoughtHeroCount() => _boughtHeroes.Count;
    public HashSet<string> GetAllHeroIds() => _heroSettings.Keys.ToHashSet();
    public int GetHeroMaxLevel(string? id) => GetHeroSettings(id).GetMaxLevel();
    public int GetHeroMaxLevel(HeroType type) => GetHeroMaxLevel(IdOf(type));
    public bool IsHeroMaxLevel(string? id) => GetHeroLevel(id) == GetHeroMaxLevel(id);
    public double GetXpReq(string? id) => GetXpRequirement(GetHeroLevel(id));
    /// <summary>
    /// Grows by 100 a level: 200 at level 0, 500 at level 3.
    /// </summary>
    public static double GetXpRequirement(int level) => level * 100 + 200;
    /// <summary>
    /// One gem stands for one missing point: at level 2 with 150 experience the cost is 400 - 150 =
    /// 250. Surplus experience gives 0, not a negative price.
    /// </summary>
    public double GetLevelUpGemCost(string? id) => Math.Max(0, GetXpReq(id) - GetCurrentXp(id));
    public static double GetLevelUpGemCost(double requiredXp) => Math.Max(0, requiredXp);

    /// <summary>
    /// True only when experience alone covers the step; TryLevelUpHero can also succeed by spending
    /// gems for the rest.
    /// </summary>
    public bool CanLevelUp(string? id)
    {
        id = Resolve(id);
        return IsHeroBought(id) && !IsHeroMaxLevel(id) && GetCurrentXp(id) >= GetXpReq(id);
    }

    /// <summary>
    /// The ContainsKey test skips saved records of heroes without a definition, whose maximum level
    /// could not be looked up.
    /// </summary>
    public bool CanAnyHeroLevelUp() => _heroInfos.Keys.Any(id => _heroSettings.ContainsKey(id) && CanLevelUp(id));

    /// <summary>
    /// Credits the selected hero and never raises the level, so experience may pile up beyond the
    /// requirement.
    /// </summary>
    public void GainHeroXp(double xp)
    {
        GetHeroInfo(null).Xp += xp;
        SetDirty();
    }

    /// <summary>
    /// Returns false, with the hero unchanged, at the maximum level or when the gems cannot be
    /// spent. At level 0 with 150 experience it spends 50 gems and ends at level 1 with 0; with 260
    /// it spends none and carries 60 over.
    /// </summary>
    public bool TryLevelUpHero(string? id)
    {
        id = Resolve(id);
        if (IsHeroMaxLevel(id)) return false;
        var info = GetHeroInfo(id);
        var level = info.Level;
        var required = GetXpRequirement(level);
        var missing = required - info.Xp;
        if (missing > 0)
        {
            if (!SaveLoadManager.GetSavable<BalanceData>()!.TrySpend(BalanceType.Gem, missing)) return false;
            // Topping up to the full requirement makes the later subtraction end at 0 instead of
            // below it.
            info.Xp = required;
        }
        // Uses the level from before the step, so going from 0 to 1 pays rewards[0].
        foreach (var reward in GetLevelRewards(id, level)) reward.Gain(false, false);
        Bus.Notify(ObserverEvent.Flow.OnFlow);
        info.Level = level + 1;
        info.Xp -= required;
        // Sent after level and experience are updated, so listeners that read the hero see the new
        // values.
        Bus.Notify(ObserverEvent.Hero.OnLevelUp, id);
        SetDirty();
        return true;
    }

    /// <summary>
    /// Force skips the ownership test only; choosing the hero already selected still returns false.
    /// </summary>
    public bool TrySelectHero(string id, bool force)
    {
        if (id == _selectedHeroId) return false;
        if (!force && !IsHeroBought(id)) return false;
        // Sent before the field changes: a listener that asks for the selected hero still gets the
        // old one, so both ids are passed.
        Bus.Notify(ObserverEvent.Hero.OnSelected, _selectedHeroId, id);
        _selectedHeroId = id;
        SetDirty();
        return true;
    }

    /// <summary>
    /// Pays no level rewards itself. IAPService.GrantHero compares the level before and after and
    /// pays the steps between: a boost from 3 to 9 pays indices 3 to 8.
    /// </summary>
    public void OnHeroBought(string id, bool boost)
    {
        // Stands outside the ownership test, so a boost also lifts a hero already owned. Levels 0
        // to 8 become 9; higher ones stay.
        if (boost && _heroInfos.TryGetValue(id, out var info) && info.Level <= 8)
        {
            info.Level = 9;
            Bus.Notify(ObserverEvent.Hero.OnLevelUp, id);
        }
        // Add returns false for an owned hero, so objective progress and the bought notification
        // are not repeated.
        if (_boughtHeroes.Add(id))
        {
            ObjectiveType? objective = id switch
            {
                "rogue" => ObjectiveType.UnlockRogue,
                "wizard" => ObjectiveType.UnlockWizard,
                "necro" => ObjectiveType.UnlockNecro,
                "soldier" => ObjectiveType.UnlockSoldier,
                "berserker" => ObjectiveType.UnlockBerserker,
                _ => null,
            };
            if (objective is { } type) ObjectiveEventTracker.GainProgress(type, 1);
            Bus.Notify(ObserverEvent.Hero.OnBought, id);
        }
        SetDirty();
    }

    /// <summary>
    /// The level is an index from 0 to GetMaxLevel() - 1, and anything outside throws. A missing
    /// reward list reads as empty.
    /// </summary>
    public List<Reward> GetLevelRewards(string? id, int level) =>
        GetHeroSettings(id).rewards[level].rewards ?? new List<Reward>();

    public List<IUnitSettingDefinition> GetLevelUnitUnlocks(string? id, int level) =>
        GetHeroSettings(id).rewards[level].unitUnlocks.Select(u => u.GetSetting()).ToList();

    /// <summary>
    /// The current level itself is excluded: a hero at level 3 collects indices 0, 1 and 2.
    /// </summary>
    public List<Reward> GetRewardsUpToCurrentLevel(string? id)
    {
        var all = new List<Reward>();
        for (var level = 0; level < GetHeroLevel(id); level++) all.AddRange(GetLevelRewards(id, level));
        return Reward.CombineRewards(all);
    }

    /// <summary>
    /// Keeps no record of the payment, so a second call pays the same rewards again.
    /// </summary>
    public void GainRewardsUpToCurrentLevel(string? id)
    {
        foreach (var reward in GetRewardsUpToCurrentLevel(id)) reward.Gain(false, true);
    }

    /// <summary>Card id -> definition at a hero level: the base cards, then each level's unlocks in order;
    /// an upgrade keeps its card's place, a new card is appended.</summary>
    public Dictionary<string, IUnitSettingDefinition> GetAvailableUnitsDict(string? id, int heroLevel)
    {
        var setting = GetHeroSettings(id);
        var map = new Dictionary<string, IUnitSettingDefinition>();
        var order = new List<string>();
        // Cards sharing an id replace each other: "Sword+" takes over the entry of "Sword", while
        // the order list records the id only once.
        void Put(IUnitSettingDefinition unit)
        {
            var cardId = unit.GetId();
            if (!map.ContainsKey(cardId)) order.Add(cardId);
            map[cardId] = unit;
        }
        foreach (var unit in setting.units) Put(unit.GetSetting());
        // The second condition lets callers pass a level above the maximum; they get every unlock.
        for (var level = 0; level < heroLevel && level < setting.rewards.Count; level++)
            foreach (var unit in setting.rewards[level].unitUnlocks) Put(unit.GetSetting());
        // Rebuild in first-seen order: a dictionary keeps insertion order only while nothing is removed.
        return order.ToDictionary(cardId => cardId, cardId => map[cardId]);
    }

    public Dictionary<string, IUnitSettingDefinition> GetAvailableUnitsDict(HeroType type, int heroLevel) =>
        GetAvailableUnitsDict(IdOf(type), heroLevel);

    public List<IUnitSettingDefinition> GetAvailableUnits(string? id) =>
        GetAvailableUnitsDict(id, GetHeroLevel(id)).Values.ToList();

    public IUnitSettingDefinition GetUpdatedUnitSetting(HeroType type, string cardId) =>
        GetUpdatedUnitSetting(IdOf(type), cardId);

    /// <summary>
    /// Throws when the hero does not have the card at the current level.
    /// </summary>
    public IUnitSettingDefinition GetUpdatedUnitSetting(string heroId, string cardId) =>
        GetAvailableUnitsDict(heroId, GetHeroLevel(heroId))[cardId];

    public IUnitSettingDefinition GetUpdatedUnitSetting(HeroType type, string cardId, int level) =>
        GetUpdatedUnitSetting(IdOf(type), cardId, level);

    /// <summary>
    /// Takes the given level instead of the saved one, so it can answer for levels the hero has not
    /// reached.
    /// </summary>
    public IUnitSettingDefinition GetUpdatedUnitSetting(string heroId, string cardId, int level) =>
        GetAvailableUnitsDict(heroId, level)[cardId];

    /// <summary>
    /// Searches the starting cards without applying upgrades; a card that comes only from a level
    /// unlock gives null.
    /// </summary>
    public IUnitSettingDefinition? GetBaseUnitSetting(string heroId, string cardId) =>
        GetHeroSettings(heroId).units.Select(u => u.GetSetting()).FirstOrDefault(u => u.GetId() == cardId);

    /// <summary>
    /// Starting cards appear in their upgraded form: four copies of "Sword" become four "Sword+"
    /// once that unlock is reached. Cards that levels add are not in the deck.
    /// </summary>
    public List<IUnitSettingDefinition> GetInitialUnits(HeroType type, int level)
    {
        var id = IdOf(type);
        var deck = new List<IUnitSettingDefinition>();
        foreach (var unit in GetHeroSettings(id).units)
        {
            var cardId = unit.GetSetting().GetId();
            for (var i = 0; i < unit.initialCount; i++) deck.Add(GetUpdatedUnitSetting(id, cardId, level));
        }
        return deck;
    }

    public string GetLastUpgradedUnitId(string heroId)
    {
        var level = GetHeroLevel(heroId);
        if (level <= 0) return "";
        // The last step taken is one below the level, so level 3 reads rewards[2]; level 0 has
        // returned already. If a step unlocks several cards, the first one counts.
        var unlocks = GetHeroSettings(heroId).rewards[level - 1].unitUnlocks;
        return unlocks is { Count: > 0 } ? unlocks[0].GetSetting().GetId() : "";
    }

    /// <summary>The stat that the hero's defence cards raise: stealth for the rogue, armour for the others.</summary>
    public static HeroDefenseStat GetHeroDefenseStat(string heroId) =>
        heroId == "rogue" ? HeroDefenseStat.Stealth : HeroDefenseStat.Armor;

    public HeroDefenseStat GetSelectedHeroDefenseStat() => GetHeroDefenseStat(_selectedHeroId);
}

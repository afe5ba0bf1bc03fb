/*
 * Decides which card definition a summon creates. The JSON holds asset names; ResolveReferences
 * turns them into definitions and has to run before GetUnitSetting or GetDescription.
 * GetUnitSetting then picks one reference and passes it through HeroVersion, which swaps in the
 * progression's version for the hero. The $type value in the JSON selects the subclass, so a new
 * subclass also needs its own JsonDerivedType entry.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Heroes;
using Gameplay.Units;

namespace Gameplay;

/// <summary>Picks the card definition a summon creates, usually the hero's current upgraded version of it.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(UnitSummonSettingSingle), nameof(UnitSummonSettingSingle))]
[JsonDerivedType(typeof(UnitSummonSettingFill), nameof(UnitSummonSettingFill))]
[JsonDerivedType(typeof(UnitSummonSettingHeroBased), nameof(UnitSummonSettingHeroBased))]
[JsonDerivedType(typeof(UnitSummonSettingRandom), nameof(UnitSummonSettingRandom))]
[JsonDerivedType(typeof(UnitSummonSettingSpellbook), nameof(UnitSummonSettingSpellbook))]
public abstract class UnitSummonSetting
{
    /// <summary>
    /// Added to the summoning card's level to give the created card's level and the colour of its
    /// name in the text.
    /// </summary>
    public int rarityModifier;

    /// <summary>
    /// May draw from SeededRandom, so two calls can return different definitions; texts go through
    /// GetDescription instead.
    /// </summary>
    public abstract UnitSetting GetUnitSetting(Unit unit);

    public virtual string GetDescription(Unit unit) => GetUnitSetting(unit).title;

    /// <summary>
    /// Copies share the resolved definitions and the name collections. Resolving one copy leaves
    /// the others alone, because ResolveReferences assigns new values and does not edit the old
    /// collections.
    /// </summary>
    public virtual UnitSummonSetting Clone() => (UnitSummonSetting)MemberwiseClone();

    /// <summary>The hero of the summoning card: its owner in battle, else the hero shown in the menus.</summary>
    public HeroType GetHeroType(Unit unit)
    {
        var hero = EffectBattle.Current?.GetPlayer(unit.PlayerIndex);
        if (hero != null) return hero.HeroType;
        var progression = ModelProgression.Current;
        if (progression == null) return HeroType.Warrior;
        return progression.GetMenuHeroType() ?? progression.GetSelectedHeroType();
    }

    /// <summary>The hero's version of a card id; without progression records, the referenced definition itself.</summary>
    protected static UnitSetting HeroVersion(HeroType hero, UnitSetting reference) =>
        ModelProgression.Current?.GetUpdatedUnitSetting(hero, reference.GetId()) ?? reference;

    /// <summary>
    /// The asset names as authored, available before anything is resolved; a name can occur more
    /// than once.
    /// </summary>
    internal abstract IEnumerable<string> ReferenceNames();
    internal abstract void ResolveReferences(Func<string, UnitSetting> resolve);
}

public class UnitSummonSettingSingle : UnitSummonSetting
{
    /// <summary>
    /// Takes the JSON key "unitSetting" for the name, which is why the field really called
    /// unitSetting is ignored by the serializer.
    /// </summary>
    [JsonPropertyName("unitSetting")] public string unitSettingName = "";
    [JsonIgnore] public UnitSetting unitSetting = null!;

    public override UnitSetting GetUnitSetting(Unit unit) => HeroVersion(GetHeroType(unit), unitSetting);
    internal override IEnumerable<string> ReferenceNames() => [unitSettingName];
    internal override void ResolveReferences(Func<string, UnitSetting> resolve) => unitSetting = resolve(unitSettingName);
}

/// <summary>Fills every free cell with the card (a mass summon).</summary>
public class UnitSummonSettingFill : UnitSummonSettingSingle;

/// <summary>
/// Gives each hero its own card. There is no fallback entry: a missing hero throws, in the card
/// text as well, since the inherited GetDescription calls GetUnitSetting. The menu hero therefore
/// needs an entry too.
/// </summary>
public class UnitSummonSettingHeroBased : UnitSummonSetting
{
    [JsonPropertyName("unitSettings")] public Dictionary<HeroType, string> unitSettingNames = new();
    [JsonIgnore] public Dictionary<HeroType, UnitSetting> unitSettings = new();

    public override UnitSetting GetUnitSetting(Unit unit)
    {
        var h = GetHeroType(unit);
        if (!unitSettings.TryGetValue(h, out var setting))
            throw new KeyNotFoundException("No summon entry for hero " + h);
        return HeroVersion(h, setting);
    }

    internal override IEnumerable<string> ReferenceNames() => unitSettingNames.Values;

    /// <summary>
    /// Keyed by hero, so several heroes may name the same card.
    /// </summary>
    internal override void ResolveReferences(Func<string, UnitSetting> resolve) =>
        unitSettings = unitSettingNames.ToDictionary(kv => kv.Key, kv => resolve(kv.Value));
}

public class UnitSummonSettingRandom : UnitSummonSetting
{
    [JsonPropertyName("unitSettings")] public List<string> unitSettingNames = new();
    [JsonIgnore] public List<UnitSetting> unitSettings = new();

    /// <summary>
    /// Draws anew on each call, so one summon of three cards can mix definitions. The empty list is
    /// rejected first, as there would be no index to draw.
    /// </summary>
    public override UnitSetting GetUnitSetting(Unit unit)
    {
        if (unitSettings.Count == 0) throw new InvalidOperationException("Random summon without options");
        return HeroVersion(GetHeroType(unit), unitSettings[SeededRandom.Range(0, unitSettings.Count)]);
    }

    /// <summary>
    /// Lists all options, such as "A/B", without drawing; the inherited text would use up a draw
    /// and name just one of them.
    /// </summary>
    public override string GetDescription(Unit unit)
    {
        var hero = GetHeroType(unit);
        return string.Join("/", unitSettings.Select(s => HeroVersion(hero, s).title));
    }

    internal override IEnumerable<string> ReferenceNames() => unitSettingNames;
    internal override void ResolveReferences(Func<string, UnitSetting> resolve) => unitSettings = unitSettingNames.ConvertAll(n => resolve(n));
}

/// <summary>The deck's last drafted spell card, else one of the list.</summary>
public class UnitSummonSettingSpellbook : UnitSummonSettingRandom
{
    /// <summary>
    /// A last drafted spell wins without a draw. If it is not in the list, a bare definition
    /// carrying only its id is enough, because HeroVersion looks cards up by id. Outside a battle
    /// there is no last spell, so the random pick applies.
    /// </summary>
    public override UnitSetting GetUnitSetting(Unit unit)
    {
        var hero = GetHeroType(unit);
        var last = EffectBattle.Current?.GetPlayer(unit.PlayerIndex).Deck.GetLastSelectedSpellId();
        if (!string.IsNullOrEmpty(last))
        {
            var reference = unitSettings.Find(s => s.GetId() == last) ?? new UnitSetting { id = last };
            return HeroVersion(hero, reference);
        }
        return base.GetUnitSetting(unit);
    }

    public override string GetDescription(Unit unit)
    {
        var last = EffectBattle.Current?.GetPlayer(unit.PlayerIndex).Deck.GetLastSelectedSpellId();
        if (string.IsNullOrEmpty(last)) return base.GetDescription(unit);
        var reference = unitSettings.Find(s => s.GetId() == last) ?? new UnitSetting { id = last, title = last };
        return HeroVersion(GetHeroType(unit), reference).title;
    }
}

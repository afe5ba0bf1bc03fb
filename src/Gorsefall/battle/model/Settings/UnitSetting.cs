using System.Text.Json.Serialization;
using Gameplay.Heroes;
using Gameplay.Units;

namespace Gameplay;

public enum Tier
{
    T1 = 0,
    T2 = 1,
    T3 = 2,
    T4 = 3,
}

/// <summary>
/// A card definition, authored as data. Read-only during play: <see cref="GetUnit"/> turns a private copy of it
/// into a fresh card.
/// </summary>
public class UnitSetting : IUnitSettingDefinition, IUnitDefinition
{
    public string title = "";
    public string id = "";
    public string? icon;
    public List<Effect> effects = new();
    public List<TriggeredEffect> triggeredEffects = new();
    public int mergeCount = 3;
    public bool oneTime;
    public int cooldown;
    public int repeat = 1;
    public bool hasStatCost;
    public StatType statCostType;
    public double statCostValue;
    public bool permanentCost;
    public bool hideCostDescription;
    public int dealPriority;
    public int[] dealableRows = [0, 1, 2, 3, 4];
    public List<string> keywords = new();
    public Tier tier;
    public int weightOverride;

    /// <summary>The catalogue's name of this asset (file name); set by the loader.</summary>
    [JsonIgnore] public string AssetName { get; internal set; } = "";

    public virtual string GetId() => id;

    public virtual Unit GetUnit()
    {
        var s = CloneSetting();
        return new Unit
        {
            ID = s.GetId(), Title = s.title, Effects = s.effects, TriggeredEffects = s.triggeredEffects,
            Consumable = s.oneTime, Cooldown = s.cooldown, Repeat = s.repeat >= 2 ? s.repeat : 1,
            HasStatCost = s.hasStatCost, StatCostType = s.statCostType, BaseStatCostValue = s.statCostValue,
            PermanentCost = s.permanentCost, Icon = s.icon, Setting = s,
        };
    }

    /// <summary>A full copy of the asset, its effect objects included; referenced card definitions stay shared.</summary>
    public virtual UnitSetting CloneSetting()
    {
        var copy = (UnitSetting)MemberwiseClone();
        copy.effects = effects.ConvertAll(e => e.Clone());
        copy.triggeredEffects = triggeredEffects.ConvertAll(t => t.Clone());
        copy.dealableRows = (int[])dealableRows.Clone();
        copy.keywords = new List<string>(keywords);
        return copy;
    }

    public int GetDraftWeight() => weightOverride > 0 ? weightOverride : tier switch
    {
        Tier.T1 => 100,
        Tier.T2 => 70,
        Tier.T3 => 50,
        Tier.T4 => 35,
        _ => 0,
    };

    [JsonIgnore] public int Weight => GetDraftWeight();

    [JsonIgnore] int IUnitDefinition.DealPriority => dealPriority;
    [JsonIgnore] IReadOnlyList<int> IUnitDefinition.DealableRows => dealableRows;
    IBoardUnit IUnitDefinition.GetUnit() => GetUnit();

    /// <summary>The save step of the card editor: collects the keywords of the card text, in text order.</summary>
    public void OnSave()
    {
        keywords.Clear();
        var text = GetUnit().GetDescription();
        foreach (System.Text.RegularExpressions.Match m in CardTextStyle.KeywordPattern().Matches(text))
        {
            var keyword = m.Groups[1].Value.ToLowerInvariant();
            Gorsefall.Engine.Storage.Log.Debug("Keyword added: " + keyword);
            keywords.Add(keyword);
        }
    }
}

using System.Globalization;
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>
/// A relic asset. Passive relics have no behaviour of their own: other rules look them up by id and read their
/// numbers. Owned relics are clones; the catalogue assets are never handed out.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(BaseRelic), "BaseRelic")]
[JsonDerivedType(typeof(StatOnTriggerRelic), "StatOnTriggerRelic")]
[JsonDerivedType(typeof(TriggerHealRelic), "TriggerHealRelic")]
[JsonDerivedType(typeof(DuplicateCard), "DuplicateCard")]
[JsonDerivedType(typeof(MergeInDeck), "MergeInDeck")]
[JsonDerivedType(typeof(AncientHammer), "AncientHammer")]
[JsonDerivedType(typeof(VoodooDoll), "VoodooDoll")]
[JsonDerivedType(typeof(FanOfSoldiers), "FanOfSoldiers")]
[JsonDerivedType(typeof(CursedTreasureChest), "CursedTreasureChest")]
[JsonDerivedType(typeof(MoltenCore), "MoltenCore")]
[JsonDerivedType(typeof(SoulLantern), "SoulLantern")]
[JsonDerivedType(typeof(TowerShield), "TowerShield")]
public class BaseRelic : IEffectRelic
{
    public RelicId id;
    public string title = "";
    /// <summary>Name of the icon recipe in the relic icon table.</summary>
    public string icon = "";
    public string description = "";
    public double value;
    public double[] additionalValues = [];

    [JsonIgnore] public string Name { get; set; } = "";
    [JsonIgnore] public int PlayerIndex;
    [JsonIgnore] public bool IsDestroyed { get; private set; }

    /// <summary>The battle an owned relic acts in, given by its owner before the relic is gained; null outside a battle.</summary>
    [JsonIgnore] public IRelicBattle? RunBattle { get; set; }

    public event Action? OnProcced;

    public virtual void ApplyEffect() => RaiseProcced();

    public virtual void OnGained(int playerIndex, bool isContinue) => PlayerIndex = playerIndex;

    public virtual void OnRemoved() { }

    public void Proc() => RaiseProcced();

    protected void RaiseProcced() => OnProcced?.Invoke();

    public BaseRelic Clone()
    {
        var copy = (BaseRelic)MemberwiseClone();
        copy.additionalValues = (double[])additionalValues.Clone();
        copy.OnProcced = null;
        copy.IsDestroyed = false;
        copy.RunBattle = null;
        copy.ResetCloneState();
        return copy;
    }

    /// <summary>Clears run-time state a clone must not share with its asset.</summary>
    protected virtual void ResetCloneState() { }

    internal void Destroy() => IsDestroyed = true;

    public RelicId GetId() => id;
    public double GetValue() => value;
    double IEffectRelic.Value => value;
    IEffectRelic IEffectRelic.Copy() => Clone();
    public double GetAdditionalValue(int index) => additionalValues[index];

    public string DescriptionPreview => GetDescription();

    public string GetDescription()
    {
        var args = new object[1 + additionalValues.Length];
        args[0] = GetValueString(value);
        for (int i = 0; i < additionalValues.Length; i++) args[i + 1] = GetValueString(additionalValues[i]);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, description, args);
        }
        catch (FormatException)
        {
            return "<color=red>WRONG FORMAT!</color>";
        }
    }

    public static string GetValueString(double v)
    {
        var text = v is > 0 and < 1
            ? Number(v * 100) + "%"
            : Number(v);
        return RelicText.Highlight(text);
    }

    private static string Number(double v) => Math.Round(v, 6).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The highlight colour markup of relic texts (the interface's reference colour once it is loaded).</summary>
public static class RelicText
{
    public static Func<string, string> Highlight { get; set; } = text => "<color=#FFD34DFF>" + text + "</color>";
}

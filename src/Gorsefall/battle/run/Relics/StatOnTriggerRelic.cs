/*
 * Builds a StatBuff from the relic's own fields and gives it to the receiver named by targetType.
 * TriggerRelic decides when ApplyEffect runs; this class decides what is given and to whom. A
 * player buff from an OnGained relic is remembered, so a repeated application updates it and does
 * not stack another.
 */
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>Gives a stat buff to the hero, the deck, the board's cards or the champions when it triggers.</summary>
public class StatOnTriggerRelic : TriggerRelic
{
    public StatType statType;
    public bool oneTime;
    public StatCalculationType calculationType;
    public string additiveGroupId = "";
    public PassiveTargetType targetType;

    /// <summary>
    /// The buff object handed to the hero, kept so its value can be updated later.
    /// </summary>
    [JsonIgnore] internal StatBuff? _ongainedBuff;

    protected override void ResetCloneState()
    {
        base.ResetCloneState();
        // A clone has given no buff yet; keeping the reference would make it update the source
        // relic's buff.
        _ongainedBuff = null;
    }

    public StatBuff GetStatBuff() => new()
    {
        Value = value,
        OneTime = oneTime,
        StatType = statType,
        CalculationType = calculationType,
        AdditiveGroupId = additiveGroupId,
    };

    /// <summary>A buff of the relic's stat settings with its own value, one-time whatever the asset says.</summary>
    protected StatBuff OneTimeBuff(double v) => new()
    {
        Value = v,
        OneTime = true,
        StatType = statType,
        CalculationType = calculationType,
        AdditiveGroupId = additiveGroupId,
    };

    public override void ApplyEffect()
    {
        var b = GetStatBuff();
        switch (targetType)
        {
            case PassiveTargetType.Player:
                // Other triggers add a new buff at each firing. An OnGained relic adds one buff:
                // if value was 5 at first and is 8 on the next call, the remembered buff is
                // updated to 8 and no second one is added.
                if (triggerType != RelicTriggerType.OnGained) Hero.AddBuff(b);
                else if (_ongainedBuff != null) Hero.UpdateStatBuffValue(_ongainedBuff, value);
                else
                {
                    _ongainedBuff = GetStatBuff();
                    Hero.AddBuff(_ongainedBuff);
                }
                break;
            case PassiveTargetType.AllUnitsInDeck:
                Battle.GetDeck(PlayerIndex).AddStatBuffToAllUnits(b);
                break;
            case PassiveTargetType.AllUnitsInBattlefield:
                Battle.GetGrid(PlayerIndex).AddStatBuffToAllUnits(b, true);
                break;
            case PassiveTargetType.AllChampions:
                Battle.GetGrid(PlayerIndex).AddStatBuffToAllChampions(b, true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(targetType), targetType, null);
        }
        RaiseProcced();
    }
}

/// <summary>Heals the hero by its value.</summary>
public sealed class TriggerHealRelic : TriggerRelic
{
    /// <summary>
    /// Hero is reached through Battle, so this throws when the relic has no battle.
    /// </summary>
    public override void ApplyEffect() => Hero.Heal(value);
}

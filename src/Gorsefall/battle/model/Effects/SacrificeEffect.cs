using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Units;

namespace Gameplay;

public enum ValueToParseOnSacrifice
{
    SacrificeAmount = 0,
    SacrificedUnitDamage = 1,
}

/// <summary>Removes cards of one definition from the board, then resolves a follow-up effect fed with what was sacrificed (group 350).</summary>
public class SacrificeEffect : Effect
{
    /// <summary>The card definition whose cards are removed, named by its asset in the catalogue.</summary>
    [JsonPropertyName("unitToSacrifice")] public string unitToSacrificeName = "";
    [JsonIgnore] public UnitSetting unitToSacrifice = null!;
    public bool sacrificeAll;
    public ValueToParseOnSacrifice valueToParseOnSacrifice;
    public Effect onSacrificeEffect = null!;

    public override UnitType GetUnitType() => UnitType.Sacrifice;

    public override Effect Clone()
    {
        var copy = (SacrificeEffect)base.Clone();
        copy.onSacrificeEffect = onSacrificeEffect.Clone();
        return copy;
    }

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var board = EffectBattle.Current?.GetPlayer(unit.PlayerIndex).Board;
        if (board == null) return;
        var found = board.GetUnitsWithId(unitToSacrifice.GetId());
        if (found.Count == 0) return;

        // The value type is checked before any card leaves: one that cannot be read must not cost the player
        // the sacrificed cards for the rest of the run.
        if (!Enum.IsDefined(valueToParseOnSacrifice))
            throw new ArgumentOutOfRangeException(nameof(valueToParseOnSacrifice), valueToParseOnSacrifice, null);

        var removals = new List<Task>();
        if (sacrificeAll)
            foreach (var f in found) removals.Add(board.RemoveUnit(f.GetCoord(), false, 0));
        else
            removals.Add(board.RemoveUnit(found[SeededRandom.Range(0, found.Count)].GetCoord(), false, 0));
        if (await CancellationTokens.AddCancellationToken(Task.WhenAll(removals), TaskContext.Game)) return;

        var injected = valueToParseOnSacrifice == ValueToParseOnSacrifice.SacrificeAmount
            ? 10.0 * found.Count
            : found[0].TryGetEffect<AttackEffect>(out var attack) && attack != null ? attack.GetUnscaledDamage(found[0]) : 0;
        onSacrificeEffect.SetInjectedValue(injected);
        for (var i = 0; i < onSacrificeEffect.GetRepeat(unit); i++)
        {
            if (await CancellationTokens.AddCancellationToken(onSacrificeEffect.Resolve(unit), TaskContext.Game)) return;
            if (await CancellationTokens.AddCancellationToken(onSacrificeEffect.AfterResolve(unit), TaskContext.Game)) return;
        }
        unit.EffectUsedThisTurn = true;
    }

    public override string GetDescription(Unit unit)
    {
        var text = "Sacrifice " + (sacrificeAll ? "all <color=#" : "a <color=#") + CardTextStyle.Highlight + ">"
            + unitToSacrifice.title + (sacrificeAll ? "s</color>" : "</color>");
        if (onSacrificeEffect != null) text += "\n" + onSacrificeEffect.GetFinalDescription(unit);
        return text;
    }
}

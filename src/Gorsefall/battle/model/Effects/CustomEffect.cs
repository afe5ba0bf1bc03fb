/*
 * Carries out one-off card effects, each selected by the type field. Resolve first lets the base
 * class do its bookkeeping, then switches to a direct call on the hero or enemies, or to one of
 * two card-changing methods. Both of those build a new card and pass it to TransferUnitProperties,
 * which runs inside the animation's callback and swaps it in on the board. Most state lives
 * outside the effect, in the battle reached through EffectBattle.Current and on the card's
 * EffectUsedThisTurn flag. That flag is set only when a branch has run its course, so a missing
 * target, a hero of the wrong kind or a cancellation leaves it untouched.
 */
using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;

namespace Gameplay;

/// <summary>
/// A new member needs a case in Resolve, which throws on unknown values. It also needs one in
/// GetDescription, unless its cards carry a description overwrite.
/// </summary>
public enum CustomEffectType
{
    SwordToMace = 0,
    MagicMirror = 1,
    Dart = 2,
    SpendAllComboPoints = 3,
    SwordToMaceUpgraded = 4,
    Heal = 5,
    Rage = 6,
    LoseRage = 7,
    ChangeBerserkerStance = 8,
    RecoverHurt = 9,
    ChangeBerserkerStanceIfEnraged = 10,
    SkeletonToLich = 11,
    SkeletonToLichUpgraded = 12,
}

/// <summary>The effects that follow no general pattern, chosen by <see cref="type"/> (group 100).</summary>
public class CustomEffect : Effect
{
    /// <summary>
    /// Card ids are matched exactly, including case: the first is searched for on the board and the
    /// second is asked of the deck.
    /// </summary>
    public const string SkeletonId = "Skeleton";
    public const string LichId = "Lich";
    public const string SwordToMaceGroup = "SwordToMace";

    public CustomEffectType type;

    public override UnitType GetUnitType() => UnitType.Custom;

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var battle = EffectBattle.Current;
        var hero = battle?.GetPlayer(unit.PlayerIndex);
        switch (type)
        {
            case CustomEffectType.SwordToMace:
                await ResolveTransformUnit(unit, Unit.SwordId, Unit.MaceId, null);
                break;
            case CustomEffectType.SwordToMaceUpgraded:
                // The bonus is added after the transfer, on top of the buffs copied from the old
                // card. OneTime is false, as for the permanent buffs that BuffEffect makes.
                await ResolveTransformUnit(unit, Unit.SwordId, Unit.MaceId, mace => mace.AddBuff(new StatBuff
                {
                    StatType = StatType.Damage, CalculationType = StatCalculationType.Multiplier, Value = 0.5,
                    AdditiveGroupId = SwordToMaceGroup, OneTime = false,
                }, true));
                break;
            case CustomEffectType.SkeletonToLich:
                await ResolveTransformUnit(unit, SkeletonId, LichId, null);
                break;
            case CustomEffectType.SkeletonToLichUpgraded:
                await ResolveTransformUnit(unit, SkeletonId, LichId, lich =>
                {
                    // Levelling has to follow the transfer, because SetLevel there would overwrite
                    // it. The view was set up with the earlier level, so it is refreshed by hand.
                    lich.LevelUp();
                    lich.GetVisual()?.UpdateLevel();
                });
                break;
            case CustomEffectType.MagicMirror:
                await ResolveMagicMirrorEffect(unit);
                break;
            case CustomEffectType.Dart:
                battle?.Enemies?.HalveEnemyDamage();
                unit.EffectUsedThisTurn = true;
                break;
            case CustomEffectType.SpendAllComboPoints:
                // Spending removes the hero's Energy buff as a whole; the effect's value formula
                // plays no part.
                hero?.RemoveBuff(StatType.Energy);
                unit.EffectUsedThisTurn = true;
                break;
            case CustomEffectType.Heal:
                // Healing comes before the animation and the pause, so a cancellation during
                // either keeps the healing but leaves the card unmarked.
                hero?.Heal(GetValue(unit));
                if (await CancellationTokens.AddCancellationToken(unit.ZoomEffect(), TaskContext.Game)) return;
                if (await CancellationTokens.AddCancellationToken(GameTask.Delay(0.35f), TaskContext.Game)) return;
                unit.EffectUsedThisTurn = true;
                break;
            case CustomEffectType.Rage:
                // Only a hero that implements the berserker interface reacts; for others the card
                // does nothing and is not marked as used. The next cases follow the same rule.
                if (hero is IEffectBerserker raging)
                {
                    raging.GainRage(GetValue(unit));
                    unit.EffectUsedThisTurn = true;
                }
                break;
            case CustomEffectType.LoseRage:
                if (hero is IEffectBerserker losing)
                {
                    // The formula holds the amount to lose as a positive number: a value of 3
                    // calls GainRage with -3, and the card text adds the minus sign itself.
                    losing.GainRage(-GetValue(unit));
                    unit.EffectUsedThisTurn = true;
                }
                break;
            case CustomEffectType.ChangeBerserkerStance:
                if (hero is IEffectBerserker shifting)
                {
                    shifting.ChangeStance();
                    unit.EffectUsedThisTurn = true;
                }
                break;
            case CustomEffectType.RecoverHurt:
                if (hero is IEffectBerserker hurt)
                {
                    hurt.RecoverHurt(GetValue(unit));
                    unit.EffectUsedThisTurn = true;
                }
                break;
            case CustomEffectType.ChangeBerserkerStanceIfEnraged:
                // The stance is checked at the moment of resolving, so an earlier effect in the
                // same turn can decide whether this one fires. Any stance but 1 leaves the card
                // unused.
                if (hero is IEffectBerserker { Stance: 1 } enraged)
                {
                    enraged.ChangeStance();
                    unit.EffectUsedThisTurn = true;
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    /// <summary>Turns a random card with the base id on the board into a new card with the target id.</summary>
    public async Task ResolveTransformUnit(Unit unit, string baseUnitId, string targetUnitId, Action<Unit>? unitAction)
    {
        var coords = GetUnitCoordinatesFromId(unit, baseUnitId);
        // Stopping here avoids a draw from an empty list and also covers a missing battle, for
        // which the search returns no coordinates. That is why Current can be used without a null
        // check below.
        if (coords.Count == 0) return;
        var hero = EffectBattle.Current!.GetPlayer(unit.PlayerIndex);
        var p = coords[SeededRandom.Range(0, coords.Count)];
        hero.Board.TryGetUnit(p, out var baseUnit);
        var newUnit = hero.Deck.GetNewUnit(targetUnitId);
        // The view is taken before the swap because it stays on the board and is handed to the new
        // card.
        var view = baseUnit.GetVisual();
        if (await CancellationTokens.AddCancellationToken(
                unit.ConvertBuffEffect(baseUnit, () => TransferUnitProperties(baseUnit, newUnit, p, view, 0)), TaskContext.Game))
            return;
        // Runs only after an uncancelled animation, so the action gets a card that already has its
        // buffs, level and place.
        unitAction?.Invoke(newUnit);
        unit.EffectUsedThisTurn = true;
    }

    /// <summary>Turns this card into a copy of a random other card, a few levels higher.</summary>
    public async Task ResolveMagicMirrorEffect(Unit unit)
    {
        var hero = EffectBattle.Current!.GetPlayer(unit.PlayerIndex);
        // Needs a running battle. This card is passed in so that it is left out of the draw; a
        // board with no other card gives null, and nothing changes.
        var random = hero.Board.GetRandomUnit([unit], true);
        if (random == null)
        {
            Log.Warning("Magic Mirror: No unit to transform!");
            return;
        }
        var newUnit = random.Setting.GetUnit();
        var p = unit.GetCoord();
        var view = unit.GetVisual();
        // The copy takes buffs and level from the random card but the cell and view of this one.
        // The level bonus rounds halves to even, so 2.5 adds 2 levels and 3.5 adds 4.
        if (await CancellationTokens.AddCancellationToken(unit.TransformEffect(() =>
                TransferUnitProperties(random, newUnit, p, view, (int)Math.Round(GetValue(unit), MidpointRounding.ToEven))),
                TaskContext.Game))
            return;
        unit.EffectUsedThisTurn = true;
    }

    /// <summary>
    /// The board's own order is kept, and the seeded draw picks by index, so a change in that order
    /// changes which card is transformed. Without a battle the list is empty.
    /// </summary>
    public List<Vector2Int> GetUnitCoordinatesFromId(Unit ownerUnit, string id)
    {
        var result = new List<Vector2Int>();
        var board = EffectBattle.Current?.GetPlayer(ownerUnit.PlayerIndex).Board;
        if (board == null) return result;
        foreach (var u in board.GetUnits())
            if (string.Equals(u.ID, id, StringComparison.Ordinal)) result.Add(u.GetCoord());
        return result;
    }

    /// <summary>
    /// Order matters: buffs, level and owner are set before the card and its view are initialized,
    /// and the board gets the card last, once it is complete. PlayerIndex must be copied before the
    /// last line, which uses it to find the board. The bonus is added to the raw level: raw level 2
    /// with bonus 1 gives 3.
    /// </summary>
    public void TransferUnitProperties(Unit sourceUnit, Unit targetUnit, Vector2Int coord, IUnitView? visual, int levelBonus)
    {
        ((IBuffable)sourceUnit).CopyBuffsTo(targetUnit, true);
        targetUnit.SetLevel(levelBonus + sourceUnit.GetRawLevel());
        targetUnit.PlayerIndex = sourceUnit.PlayerIndex;
        targetUnit.Initialize(coord);
        targetUnit.SetVisual(visual);
        visual?.Initialize(targetUnit);
        EffectBattle.Current?.GetPlayer(targetUnit.PlayerIndex).Board.ReplaceUnit(coord, targetUnit);
    }

    /// <summary>
    /// Covers only the types that have a text of their own. The transforms, MagicMirror, Dart and
    /// SpendAllComboPoints throw here, so their cards must set a description overwrite, which makes
    /// GetFinalDescription pass over this method.
    /// </summary>
    public override string GetDescription(Unit unit)
    {
        string V() => NumberText.General(GetValue(unit));
        string Hl(string s) => "<color=#" + CardTextStyle.Highlight + ">" + s + "</color>";
        return type switch
        {
            CustomEffectType.Heal => "Heal " + Hl(V()),
            CustomEffectType.Rage => CardTextStyle.Keyword("Rage") + " " + Hl(V()),
            CustomEffectType.LoseRage => CardTextStyle.Keyword("Rage") + " " + Hl("-" + V()),
            CustomEffectType.ChangeBerserkerStance => CardTextStyle.Keyword("Shift"),
            CustomEffectType.RecoverHurt => "Recover " + Hl(V()) + " " + CardTextStyle.Keyword("Hurt"),
            CustomEffectType.ChangeBerserkerStanceIfEnraged => "If " + CardTextStyle.Keyword("Enraged") + "->" + CardTextStyle.Keyword("Shift"),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No class text: the effect needs a description overwrite"),
        };
    }
}

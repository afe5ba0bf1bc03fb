/*
 * Checks whom a buff effect reaches and what it leaves on them. Each targeting test places a
 * source card, usually at the centre of the board with swords or cooling cards around it, awaits
 * Resolve, and counts the buffs on the units or the hero. The source's EffectUsedThisTurn shows
 * whether the effect counted as used. The last test compares the card text built from the same
 * settings.
 */
using Gameplay;
using Gameplay.Units;
using static Gameplay.StatCalculationType;

namespace Gorsefall.Tests.Battle.Model;

public class BuffEffectTests : BattleFixture
{
    /// <summary>
    /// Adds a flat 2 damage, so a unit's damage stat from 0 shows how many of these buffs it holds.
    /// </summary>
    private static BuffEffect DamageBuff(BuffTargetType target, string range = "1", bool permanent = true, string repeat = "1") => new()
    {
        _statType = StatType.Damage, _calculationType = PreFlat, value = "2", _targetType = target, _range = range,
        _permanent = permanent, repeat = repeat,
    };

    private Unit Sword(int x, int y) => Put(Card("Sword", Attack("10")), x, y);

    [Theory]
    [InlineData("1", 8)]
    [InlineData("2", 24)]
    public async Task AllNeighboursWithinRange(string range, int buffed)
    {
        // Range covers a square, corners included, without the source: 3 * 3 - 1 = 8 cards at
        // range 1 and 5 * 5 - 1 = 24 at range 2, which is the whole filled board.
        var buff = DamageBuff(BuffTargetType.AllNeighbours, range);
        var source = Put(Card("Banner", buff), 2, 2);
        for (var x = 0; x < 5; x++)
        for (var y = 0; y < 5; y++)
            if (x != 2 || y != 2) Sword(x, y);
        await buff.Resolve(source);
        Assert.Equal(buffed, Board.Units.Values.Count(u => u.Buffs.Count == 1));
        Assert.True(source.EffectUsedThisTurn);
    }

    [Fact]
    public async Task TemporaryBuffsSkipCoolingCardsAndLevelBuffsSkipMaxedCards()
    {
        var temp = DamageBuff(BuffTargetType.AllNeighbours, permanent: false);
        var source = Put(Card("Banner", temp), 2, 2);
        var cooling = Card("Slow", Attack("1"));
        // A freshly placed card with a cooldown already counts as cooling, so the temporary buff
        // passes it by and reaches the ready sword.
        cooling.cooldown = 3;
        var slow = Put(cooling, 1, 1);
        var ready = Sword(3, 3);
        await temp.Resolve(source);
        Assert.Empty(slow.Buffs);
        Assert.True(Assert.Single(ready.Buffs).OneTime);

        var level = new BuffEffect { _statType = StatType.BonusLevel, value = "1", _targetType = BuffTargetType.AllNeighbours, _permanent = true };
        var maxed = Sword(2, 1);
        // Level 8 counts as maxed. A champion is passed over as well, though its level is not set
        // here.
        maxed.SetLevel(8);
        var champ = Card("Champ", Attack("1")).GetUnit();
        champ.SetChampion();
        Board.Place(champ, 2, 3);
        await level.Resolve(source);
        Assert.Empty(maxed.Buffs);
        Assert.Empty(champ.Buffs);
        // The cooling card does take the level buff: cooling shuts out temporary buffs, not
        // permanent ones.
        Assert.Single(slow.Buffs);
    }

    [Fact]
    public async Task CooldownFlagTargetsOnlyCoolingCards()
    {
        // The buff is temporary, as _permanent is left unset, yet it reaches the cooling card:
        // with the Cooldown unit type as target, cooling cards are what it looks for.
        var buff = new BuffEffect { _statType = StatType.CooldownReduction, value = "1", _targetType = BuffTargetType.AllNeighbours, _targetUnitType = UnitType.Cooldown };
        var source = Put(Card("Hourglass", buff), 2, 2);
        var cooling = Card("Slow", Attack("1"));
        cooling.cooldown = 3;
        var slow = Put(cooling, 1, 1);
        var ready = Sword(3, 3);
        await buff.Resolve(source);
        Assert.Single(slow.Buffs);
        Assert.Empty(ready.Buffs);
    }

    [Fact]
    public async Task UniqueRandomReachesDifferentCardsThenSkips()
    {
        // Three picks for two neighbours. Both get one buff, and the third pick finds no new card
        // and is dropped without failing.
        var buff = DamageBuff(BuffTargetType.UniqueRandomNeighbour, repeat: "3");
        var source = Put(Card("Banner", buff), 2, 2);
        var a = Sword(1, 2);
        var b = Sword(3, 2);
        await buff.Resolve(source);
        Assert.Single(a.Buffs);
        Assert.Single(b.Buffs);
    }

    [Fact]
    public async Task RandomNeighbourCanHitTheSameCardEveryTime()
    {
        // With a single neighbour the three picks must all land on it, which gives 3 * 2 = 6
        // damage.
        var buff = DamageBuff(BuffTargetType.RandomNeighbour, repeat: "3");
        var source = Put(Card("Banner", buff), 2, 2);
        var a = Sword(1, 2);
        await buff.Resolve(source);
        Assert.Equal(3, a.Buffs.Count);
        Assert.Equal(6, a.GetStat(0, StatType.Damage));
    }

    [Fact]
    public async Task EmptyNeighbourhoodLeavesTheCardUnused()
    {
        var buff = DamageBuff(BuffTargetType.RandomNeighbour);
        var source = Put(Card("Banner", buff), 2, 2);
        await buff.Resolve(source);
        // With nobody to buff, the effect does not count as used this turn.
        Assert.False(source.EffectUsedThisTurn);
    }

    [Theory]
    [InlineData(BuffTargetType.Player, 2, 0)]
    [InlineData(BuffTargetType.Self, 0, 2)]
    [InlineData(BuffTargetType.Enemy, 0, 0)]
    public async Task HeroSelfAndEnemyTargets(BuffTargetType target, int heroBuffs, int selfBuffs)
    {
        // Repeat applies to a single target too, so the hero or the card itself gets two buffs.
        // Aimed at the enemy, neither of them gets one, but the effect still counts as used.
        var buff = DamageBuff(target, repeat: "2");
        var source = Put(Card("Totem", buff), 2, 2);
        await buff.Resolve(source);
        Assert.Equal(heroBuffs, Hero.Buffs.Count);
        Assert.Equal(selfBuffs, source.Buffs.Count);
        Assert.True(source.EffectUsedThisTurn);
    }

    [Fact]
    public async Task RandomCardCoversTheBoard()
    {
        var buff = DamageBuff(BuffTargetType.RandomCard);
        var source = Put(Card("Gift", buff), 0, 0);
        var far = Sword(4, 4);
        // The range setting is "1", but RandomCard replaces it with 10, enough to reach from one
        // corner of the board to the other.
        Assert.Equal(10, buff.GetRange(source));
        await buff.Resolve(source);
        Assert.Single(far.Buffs);
    }

    [Fact]
    public void DescriptionOfAPermanentMultiplierOnAllNeighbours()
    {
        // A multiplier of 0.5 reads as +50%, and a buff for all neighbours shows no number of
        // targets.
        var buff = new BuffEffect { _statType = StatType.Damage, _calculationType = Multiplier, value = "0.5", _targetType = BuffTargetType.AllNeighbours, _permanent = true };
        var u = Put(Card("Banner", buff), 2, 2);
        Assert.Equal($"Neighbors DMG <color=#{CardTextStyle.Highlight}>+50%</color><color=#{CardTextStyle.HighlightGreen}> \nPermanent Buff</color>",
            buff.GetDescription(u));
        // For random neighbours the repeat value becomes the number in front, a crit chance of 0.1
        // reads as +10%, and leaving _permanent unset gives the temporary wording.
        var player = new BuffEffect { _statType = StatType.CritChance, value = "0.1", _targetType = BuffTargetType.RandomNeighbour, repeat = "2" };
        Assert.Equal($"<color=#{CardTextStyle.Highlight}>2</color> neighbor(s) Crit <color=#{CardTextStyle.Highlight}>+10%</color><color=#{CardTextStyle.HighlightGreen}> \nTemporary Buff</color>",
            player.GetDescription(u));
    }
}

/*
 * Checks the rules of single cards, from levels, cooldowns and merging to costs, texts and saving,
 * and then the behaviour of champions. Tests edit a setting made by Card before turning it into a
 * unit with GetUnit. The BattleFixture base supplies the Hero, Board and Battle objects the units
 * act on, and the assertions read either the unit or what those objects recorded. Reset(false)
 * plays the end of a turn, and FakeTutorial holds a merge open halfway.
 */
using Gameplay;
using Gameplay.Units;
using static Gameplay.StatCalculationType;

namespace Gorsefall.Tests.Battle.Model;

public class UnitRulesTests : BattleFixture
{
    /// <summary>
    /// The bonus moves only the effective level, while the value stays 3 to the power of the raw
    /// level. Raw 3 with -1.5 gives 1.5, cut to level 1, yet the value is still 27. A bonus of 0.9
    /// is too small to reach level 4, and raw 8 with +1 stays capped at 8.
    /// </summary>
    [Theory]
    [InlineData(2, 1.0, 3, 9)]
    [InlineData(8, 1.0, 8, 6561)]
    [InlineData(3, 0.9, 3, 27)]
    [InlineData(3, -1.5, 1, 27)]
    public void EffectiveLevelCountsHeroBonusLevel(int raw, double heroBonus, int effective, double value)
    {
        var u = Card("A").GetUnit();
        u.SetLevel(raw);
        Hero.AddBuff(Buff(StatType.BonusLevel, PreFlat, heroBonus));
        Assert.Equal(effective, u.GetLevel());
        Assert.Equal(value, u.GetValue());
    }

    /// <summary>
    /// Raw levels are held within 0 to 8, so -3 becomes 0 and 12 becomes 8. LevelUp at 8 changes
    /// nothing and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(12, 8)]
    public void SetLevelClampsAndLevelUpStopsAtEight(int set, int raw)
    {
        var u = Card("A").GetUnit();
        u.SetLevel(set);
        Assert.Equal(raw, u.GetRawLevel());
        u.SetLevel(8);
        u.LevelUp();
        Assert.Equal(8, u.GetRawLevel());
        Assert.False(u.CanLevelUp);
        Assert.True(u.IsMaxLevel());
    }

    // Cooldown 3, card CooldownReduction 0.5: halves round to even.
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 4, true)]
    public void CooldownCounterRoundsHalvesToEven(int raw, int counter, bool ready)
    {
        var s = Card("A");
        s.cooldown = 3;
        var u = s.GetUnit();
        u.AddBuff(Buff(StatType.CooldownReduction, PreFlat, 0.5), false);
        // The counter is the raw count plus the reduction, rounded: 1.5 gives 2, 2.5 gives 2 and
        // 3.5 gives 4. Raw 2 therefore isn't ready for a cooldown of 3, although 2.5 rounded away
        // from zero would be.
        u.SetCooldownCounter(raw);
        Assert.Equal(counter, u.GetCooldownCounter());
        Assert.Equal(ready, u.IsCooldownReady());
        // The remainder isn't clamped: with the counter at 4 it is -1.
        Assert.Equal(3 - counter, u.GetRemainingCooldown());
    }

    [Fact]
    public void NegativeCooldownCounterIsZero()
    {
        var u = Card("A").GetUnit();
        // The reduction outweighs the fresh card's count, so the sum falls below zero and the
        // getter must floor it.
        u.AddBuff(Buff(StatType.Accelerate, PreFlat, -3.5), false);
        Assert.Equal(0, u.GetCooldownCounter());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurnEndKeepsOrRestartsAReadyCounter(bool acted)
    {
        var s = Card("A");
        s.cooldown = 3;
        var u = s.GetUnit();
        // Raw 3 plus a reduction of 1 and an acceleration of 1 reads as 5. An unused ready card
        // keeps all of it, and its raw count stays at 3 instead of growing to 4.
        u.SetCooldownCounter(3);
        u.AddBuff(Buff(StatType.CooldownReduction, PreFlat, 1, Unit.NonPermanentCooldownReductionGroup), false);
        u.AddBuff(Buff(StatType.Accelerate, PreFlat, 1), false);
        // This flag alone separates the two cases. Reset reads it, so it has to be set beforehand.
        u.EffectUsedThisTurn = acted;
        u.Reset(false);
        // Ready but unused keeps everything; used restarts at 1 without the temporary reductions.
        Assert.Equal(acted ? 1 : 3, u.GetRawCooldownCounter());
        Assert.Equal(acted ? 1 : 5, u.GetCooldownCounter());
        Assert.Equal(!acted, ((IBuffable)u).IHasBuffWithGroupId(Unit.NonPermanentCooldownReductionGroup));
    }

    [Fact]
    public void CoolingCardCountsUpAtTurnEnd()
    {
        var s = Card("A");
        s.cooldown = 3;
        var u = s.GetUnit();
        u.Reset(false);
        // One turn end brings a new card to 2, one above the 1 at which a used card restarts.
        Assert.Equal(2, u.GetRawCooldownCounter());
    }

    /// <summary>
    /// The rows follow 4 * (level + 1), so level 2 gives 12 and the top level 8 gives 36.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 12)]
    [InlineData(8, 36)]
    public void AbominationCooldownFollowsItsLevel(int level, int cooldown)
    {
        var u = Card(Unit.AbominationId).GetUnit();
        u.SetLevel(level);
        u.Initialize(new CustomUtility.Vector2Int(1, 1));
        Assert.Equal(cooldown, u.Cooldown);
    }

    /// <summary>
    /// Merging compares effective levels: raw 3 against raw 3 with +1 fails as 3 against 4, while
    /// raw 2 against raw 1 with +1 passes as 2 against 2. A target with ParchmentId waives the id
    /// match. Level 7 is the last that can merge, since the result has to fit under the cap of 8,
    /// and a champion target is refused even when id and level match.
    /// </summary>
    public static TheoryData<string, string, int, int, double, bool, bool> MergeCases => new()
    {
        // placed id, target id, placed raw, target raw, target bonus level, target champion, can merge
        { "A", "A", 3, 3, 0, false, true },
        { "A", "A", 3, 3, 1, false, false },
        { "A", "A", 2, 1, 1, false, true },
        { "A", "B", 3, 3, 0, false, false },
        { "A", Unit.ParchmentId, 2, 2, 0, false, true },
        { "A", "A", 8, 8, 0, false, false },
        { "A", "A", 7, 7, 0, false, true },
        { "A", "A", 1, 1, 0, true, false },
    };

    [Theory, MemberData(nameof(MergeCases))]
    public void MergeEligibility(string placedId, string targetId, int placedRaw, int targetRaw, double bonus, bool champion, bool merges)
    {
        var placed = Card(placedId).GetUnit();
        placed.SetLevel(placedRaw);
        var target = Card(targetId).GetUnit();
        target.SetLevel(targetRaw);
        if (bonus != 0) target.AddBuff(Buff(StatType.BonusLevel, PreFlat, bonus), false);
        if (champion) target.SetChampion();
        Assert.Equal(merges, placed.CanMerge(target));
    }

    [Fact]
    public void MergingTargetRefusesAndJokerSkipsTheIdTest()
    {
        var joker = Card(Unit.ParchmentId).GetUnit();
        var a = Card("A").GetUnit();
        var b = Card("B").GetUnit();
        // The joker check ignores ids, whereas CanMerge refuses the same pair because the waiver
        // applies to a Parchment target, not to a Parchment card being placed.
        Assert.True(joker.CanMergeWithJoker(a));
        Assert.False(joker.CanMerge(a));
        // From here both sides are taken: the base and its contributor each refuse a further merge
        // until this one ends.
        a.SetAsMergeBase([b]);
        Assert.False(joker.CanMergeWithJoker(a));
        Assert.False(joker.CanMergeWithJoker(b));
    }

    /// <summary>
    /// The cost is the base value times 3 to the power of the raw level, so 5 at level 2 becomes
    /// 45. ExplosionId keeps the flat 5 at the same level.
    /// </summary>
    [Theory]
    [InlineData(Unit.ExplosionId, 2, 5)]
    [InlineData("Bomb", 2, 45)]
    [InlineData("Bomb", 0, 5)]
    public void StatCostScalesWithRawLevelExceptExplosion(string id, int level, double cost)
    {
        var s = Card(id);
        s.hasStatCost = true;
        s.statCostValue = 5;
        var u = s.GetUnit();
        u.SetLevel(level);
        Assert.Equal(cost, u.GetStatCostValue());
    }

    [Fact]
    public void CostIsPaidOncePerTurnAndRefusalLeavesItUnpaid()
    {
        var s = Card("Bomb");
        s.hasStatCost = true;
        s.statCostType = StatType.Energy;
        s.statCostValue = 10;
        var u = Board.Place(s.GetUnit(), 0, 0);
        // The hero has no energy yet, so payment is refused. A refusal must not mark the cost as
        // paid, or the later attempt would be free.
        Assert.False(u.TrySpendCost());
        Assert.False(u.CostPayedThisTurn);
        Hero.AddBuff(Buff(StatType.Energy, PreFlat, 15));
        Assert.True(u.TrySpendCost());
        // The second call succeeds without charging again, which the balance of 15 - 10 = 5
        // confirms.
        Assert.True(u.TrySpendCost());
        Assert.Equal(5, Hero.B.GetStatValue(StatType.Energy));
        // Spending is stored as a one-time buff of -10, so clearing such buffs brings the balance
        // back to 15. The +15 buff isn't one-time and stays.
        Hero.B.IRemoveOneTimeBuffs();
        Assert.Equal(15, Hero.B.GetStatValue(StatType.Energy));
        // A card without a stat cost reports success with nothing to pay.
        Assert.True(Card("Free").GetUnit().TrySpendCost());
    }

    /// <summary>
    /// The text counts extra runs, so repeat 3 reads as 2 more times and repeat 2 as 1 time in the
    /// singular. The {0} stands for the highlight colour, which is filled in by string.Format
    /// inside the test.
    /// </summary>
    [Theory]
    [InlineData(3, "\nRepeat <color=#{0}>2</color> times")]
    [InlineData(2, "\nRepeat <color=#{0}>1</color> time")]
    public void DescriptionEndsWithCooldownRepeatAndConsumable(int repeat, string repeatLine)
    {
        var s = Card("Potion", new CustomEffect { type = CustomEffectType.Heal, value = "5" });
        s.oneTime = true;
        s.cooldown = 2;
        s.repeat = repeat;
        var h = CardTextStyle.Highlight;
        var expectedEnd = $"\nAfter <color=#{h}>2</color> turn(s)" + string.Format(repeatLine, h)
            + $"\n<color=#{CardTextStyle.HighlightRed}>Consumable</color>";
        var text = s.GetUnit().GetDescription();
        Assert.StartsWith($"Heal <color=#{h}>5</color>", text);
        Assert.EndsWith(expectedEnd, text);
    }

    [Fact]
    public void DescriptionShowsCostAndStanceTrigger()
    {
        var s = Card("Axe", Attack("4"));
        s.hasStatCost = true;
        s.statCostType = StatType.Energy;
        s.statCostValue = 10;
        s.triggeredEffects.Add(new TriggeredEffect { Trigger = TriggeredEffect.StanceChanged, Effect = new CustomEffect { type = CustomEffectType.Rage, value = "10" } });
        var text = s.GetUnit().GetDescription();
        // The cost comes before the effects and is shown as a negative change. The StanceChanged
        // trigger appears under the keyword Shift.
        Assert.StartsWith($"Energy <color=#{CardTextStyle.Highlight}>-10</color>\nATK", text);
        Assert.Contains("\nIf " + CardTextStyle.Keyword("Shift") + " " + CardTextStyle.Keyword("Rage"), text);

        // Changing the setting affects the next unit made from it. An unrecognised trigger name
        // throws instead of being left out of the text.
        s.triggeredEffects[0].Trigger = "Unknown";
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetUnit().GetDescription());
    }

    [Fact]
    public void SaveRecordRestoresWithoutRecomputing()
    {
        var u = Card("A").GetUnit();
        u.SetLevel(3);
        u.SetCooldownCounter(2);
        u.AddBuff(Buff(StatType.Damage, PreFlat, 4), false);
        var data = u.GetSaveData();
        // Alters the saved computed stat without touching the saved buffs. Loading must give 4 +
        // 100 = 104, as recomputing from the buffs would lose the 100 and give 4.
        data.BuffableSaveData.TempStats[StatType.Damage].Gain(PostFlat, 100, null);
        var restored = Card("A").GetUnit();
        restored.LoadSaveData(data);
        Assert.Equal(3, restored.GetRawLevel());
        Assert.Equal(2, restored.GetRawCooldownCounter());
        Assert.Equal(104, ((IBuffable)restored).GetStatValue(StatType.Damage));
    }

    [Fact]
    public void NeighbourQueriesSkipJavelinsChampionsAndEmptyCells()
    {
        var center = Put(Card("C"), 2, 2);
        // With no neighbours placed yet, the random level falls back to 0 instead of failing on an
        // empty choice.
        Assert.Equal(0, center.GetRandomNeighborLevel(false));
        Put(Card("Sword", Attack("10")), 1, 1, level: 2);
        Put(Card(Unit.JavelinId, Attack("100")), 3, 3);
        Put(Card("Shield", new HeroDefenseEffect { value = "5" }), 2, 3, level: 5);
        Put(Card("Bow", Attack("7")), 4, 4);
        var champ = Card("Champ").GetUnit();
        champ.SetChampion();
        Board.Place(champ, 3, 2);
        // Only the sword at 1,1 counts here: the javelin is excluded in spite of its 100, the
        // shield has no attack, and the bow at 4,4 is two cells away. Passing true drops the
        // distance limit and adds the bow's 7, still without the javelin.
        Assert.Equal(10, center.GetNeighborsTotalDamage(false));
        Assert.Equal(17, center.GetNeighborsTotalDamage(true));
        // The pick is random, so repeated draws are checked against a set of allowed levels.
        for (var i = 0; i < 20; i++) Assert.Contains(center.GetRandomNeighborLevel(false), new[] { 2, 0, 5 });
    }

    [Fact]
    public void DeckMergePassesPermanentBuffsAndRemovesContributors()
    {
        var baseCard = Card("A").GetUnit();
        var c1 = Card("A").GetUnit();
        var c2 = Card("A").GetUnit();
        c1.AddBuff(Buff(StatType.Damage, PreFlat, 2), false);
        // This buff is one-time, so the merge must not pass it on. The base ends with 2 damage and
        // not 5.
        c2.AddBuff(Buff(StatType.Damage, PreFlat, 3, oneTime: true), false);
        baseCard.SetAsMergeBase([c1, c2]);
        // A deck merge finishes synchronously and removes the contributors through Hero.Deck, not
        // through the board.
        Assert.True(baseCard.Merge(true).IsCompleted);
        Assert.Equal(1, baseCard.GetRawLevel());
        Assert.Equal(2, ((IBuffable)baseCard).GetStatValue(StatType.Damage));
        Assert.Equal([c1, c2], Hero.Deck.RemovedUnits);
        Assert.Equal(MergeType.None, baseCard.GetMergeType());
        Assert.Empty(baseCard.Contributors);
    }

    [Fact]
    public async Task BoardMergeRemovesContributorsWithoutReturningThem()
    {
        var a = Put(Card("A"), 0, 0);
        var b = Put(Card("A"), 1, 0);
        var c = Put(Card("A"), 0, 1);
        b.AddBuff(Buff(StatType.Damage, PreFlat, 2), false);
        // The contributors must be registered before Merge, which raises the base by one level,
        // takes over b's permanent buff and removes b and c from the board in the order given.
        a.SetAsMergeBase([b, c]);
        await a.Merge(false);
        Assert.Equal(1, a.GetRawLevel());
        Assert.Equal(2, ((IBuffable)a).GetStatValue(StatType.Damage));
        Assert.Equal([b, c], Board.Removed);
        Assert.Single(Board.Units);
        Assert.False(a.IsMerging());
    }

    [Fact]
    public void InterruptedMergeStillConsumesItsContributors()
    {
        // The merge waits in the tutorial and the turn ends before the player continues.
        var tutorial = new FakeTutorial(BattleTutorialStep.MergeTrigger);
        Battle.Tutorial = tutorial;
        var a = Put(Card("A"), 0, 0);
        var b = Put(Card("A"), 1, 0);
        var c = Put(Card("A"), 0, 1);
        a.SetAsMergeBase([b, c]);
        var merge = a.Merge(false);
        // The level has already risen while the contributors are still waiting to be removed,
        // which is the state a turn end can interrupt.
        Assert.False(merge.IsCompleted);
        Assert.Equal(1, a.GetRawLevel());
        // Reset completes the removal itself. When the waiting merge resumes afterwards it must
        // not remove the same cards again, so the count stays at 2.
        a.Reset(false);
        Assert.Equal([b, c], Board.Removed);
        Assert.Single(Board.Units);
        tutorial.Continue();
        Assert.Equal(2, Board.Removed.Count);
    }

    [Fact]
    public async Task BoardSeesTheCardThroughItsContract()
    {
        var s = Card("A", Attack("10"), new HeroDefenseEffect { value = "2" });
        s.dealPriority = 4;
        IUnitDefinition definition = s;
        var card = (IBoardUnit)definition.GetUnit();
        Assert.Equal(4, definition.DealPriority);
        // The effects keep the order of the setting, and each one reports its class's default
        // priority: 500 for the attack and 400 for the hero defence.
        Assert.Equal([500, 400], card.BoardEffects.Select(e => e.ResolveGroupPriority));
        Assert.True(card.BoardEffects[0].IsAttack && card.BoardEffects[0].RepeatsItself);
        Assert.True(card.HasAttackEffect);
        await card.Spawn(0, new CustomUtility.Vector2Int(1, 2), 0, default, default, false);
        Assert.Equal(new CustomUtility.Vector2Int(1, 2), card.Coord);
        Assert.True(card.HasRemainingEffectsThisTurn);
        // A multiplier of 0.03 adds to a base of 1, so 10 becomes 10.3. Being one-time, it is gone
        // after Reset and the total returns to 10.
        card.AddBuff(new StatBuff { StatType = StatType.Damage, CalculationType = StatCalculationType.Multiplier, Value = 0.03, AdditiveGroupId = "calculated_strikes", OneTime = true }, false);
        Assert.Equal(10.3, ((Unit)card).GetTotalStat(10, StatType.Damage), 9);
        card.Reset(false);
        Assert.Equal(10, ((Unit)card).GetTotalStat(10, StatType.Damage));
        Assert.True(card.CanMerge((IBoardUnit)s.GetUnit()));
    }

    [Fact]
    public void GamblerChampionRollsEachTurnStart()
    {
        var s = new ChampionSetting { balanceType = Meta.BalanceType.ChampAttackEpic1, title = "Gambler", effects = [Attack("10")] };
        var champ = s.GetUnit();
        Board.Place(champ, 0, 0);
        var rolls = new List<int>();
        // Records 40 rolls and then reseeds, so the champion draws the same numbers. Placing the
        // champion comes before the second Init, so nothing it draws on placement could shift the
        // sequence. The comparison relies on one draw of 0 to 99 per turn start.
        SeededRandom.Init(7);
        for (var i = 0; i < 40; i++) rolls.Add(SeededRandom.Range(0, 100));
        SeededRandom.Init(7);
        foreach (var r in rolls)
        {
            Battle.RaiseTurnStart();
            // Rolls 0 to 47 give nothing, 48 to 97 give 0.5, and 98 and 99 give the large bonus.
            var expected = r < 48 ? 0 : r < 98 ? 0.5 : 8.989999771118164;
            var group = champ.Buffs.Where(b => b.AdditiveGroupId == "champion_gambler").Sum(b => b.Value);
            Assert.Equal(expected, group, 12);
            // Clears this turn's bonus, otherwise the next sum would include earlier rolls.
            champ.Reset(false);
        }
        // Once unsubscribed, the champion no longer reacts to a turn start and its buff list stays
        // empty.
        champ.UnsubscribeEvents();
        Battle.RaiseTurnStart();
        Assert.Empty(champ.Buffs);
    }

    /// <summary>
    /// Each threshold includes its own value: 0.81 gives nothing, while exactly 0.8 gives the first
    /// bonus. Below 0.1 the bonus stays at 3. The long decimal is 0.2 held as a float and widened
    /// to double.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.81f, 0)]
    [InlineData(0.8f, 0.20000000298023224)]
    [InlineData(0.4f, 0.5)]
    [InlineData(0.1f, 3)]
    [InlineData(0.05f, 3)]
    public void RemainingHpChampionFollowsHeroHealth(float hp, double bonus)
    {
        var s = new ChampionSetting { balanceType = Meta.BalanceType.ChampAttackEpic2, title = "Last Stand", effects = [Attack("10")] };
        Hero.HpPercentage = 0.85f;
        var champ = Board.Place(s.GetUnit(), 4, 4);
        Assert.Equal("ChampAttackEpic2", champ.ID);
        Hero.HpPercentage = hp;
        // Setting the percentage isn't enough, as the champion updates its bonus on this event.
        Board.RaiseHpChanged();
        // Single also proves that the buff is replaced and not stacked, and that it exists even
        // when the bonus is 0.
        Assert.Equal(bonus, champ.Buffs.Single(b => b.AdditiveGroupId == "champion_remaining_hp_damage_buff").Value);
        Assert.Equal(10 * (1 + bonus), champ.GetTotalStat(10, StatType.Damage), 9);
    }

    [Fact]
    public void PlainCharacterReportsItsBaseMaximum()
    {
        var enemy = new Gorsefall.Engine.Scenes.Node("Enemy").AddBehaviour<global::UI.Character>();
        enemy.BaseMaxHealth = 120;
        enemy.CurrentHealth = 30;
        // The result comes from the base maximum and doesn't depend on the current health of 30.
        Assert.Equal(120, enemy.GetMaxHp());
    }

    [Fact]
    public void ChampionSettingMakesChampionCardsWithTheirOwnRelic()
    {
        var named = new List<string>();
        // Notes each request, so the test can prove that the factory is called once per card and
        // not at all for a champion that names no relic.
        IEffectRelic Relics(string id)
        {
            named.Add(id);
            return new FakeRelic(0.3);
        }

        var s = new ChampionSetting { balanceType = Meta.BalanceType.ChampBuffRare1, rarity = Gameplay.Champions.ChampionRarity.Rarity3, relic = "Any" };
        var a = s.GetUnit(Relics);
        var b = s.GetUnit(Relics);
        Assert.True(a.IsChampion);
        Assert.NotNull(a.Relic);
        Assert.NotSame(a.Relic, b.Relic);
        Assert.Equal(["Any", "Any"], named);
        Assert.Equal(250, s.GetPriority());
        // Menus show the card alone; a champion naming no relic carries none in battle either.
        Assert.Null(s.GetUnit().Relic);
        Assert.Null(new ChampionSetting().GetUnit(Relics).Relic);
        Assert.Equal(2, named.Count);
        // LevelUp leaves a champion at raw level 0.
        a.LevelUp();
        Assert.Equal(0, a.GetRawLevel());
    }
}

internal sealed class FakeTutorial(BattleTutorialStep step) : IEffectTutorial
{
    /// <summary>
    /// Holds the continuation until the test calls Continue, which does nothing if no trigger
    /// tutorial was shown.
    /// </summary>
    private Action? _continue;
    public BattleTutorialStep Step = step;
    public int Block;
    public int Advanced;
    public string? Text;

    public BattleTutorialStep GetCurrentTutorial() => Step;
    /// <summary>
    /// Moving on ends the scripted step, so later queries see none.
    /// </summary>
    public void IncreaseTutorialIndex() { Advanced++; Step = BattleTutorialStep.none; }

    public bool TryGetAvailablePositionPreventSwordMerge(int count, List<CustomUtility.Vector2Int> coords)
    {
        // Replaces the caller's list with the single cell 4,4, whatever the count.
        coords.Clear();
        coords.Add(new CustomUtility.Vector2Int(4, 4));
        return true;
    }

    /// <summary>
    /// Counts instead of storing a flag, so 0 means that blocks and unblocks were balanced.
    /// </summary>
    public void ToggleInputBlock(bool on) => Block += on ? 1 : -1;
    public void ShowTriggerTutorial(string text, Action continueAction) { Text = text; _continue = continueAction; }
    public void Continue() => _continue?.Invoke();
    public Task CloseTutorialCanvas() => Task.CompletedTask;
}

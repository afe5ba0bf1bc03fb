/*
 * Steps card views through spawning, merging and effect animations, and checks what has and has
 * not happened at chosen moments. The constructor plugs a fake battle and a fresh event bus into
 * static slots that the game code reads, and Dispose empties the battle and bus slots again. Most
 * tests put cards on the fake board through Spawned, start a merge or an effect without awaiting
 * it, move the host's clock by a fraction of a second and assert between the steps. Time passes
 * only when the host is stepped or awaited, so the order of steps and asserts is the test itself.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;

namespace Gorsefall.Tests.Battle.Model;

/// <summary>Card views and animations on the engine's stepped clock (60 frames a second).</summary>
public sealed class CardViewTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly FakeBattle _battle = new();
    private readonly ObserverService _bus;

    public CardViewTests()
    {
        EffectBattle.Current = _battle;
        ModelProgression.Current = null;
        // A fixed seed makes draws from SeededRandom repeat from run to run.
        SeededRandom.Init(3);
        _bus = new Node("Bus").AddBehaviour<ObserverService>();
        ObserverService.Instance = _bus;
    }

    public void Dispose()
    {
        // Cancelling comes first, while the battle and the bus are still set: cancelled tasks
        // finish inside this call, as the quit test shows, and their remaining code may still read
        // both.
        CancellationTokens.CancelTasks(TaskContext.Game);
        EffectBattle.Current = null;
        ObserverService.Instance = null!;
        _host.Dispose();
    }

    private FakeBoard Board => _battle.Hero.Board;

    /// <summary>
    /// Puts the unit straight into Board.Units instead of calling Board.SpawnUnit, because that
    /// method spawns with a null view. Start and end position are the same cell, and the half
    /// second at the end lets the spawn play out before the caller starts timing. That step moves
    /// the shared clock, so anything already running advances too.
    /// </summary>
    private (Unit Unit, UnitVisual View, CountingIcon Icon) Spawned(UnitSetting setting, int x, int y)
    {
        var unit = setting.GetUnit();
        var node = new Node(setting.id);
        var view = node.AddBehaviour<UnitVisual>();
        var icon = new CountingIcon();
        view.unitIcon = icon;
        view.cg = node.AddBehaviour<CanvasGroup>();
        var coord = new Vector2Int(x, y);
        Board.Units[coord] = unit;
        var pos = Board.GetCellPosFromCoord(coord);
        unit.Spawn(0, coord, 0, pos, pos, view, false);
        _host.StepSeconds(0.5f);
        return (unit, view, icon);
    }

    private static UnitSetting Card(string id, params Effect[] effects) => new() { id = id, title = id, effects = effects.ToList() };

    [Fact]
    public void MergeGathersContributorsThenLevelsUpAtTheEnd()
    {
        // All three cards share the id A. The first is the base at (0,0), the other two are the
        // contributors it absorbs.
        var (a, view, _) = Spawned(Card("A"), 0, 0);
        var (b, _, _) = Spawned(Card("A"), 1, 0);
        var (c, _, _) = Spawned(Card("A"), 0, 1);
        var levelUps = 0;
        // The key is the event name, the card id and the player index, which is 0 because Spawned
        // passes 0 to Spawn.
        _bus.Subscribe(ObserverEvent.Gameplay.OnUnitLevelUp + "_A_0", () => levelUps++);
        a.SetAsMergeBase([b, c]);
        var merge = a.Merge(false);
        // The level rises inside the Merge call, before the clock moves; the level-up event comes
        // only at the end of the merge.
        Assert.Equal(1, a.GetRawLevel());
        // At 0.2 seconds the base and both contributors are still on the board. By 0.3 seconds the
        // contributors are gone and the base is enlarged, yet the merge is still running.
        _host.StepSeconds(0.2f);
        Assert.Equal(3, Board.Units.Count);
        _host.StepSeconds(0.1f);
        Assert.Equal([b, c], Board.Removed);
        Assert.True(view.Scale > 1.05f);
        Assert.Equal(0, levelUps);
        Assert.True(a.IsMerging());
        _host.Await(merge, 60);
        Assert.Equal(1, levelUps);
        Assert.False(a.IsMerging());
        Assert.Equal(1f, view.Scale, 3);
        Assert.Equal("Base", view.GetSortingLayer());
    }

    [Fact]
    public void BuffReachesEveryTargetTogetherAtArrival()
    {
        var buff = new BuffEffect { _statType = StatType.Damage, value = "2", _targetType = BuffTargetType.AllNeighbours, _permanent = true };
        var (source, _, _) = Spawned(Card("Banner", buff), 2, 2);
        // Two diagonal neighbours and one straight neighbour lie at different distances from
        // (2,2), so equal arrival times can't come from equal paths.
        var targets = new[] { Spawned(Card("S"), 1, 1).Unit, Spawned(Card("S"), 3, 3).Unit, Spawned(Card("S"), 2, 1).Unit };
        var resolve = buff.Resolve(source);
        _host.StepSeconds(0.3f);
        Assert.All(targets, t => Assert.Empty(t.Buffs));
        _host.StepSeconds(0.1f);
        Assert.All(targets, t => Assert.Single(t.Buffs));
        // The buffs are in place before the effect's task ends, and the source is marked as used
        // only once it has.
        Assert.False(resolve.IsCompleted);
        _host.Await(resolve, 60);
        Assert.True(source.EffectUsedThisTurn);
    }

    [Fact]
    public void QuitEndsAnAttackSilentlyWithoutMarkingTheCard()
    {
        var attack = new AttackEffect { value = "10", repeat = "3", fixedDamage = true };
        var (unit, _, _) = Spawned(Card("Sword", attack), 0, 0);
        var resolve = attack.Resolve(unit);
        // Long enough for exactly one of the three hits to land.
        _host.StepSeconds(0.35f);
        Assert.Single(_battle.Hits);
        CancellationTokens.CancelTasks(TaskContext.Game);
        // No step lies between the cancel and this check: the task must end at once, and as a
        // normal completion, not as cancelled or faulted.
        Assert.True(resolve.IsCompletedSuccessfully);
        _host.StepSeconds(1f);
        Assert.False(unit.EffectUsedThisTurn);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void AttackWhoseViewGoesAwayEndsWithoutHanging()
    {
        var attack = new AttackEffect { value = "10", repeat = "3", fixedDamage = true };
        var (unit, view, _) = Spawned(Card("Sword", attack), 0, 0);
        var resolve = attack.Resolve(unit);
        _host.StepSeconds(0.35f);
        // Switching the node off mid-attack takes away the view the effect is animating. The
        // effect must then finish within two steps, keeping the one hit already dealt and leaving
        // the card unmarked.
        view.Node.SetActive(false);
        _host.Step(2);
        Assert.True(resolve.IsCompletedSuccessfully);
        Assert.Single(_battle.Hits);
        Assert.False(unit.EffectUsedThisTurn);
    }

    [Fact]
    public void AttackLandsEveryHitAndMarksTheCardAtTheEnd()
    {
        var attack = new AttackEffect { value = "10", repeat = "3", fixedDamage = true };
        var (unit, view, _) = Spawned(Card("Sword", attack), 0, 0);
        var resolve = attack.Resolve(unit);
        _host.Await(resolve, 120);
        Assert.Equal(3, _battle.Hits.Count);
        Assert.True(unit.EffectUsedThisTurn);
        // The attack's task may end before the view is back in its cell, so the position is
        // checked only after a further 0.4 seconds.
        _host.StepSeconds(0.4f);
        Assert.Equal(Board.GetCellPosFromCoord(new Vector2Int(0, 0)), view.Position);
    }

    [Fact]
    public void MergeKilledPartWayLeavesNoContributorBehind()
    {
        var (a, _, _) = Spawned(Card("A"), 0, 0);
        var (b, _, _) = Spawned(Card("A"), 1, 0);
        var (c, _, _) = Spawned(Card("A"), 0, 1);
        var (d, _, _) = Spawned(Card("A"), 1, 1);
        var levelUps = 0;
        _bus.Subscribe(ObserverEvent.Gameplay.OnUnitLevelUp + "_A_0", () => levelUps++);
        a.SetAsMergeBase([b, c]);
        _ = a.Merge(false);
        // At 0.1 seconds b and c are still in flight; the first merge test shows them on the board
        // at 0.2.
        _host.StepSeconds(0.1f);
        // A second merge on the same base kills the first before its contributors land.
        a.SetAsMergeBase([d]);
        // Starting the second merge has to finish the first one's removals immediately, which is
        // why b and c are checked without another step.
        var second = a.Merge(false);
        Assert.Contains(b, Board.Removed);
        Assert.Contains(c, Board.Removed);
        _host.Await(second, 60);
        Assert.Equal([b, c, d], Board.Removed);
        // Each Merge call adds its level up front, so the interrupted merge still counts: 0 + 1 +
        // 1 = 2.
        Assert.Equal(2, a.GetRawLevel());
        // Only the merge that ran to its end publishes its level-up.
        Assert.Equal(1, levelUps);
        Assert.False(a.IsMerging());
    }

    [Fact]
    public void HealMarksTheCardAfterTheZoomAndItsWait()
    {
        var heal = new CustomEffect { type = CustomEffectType.Heal, value = "12" };
        var (unit, _, _) = Spawned(Card("Potion", heal), 0, 0);
        var resolve = heal.Resolve(unit);
        // Healing is applied inside the Resolve call, before any animation time passes. Only the
        // used mark waits, for more than half a second.
        Assert.Equal(12, _battle.Hero.Healed);
        _host.StepSeconds(0.5f);
        Assert.False(unit.EffectUsedThisTurn);
        _host.Await(resolve, 30);
        Assert.True(unit.EffectUsedThisTurn);
    }

    [Fact]
    public void DefenceFliesIntoTheCounterBeforeTheArmorCounts()
    {
        var defense = new HeroDefenseEffect { value = "6" };
        var (unit, _, _) = Spawned(Card("Shield", defense), 0, 0);
        var resolve = defense.Resolve(unit);
        _host.StepSeconds(0.2f);
        Assert.Equal(0, _battle.Hero.B.GetStatValue(StatType.Armor));
        _host.Await(resolve, 120);
        Assert.Equal(6, _battle.Hero.B.GetStatValue(StatType.Armor));
        Assert.True(unit.EffectUsedThisTurn);
    }

    [Fact]
    public void ViewsRefreshOnlyOnTheirCardsSources()
    {
        // A javelin's view reacts to grid updates, so one raise gives one animated refresh.
        var (javelin, view, icon) = Spawned(Card(Unit.JavelinId, new AttackEffect { value = "1" }), 0, 0);
        Board.RaiseGridUpdated();
        Assert.Equal(1, icon.Animated);
        var sword = Card(Unit.SwordId, new AttackEffect { value = "1" }).GetUnit();
        // Reusing the view for a sword must drop the javelin's grid subscription, otherwise the
        // next raise would take the count to 2.
        view.Initialize(sword);
        Board.RaiseGridUpdated();
        Assert.Equal(1, icon.Animated);

        var (_, _, maceIcon) = Spawned(Card(Unit.MaceId, new AttackEffect { value = "1" }), 4, 4);
        // This announces a sword of player 1. The mace belongs to player 0 and must ignore it,
        // while the sword spawned below for player 0 refreshes it once.
        _bus.Notify(ObserverEvent.Gameplay.OnUnitSpawn + "_Sword_1");
        Assert.Equal(0, maceIcon.Animated);
        Spawned(Card(Unit.SwordId, new AttackEffect { value = "1" }), 3, 3);
        Assert.Equal(1, maceIcon.Animated);
        _ = javelin;
    }

    [Fact]
    public void ReleasedViewDropsItsSubscriptions()
    {
        var (_, view, icon) = Spawned(Card(Unit.JavelinId, new AttackEffect { value = "1" }), 0, 0);
        // Without the release, the raise below would count 1, as it does for the active javelin
        // view in the previous test.
        view.Node.SetActive(false);
        Board.RaiseGridUpdated();
        Assert.Equal(0, icon.Animated);
    }

    [Fact]
    public void ChampionsSortAboveAndSpawnAtOnce()
    {
        var spawned = 0;
        _bus.Subscribe(ObserverEvent.Gameplay.OnUnitSpawn + "_ChampBuffCommon1_0", () => spawned++);
        var setting = new ChampionSetting { balanceType = Meta.BalanceType.ChampBuffCommon1, title = "Drummer", effects = [new HeroDefenseEffect { value = "1" }] };
        var champ = setting.GetUnit();
        var node = new Node("champ");
        var view = node.AddBehaviour<UnitVisual>();
        // Called directly rather than through Spawned, so that no time passes: the task is
        // complete on return, the event is out and the view already stands at the end position
        // (1,1). The sorting order passed is 3, yet the view reports 100 for a champion.
        var task = champ.Spawn(0, new Vector2Int(0, 0), 3, Vector2.Zero, new Vector2(1, 1), view, false);
        Assert.True(task.IsCompleted);
        Assert.Equal(1, spawned);
        Assert.Equal(100, view.GetSortingOrder());
        Assert.Equal(new Vector2(1, 1), view.Position);
    }

    /// <summary>
    /// Counts only refreshes that ask for an animation, so plain value updates don't disturb the
    /// numbers the tests compare.
    /// </summary>
    private sealed class CountingIcon : IUnitIcon
    {
        public int Animated;
        public Image? Icon => null;
        public void Initialize(Unit unit, bool showDot, bool inGrid) { }
        public void UpdateState() { }
        public void UpdateEffectValue(bool playAnimation) { if (playAnimation) Animated++; }
    }
}

/*
 * Gives effect tests a fake battle to act on and short helpers to build buffs, cards and attacks.
 * The constructor puts the fake into the static EffectBattle.Current, clears the progression and
 * seeds the generator, and Dispose clears both statics again. As this state is shared by the
 * process, tests built on it must not run in parallel.
 */
using Gameplay;
using Gameplay.Units;

namespace Gorsefall.Tests.Battle.Model;

/// <summary>Installs a fake battle for one test and removes it after, with the shared generator pinned.</summary>
public abstract class BattleFixture : IDisposable
{
    internal readonly FakeBattle Battle;
    internal FakeHero Hero => Battle.Hero;
    internal FakeBoard Board => Battle.Hero.Board;

    internal BattleFixture(FakeHero? hero = null)
    {
        Battle = new FakeBattle(hero);
        EffectBattle.Current = Battle;
        // A test that needs a progression sets its own after this, and Dispose removes it again.
        ModelProgression.Current = null;
        SeededRandom.Init(42);
    }

    public void Dispose()
    {
        EffectBattle.Current = null;
        ModelProgression.Current = null;
    }

    internal static StatBuff Buff(StatType t, StatCalculationType c, double v, string? group = null, bool oneTime = false) =>
        new() { StatType = t, CalculationType = c, Value = v, AdditiveGroupId = group, OneTime = oneTime };

    internal static UnitSetting Card(string id, params Effect[] effects) => new() { id = id, title = id, effects = effects.ToList() };

    internal static AttackEffect Attack(string value = "10", double crit = 0) => new() { value = value, baseCritChance = crit };

    internal Unit Put(UnitSetting setting, int x, int y, int level = 0)
    {
        var u = setting.GetUnit();
        // The level is set before the unit goes on the board, and callers get back what
        // Board.Place returns.
        u.SetLevel(level);
        return Board.Place(u, x, y);
    }
}

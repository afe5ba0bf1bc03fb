/*
 * Runs EnemyBodyView and HeroBodyView on TestHost, whose clock advances in steps, and checks that
 * drawn motion and battle logic stay in line. Walks, lunges and attacks are tasks that finish as
 * the host is stepped, so a test starts one and hands it to the host's Await. View events are
 * subscribed before the enemy is spawned or the hero initialised, since those calls send the first
 * bar updates.
 */
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>The drawn enemy on the engine's stepped clock: its puppet's attack event lands the hit.</summary>
public sealed class EnemyBodyViewTests : HeroTestBase
{
    private readonly TestHost _host = new();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_drawn_enemy_walks_in_strikes_on_its_attack_event_and_is_removed_when_dead()
    {
        var hero = MakeHero<Wizard>();
        var view = new Node("enemy").AddBehaviour<EnemyBodyView>();
        var bar = new List<bool>();
        view.BarToggled += bar.Add;
        var manager = new EnemyManager { Hero = () => hero };
        manager.enemy.View = view;
        manager.InitializeEncounter(new EnemyEncounter(new FakeEncounterEnvironment(), EncounterType.Elite, 4, 1));

        var walk = manager.SpawnEnemy();
        Assert.False(walk.IsCompleted);
        _host.Await(walk, 600);
        Assert.Equal(1, view.State);
        Assert.Equal([true], bar);
        Assert.NotNull(view.Puppet!.Highlight);

        var turn = manager.DoAction();
        _host.Step();
        // One step into the attack the health is still the full 300: damage waits for the puppet's
        // attack event and doesn't land when DoAction is called.
        Assert.Equal(300, hero.CurrentHealth);
        _host.Await(turn, 600);
        Assert.True(hero.CurrentHealth < 300);
        Assert.Equal(1, manager.enemy.Turn);

        manager.DamageEnemy(1e9, true, false);
        Assert.Equal(9, view.State);
        // A dead enemy's action takes it away instead of attacking, which turns the bar off and
        // adds the false entry.
        _host.Await(manager.DoAction(), 600);
        Assert.Equal([true, false], bar);
        Assert.Empty(_host.Errors);
    }
}

public sealed class HeroBodyViewTests : HeroTestBase
{
    private readonly TestHost _host = new();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_drawn_hero_lunges_and_returns_and_fades_while_stealthed()
    {
        var view = new Node("hero").AddBehaviour<HeroBodyView>();
        view.Build(Gameplay.Heroes.HeroType.Rogue, mirrored: false);
        var rogue = new Rogue { View = view, RelicCatalogueOverride = [] };
        Battle.Players[0] = rogue;
        var bars = new List<double>();
        view.HealthBarUpdated += (current, _, _) => bars.Add(current);
        rogue.Initialize(0, Grid, false, false);
        Assert.Equal([300.0], bars);

        var lunge = rogue.MoveToEnemy();
        _host.Await(lunge, 120);
        Assert.Equal(2.5f, view.Node.Children[0].LocalPosition.X, 3);
        _host.Await(rogue.MoveBack(), 120);
        Assert.Equal(0f, view.Node.Children[0].LocalPosition.X, 3);

        rogue.OnDraftSkipped();
        Assert.Equal(0.3f, view.Puppet!.Alpha, 3);
        rogue.ResetValues(true);
        Assert.Equal(1f, view.Puppet.Alpha, 3);

        // The result of TakeDamage is handed to the sequence, which brings the bar to 300 - 40 =
        // 260.
        rogue.PlayTakeDamageSequence(rogue.TakeDamage(40, false));
        Assert.Equal(260.0, bars[^1]);
        Assert.Empty(_host.Errors);
    }
}

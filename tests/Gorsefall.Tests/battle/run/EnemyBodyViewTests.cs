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
        EncounterEnvironment.Current = new FakeEncounterEnvironment();
        var hero = MakeHero<Wizard>();
        var view = new Node("enemy").AddBehaviour<EnemyBodyView>();
        var bar = new List<bool>();
        view.BarToggled += bar.Add;
        var manager = new EnemyManager { Hero = () => hero };
        manager.enemy.View = view;
        manager.InitializeEncounter(new EnemyEncounter(EncounterType.Elite, 4, 1));

        var walk = manager.SpawnEnemy();
        Assert.False(walk.IsCompleted);
        _host.Await(walk, 600);
        Assert.Equal(1, view.State);
        Assert.Equal([true], bar);
        Assert.NotNull(view.Puppet!.Highlight);

        var turn = manager.DoAction();
        _host.Step();
        Assert.Equal(300, hero.CurrentHealth);
        _host.Await(turn, 600);
        Assert.True(hero.CurrentHealth < 300);
        Assert.Equal(1, manager.enemy.Turn);

        manager.DamageEnemy(1e9, true, false);
        Assert.Equal(9, view.State);
        _host.Await(manager.DoAction(), 600);
        Assert.Equal([true, false], bar);
        Assert.Empty(_host.Errors);
    }
}

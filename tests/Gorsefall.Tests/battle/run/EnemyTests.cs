/*
 * Exercises EnemyManager and its enemy through spawning, being hit, attacking and dying, along
 * with the relics that act on arrival or death. A test calls Hero to create the player, then Spawn
 * to set up an encounter and bring in its enemy, and after that alternates DamageEnemy with
 * DoAction, the enemy's turn. NullEnemyView stands in for the drawn body by default; LateBody
 * replaces it, before spawning, where the moment of the hit matters.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public sealed class EnemyTests : HeroTestBase
{
    private readonly FakeEncounterEnvironment _env = new();
    private readonly EnemyManager _manager = new();
    private readonly NullEnemyView _view = new();
    private Player _hero = null!;

    public EnemyTests()
    {
        _manager.enemy.View = _view;
    }

    /// <summary>
    /// Call this before Spawn, as the manager finds the hero through the delegate set here. The
    /// large health keeps the hero alive through repeated attacks. Relics passed in fill the
    /// catalogue and aren't owned until AddRelic.
    /// </summary>
    private Player Hero(params BaseRelic[] relics)
    {
        _hero = MakeHero<Wizard>(catalogue: relics);
        _hero.SetHp(100000);
        _manager.Hero = () => _hero;
        return _hero;
    }

    private async Task Spawn(EncounterType type, int index = 3)
    {
        var e = new EnemyEncounter(_env, type, index, 1);
        _manager.InitializeEncounter(e);
        await _manager.SpawnEnemy();
    }

    [Fact]
    public async Task Every_fifth_hit_within_a_hero_turn_raises_the_notification()
    {
        Hero();
        await Spawn(EncounterType.Boss);
        int fifth = 0;
        // The count behind this event is five, whatever its name says.
        _manager.OnGotHit10Times += () => fifth++;
        for (int i = 0; i < 4; i++) _manager.DamageEnemy(1, false, false);
        // The enemy's turn clears the count: 4 hits before it and 1 after make 5 in total, yet
        // nothing is raised. The next 4 complete a run of five, and another 5 give the second
        // notification.
        await _manager.DoAction();
        _manager.DamageEnemy(1, false, false);
        Assert.Equal(0, fifth);
        for (int i = 0; i < 4; i++) _manager.DamageEnemy(1, false, false);
        Assert.Equal(1, fifth);
        for (int i = 0; i < 5; i++) _manager.DamageEnemy(1, false, false);
        Assert.Equal(2, fifth);
    }

    [Fact]
    public async Task Death_is_announced_once_on_the_killing_hit()
    {
        Hero();
        await Spawn(EncounterType.Minion);
        int deaths = 0, crits = 0;
        _manager.OnEnemyDeath += () => deaths++;
        _manager.OnCriticalHit = () => crits++;
        // Health goes to 1, then -4, then -9. Death is announced when it first runs out, a
        // critical hit is reported even on a dead enemy, and health isn't clamped at zero, hence
        // the negative percentage.
        _manager.DamageEnemy(_manager.GetEnemyMaxHp() - 1, true, true);
        Assert.Equal(0, deaths);
        _manager.DamageEnemy(5, true, false);
        _manager.DamageEnemy(5, true, true);
        Assert.Equal((1, 2), (deaths, crits));
        Assert.True(_manager.IsEnemyDead());
        Assert.True(_manager.GetEnemyHpPercentage() < 0);
        Assert.Equal(9, _view.State);
    }

    [Theory]
    [InlineData(EncounterType.Boss, false)]
    [InlineData(EncounterType.Elite, true)]
    [InlineData(EncounterType.Minion, true)]
    public async Task Only_non_bosses_can_be_executed(EncounterType type, bool executed)
    {
        Hero();
        await Spawn(type);
        int deaths = 0;
        _manager.OnEnemyDeath += () => deaths++;
        // A refused execution must return false, leave the boss alive and announce no death.
        Assert.Equal(executed, _manager.TryExecuteEnemy());
        Assert.Equal(executed, _manager.IsEnemyDead());
        Assert.Equal(executed ? 1 : 0, deaths);
    }

    [Fact]
    public async Task Finger_of_death_brings_the_first_two_arrivals_to_one_health()
    {
        // The value 2 becomes the hero's FingerOfDeath stat when the relic is gained, and an
        // arrival spends one: the first minion and the elite drop to 1 health, the third enemy
        // keeps its maximum and the stat ends at 0.
        var finger = new StatOnTriggerRelic
        {
            id = RelicId.FingerOfDeath, title = "f", icon = "x", description = "{0}", value = 2,
            triggerType = RelicTriggerType.OnGained, statType = StatType.FingerOfDeath,
        };
        var hero = Hero(finger);
        hero.GetRelics().AddRelic(RelicId.FingerOfDeath);
        int hits = 0;
        _manager.OnGotHit10Times += () => hits++;
        var health = new List<double>();
        foreach (var type in (EncounterType[])[EncounterType.Minion, EncounterType.Elite, EncounterType.Minion])
        {
            await Spawn(type);
            health.Add(_manager.enemy.CurrentHealth);
        }
        Assert.Equal(1, health[0], 9);
        Assert.Equal(1, health[1], 9);
        Assert.Equal(_manager.GetEnemyMaxHp(), health[2]);
        Assert.Equal(0, hero.GetStat(StatType.FingerOfDeath));
        // Lowering health on arrival must not count as a hit, or it would feed the five-hit
        // notification.
        Assert.Equal(0, _manager.GotHitCount);
    }

    [Fact]
    public async Task Shattered_crown_strikes_elites_on_arrival()
    {
        var hero = Hero(Passive(RelicId.ShatteredCrown, 0.3));
        hero.GetRelics().AddRelic(RelicId.ShatteredCrown);
        await Spawn(EncounterType.Elite);
        // The relic takes 0.3 of an elite's maximum as it arrives, leaving 0.7; the minion after
        // it keeps full health.
        Assert.Equal(0.7, _manager.GetEnemyHpPercentage(), 5);
        await Spawn(EncounterType.Minion);
        Assert.Equal(1, _manager.GetEnemyHpPercentage(), 5);
    }

    [Theory]
    [InlineData(0, new[] { 0.25, 0.25, 0.25, 0.25 })]
    [InlineData(4, new[] { 0.25, 0.5, 1.0, 1.0 })]
    public async Task Enemy_attacks_ramp_up_except_in_the_first_encounter(int index, double[] multipliers)
    {
        var hero = Hero();
        await Spawn(EncounterType.Minion, index);
        double atk = _manager.enemy.Damage;
        foreach (double m in multipliers)
        {
            double before = hero.CurrentHealth;
            await _manager.DoAction();
            double lost = before - hero.CurrentHealth;
            // Damage varies by up to 20% either way: an attack of 100 at multiplier 0.5 takes 40
            // to 60. The bands for 0.25, 0.5 and 1 don't overlap, so a wrong step of the ramp
            // can't pass. The 1e-9 absorbs rounding.
            Assert.InRange(lost, atk * m * 0.8 - 1e-9, atk * m * 1.2 + 1e-9);
        }
        _manager.ResetEnemyDamage();
        Assert.Equal(0.25, _manager.enemy.TurnMultiplier);
    }

    [Fact]
    public async Task A_dead_enemy_does_not_attack_and_its_turn_removes_it()
    {
        var hero = Hero();
        await Spawn(EncounterType.Minion);
        _manager.DamageEnemy(1e9, false, false);
        double before = hero.CurrentHealth;
        // This turn goes to removing the body, so neither the hero's health nor the turn count
        // moves.
        await _manager.DoAction();
        Assert.Equal(before, hero.CurrentHealth);
        Assert.Equal(0, _manager.enemy.Turn);
    }

    [Fact]
    public async Task Halving_the_enemy_damage_lasts_for_that_enemy()
    {
        Hero();
        await Spawn(EncounterType.Minion);
        double atk = _manager.enemy.Damage;
        _manager.HalveEnemyDamage();
        Assert.Equal(atk / 2, _manager.enemy.Damage);
    }

    /// <summary>A body that raises the attack event only when told, as a drawn puppet does mid-clip.</summary>
    private sealed class LateBody : IEnemyView
    {
        public event Action<string>? AnimationEvent;
        public bool Triggered;
        public readonly List<(double Damage, int Count)> Attacks = [];
        public void UpdateAttack(double damage, int attackCount) => Attacks.Add((damage, attackCount));
        public void Raise(string name) => AnimationEvent?.Invoke(name);
        public void SetBody(EnemyBodySetting body, bool elite) { }
        public void SetState(int state) { }
        public void TriggerAttack() => Triggered = true;
        public void UpdateBar(double current, double max) { }
        public void ToggleBar(bool on) { }
        public void ShowDamage(double amount, bool crit, float scale) { }
        public void ShowExecuted() { }
        public void PlayGotHit(bool dead) { }
        public void PlaySound(string id) { }
        /// <summary>
        /// The movements are already complete, so DoAction runs straight through to the attack
        /// trigger before it returns, and what it then waits for is AnimationEvent.
        /// </summary>
        public Task WalkIn(Action atHalf) => Task.CompletedTask;
        public Task MoveForAttack() => Task.CompletedTask;
        public Task MoveBackFromAttack() => Task.CompletedTask;
        public Task Disappear() => Task.CompletedTask;
    }

    [Fact]
    public async Task The_hit_lands_on_the_bodys_attack_event_and_other_events_do_not_land_it()
    {
        var body = new LateBody();
        _manager.enemy.View = body;
        var hero = Hero();
        await Spawn(EncounterType.Minion);
        var turn = _manager.DoAction();
        Assert.True(body.Triggered);
        Assert.False(turn.IsCompleted);
        body.Raise("Footstep");
        Assert.Equal(100000, hero.CurrentHealth);
        body.Raise("Attack");
        await turn;
        Assert.True(hero.CurrentHealth < 100000);
        Assert.Equal(1, _manager.enemy.Turn);
    }

    [Fact]
    public async Task The_bar_shows_the_next_attack_through_the_turn_ramp_a_halving_and_a_reset()
    {
        var body = new LateBody();
        _manager.enemy.View = body;
        _manager.EnemyDamageMultiplier = () => 2;
        Hero();
        await Spawn(EncounterType.Minion);
        double atk = _manager.enemy.Damage;
        for (int turn = 0; turn < 3; turn++)
        {
            // The event has to be raised after DoAction has started and before the await; awaiting
            // first would hang, since nothing else raises it.
            var action = _manager.DoAction();
            body.Raise("Attack");
            await action;
        }
        _manager.HalveEnemyDamage();
        _manager.ResetEnemyDamage();

        // Spawn at a quarter, then half, full, full again; halved at full; the reset starts the ramp over.
        double[] expected = [0.25, 0.5, 1, 1, 0.5, 0.125];
        // The halving outlives the reset: the last entry is 0.25 * 0.5 = 0.125. The damage
        // multiplier of 2 applies to the whole sequence.
        Assert.Equal(expected.Select(f => (atk * 2 * f, 1)), body.Attacks);
    }

    [Fact]
    public async Task A_relic_removed_inside_the_enemy_death_notification_does_not_break_it()
    {
        var wreath = new TriggerHealRelic
        {
            id = RelicId.GoldenWreath, title = "w", icon = "x", description = "{0}", value = 10, removeOnTrigger = true,
            triggerType = RelicTriggerType.OnEnemyDeath,
        };
        var hero = Hero(wreath);
        Battle.Handlers.Clear();
        int after = 0;
        // Subscription order matters: this handler sets off the wreath, which heals 50 to 60 and
        // removes itself in the middle of the notification, and the handler added after it must
        // still run.
        _manager.OnEnemyDeath += () => Battle.Raise(RelicTriggerType.OnEnemyDeath);
        hero.GetRelics().AddRelic(RelicId.GoldenWreath);
        _manager.OnEnemyDeath += () => after++;
        hero.SetHp(50);
        await Spawn(EncounterType.Minion);
        _manager.DamageEnemy(1e9, false, false);
        Assert.Equal((60.0, 1), (hero.CurrentHealth, after));
        Assert.False(hero.GetRelics().TryGetRelic(RelicId.GoldenWreath, out _));
    }
}

/*
 * A hero whose health, stats and relics tests set directly, and which writes most calls it
 * receives to Calls as text, in order. The deck and drafter come with the constructor, but the
 * board only with Initialize, which must run before Grid is read. Fighting methods do no combat
 * work: they record, adjust a number or wait on the given clock.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A hero for tests: health, real relics and a record of the calls the run makes.</summary>
internal sealed class FakePlayer : IPlayer
{
    private readonly IBattleTime _time;
    /// <summary>
    /// Null until Initialize; the Grid property turns an early read into an exception.
    /// </summary>
    private Grid? _grid;
    private readonly Relics _relics = new();

    public FakePlayer(IBattleTime time, Deck deck, Drafter drafter)
    {
        _time = time;
        Deck = deck;
        Drafter = drafter;
    }

    public int Index { get; private set; }
    public Grid Grid => _grid ?? throw new InvalidOperationException("not initialised");
    public Deck Deck { get; }
    public Drafter Drafter { get; }
    public double MaxHealth { get; set; } = 100;
    public double Health { get; set; } = 100;
    public double PersistChance { get; set; }
    public double Energy { get; set; }
    public List<string> Calls { get; } = new();
    public Dictionary<string, double> DamageMultipliers { get; } = new();
    public Dictionary<RelicId, int> Procs { get; } = new();
    public double DamageDealt { get; private set; }

    /// <summary>What the hero does when initialised (the deck and drafter set-up the real hero does).</summary>
    public Action<FakePlayer>? OnInitialize { get; set; }

    public void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        Index = playerIndex;
        // Stored before the board is initialised, so code reached from there can already read
        // Grid. The cast needs a real Grid, and OnInitialize runs last, when the board is set up.
        _grid = (Grid)playerGrid!;
        playerGrid!.Initialize(playerIndex, canContinue);
        OnInitialize?.Invoke(this);
    }

    /// <summary>Gives the hero a relic of that id and value; its procs are counted.</summary>
    public BaseRelic AddRelic(RelicId id, double value)
    {
        var relic = new BaseRelic { id = id, value = value, title = id.ToString() };
        // Counts per id, so two relics with the same id add to one number.
        relic.OnProcced += () => Procs[id] = Procs.GetValueOrDefault(id) + 1;
        _relics.AddRelic(relic, false);
        return relic;
    }

    public Relics GetRelics() => _relics;
    public bool IsDead() => Health <= 0;
    public double GetStat(StatType type) => type switch
    {
        StatType.PersistChance => PersistChance,
        StatType.Energy => Energy,
        _ => 0,
    };

    /// <summary>When each buff came, on the battle clock.</summary>
    public List<float> BuffTimes { get; } = new();

    public void AddBuff(StatBuff buff)
    {
        if (_time is ManualTime clock) BuffTimes.Add(clock.Now);
        Calls.Add($"Buff {buff.AdditiveGroupId} {buff.Value}");
        // The last value per group wins: buffs of 2 and then 3 in one group leave 3, while Calls
        // keeps both. A null group is filed under the empty string.
        DamageMultipliers[buff.AdditiveGroupId ?? ""] = buff.Value;
    }

    public void Heal(double amount)
    {
        // Logs the amount asked for, not the amount gained: a heal of 20 at 95 of 100 logs 20 and
        // adds 5.
        Calls.Add($"Heal {amount}");
        Health = Math.Min(MaxHealth, Health + amount);
    }

    public void ResetValues(bool ongoingEncounter)
    {
        Calls.Add($"ResetValues {ongoingEncounter}");
        DamageMultipliers.Clear();
    }

    public void AddAndSortEffects() => Calls.Add("AddAndSortEffects");

    public Task ExecuteEffects(int nextPrio)
    {
        Calls.Add($"ExecuteEffects {nextPrio}");
        return Task.CompletedTask;
    }

    public Task ExecuteEffects()
    {
        Calls.Add("ExecuteEffects rest");
        return Task.CompletedTask;
    }

    public Task MoveToEnemy()
    {
        Calls.Add("MoveToEnemy");
        return _time.Delay(0.2f);
    }

    public Task MoveBack()
    {
        Calls.Add("MoveBack");
        return _time.Delay(0.2f);
    }

    public void Revive(float healPercentage)
    {
        Calls.Add($"Revive {healPercentage}");
        // Sets health to a share of the maximum instead of adding to it: 0.5 of 100 gives 50.
        Health = MaxHealth * healPercentage;
    }

    public void OnDamageDealt(double damage, bool isCrit) => DamageDealt += damage;

    public void PlayDeathAnimation() => Calls.Add("PlayDeathAnimation");
}

using System.Diagnostics.CodeAnalysis;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

internal sealed class FakeRelic(double value) : IRunRelic
{
    public double Value { get; } = value;
    public int Procs { get; private set; }
    public void Proc() => Procs++;
}

/// <summary>A hero for tests: health, relics and a record of the calls the run makes.</summary>
internal sealed class FakePlayer : IPlayer
{
    private readonly IBattleTime _time;
    private Grid? _grid;

    public FakePlayer(IBattleTime time, Deck deck, Drafter drafter)
    {
        _time = time;
        Deck = deck;
        Drafter = drafter;
    }

    public int PlayerIndex { get; private set; }
    public Grid Grid => _grid ?? throw new InvalidOperationException("not initialised");
    public Deck Deck { get; }
    public Drafter Drafter { get; }
    public double MaxHealth { get; set; } = 100;
    public double Health { get; set; } = 100;
    public bool IsDead => Health <= 0;
    public double PersistChance { get; set; }
    public Dictionary<string, FakeRelic> Relics { get; } = new();
    public List<string> Calls { get; } = new();
    public Dictionary<string, double> DamageMultipliers { get; } = new();
    public double DamageDealt { get; private set; }

    /// <summary>What the hero does when initialised (the deck and drafter set-up the real hero does).</summary>
    public Action<FakePlayer>? OnInitialize { get; set; }

    public void Initialize(int index, Grid grid, bool canContinue, bool isBot)
    {
        PlayerIndex = index;
        _grid = grid;
        grid.Initialize(index, canContinue);
        OnInitialize?.Invoke(this);
    }

    public bool TryGetRelic(string relicId, [MaybeNullWhen(false)] out IRunRelic relic)
    {
        if (Relics.TryGetValue(relicId, out var r))
        {
            relic = r;
            return true;
        }
        relic = null;
        return false;
    }

    public IReadOnlyList<string> GetOwnedRelicIds() => Relics.Keys.ToList();

    public void Heal(double amount)
    {
        Calls.Add($"Heal {amount}");
        Health = Math.Min(MaxHealth, Health + amount);
    }

    public void ResetValues(bool continueFight)
    {
        Calls.Add($"ResetValues {continueFight}");
        DamageMultipliers.Clear();
    }

    public void AddAndSortEffects() => Calls.Add("AddAndSortEffects");

    public Task ExecuteEffects(int? priority)
    {
        Calls.Add($"ExecuteEffects {priority?.ToString() ?? "rest"}");
        return Task.CompletedTask;
    }

    public void MoveToEnemy() => Calls.Add("MoveToEnemy");

    public Task MoveBack()
    {
        Calls.Add("MoveBack");
        return _time.Delay(0.2f);
    }

    public void Revive(double healthFraction)
    {
        Calls.Add($"Revive {healthFraction}");
        Health = MaxHealth * healthFraction;
    }

    public void OnDamageDealt(double damage, bool crit) => DamageDealt += damage;

    public void PlayDeathAnimation() => Calls.Add("PlayDeathAnimation");

    public void AddOneTimeDamageMultiplier(string additiveGroup, double value)
    {
        Calls.Add($"Buff {additiveGroup} {value}");
        DamageMultipliers[additiveGroup] = value;
    }
}

using Gameplay.Heroes;

namespace Gameplay;

/// <summary>What the hero tells its side's board; the board raises these to relics and card views.</summary>
public interface IHeroBoard
{
    void Initialize(int playerIndex, bool canContinue);
    Task RaiseAfterCardsDealt();
    void RaisePlayerHpChanged();
    void RaiseSkipDraft();
    void RaiseCrit();
    double GetTotalBonusHpFromChampions();
}

/// <summary>The battle manager's events the hero listens to.</summary>
public interface IHeroBattleEvents
{
    void SubscribeTurnStart(Action handler);
    void UnsubscribeTurnStart(Action handler);
    void SubscribeEncounterStart(Func<Task> handler);
    void UnsubscribeEncounterStart(Func<Task> handler);
    void SubscribeAfterCardsDealt(Func<Task> handler);
    void UnsubscribeAfterCardsDealt(Func<Task> handler);
    /// <summary>Only a single-player run has encounters; a duel ignores these.</summary>
    void SubscribeEncounterCompleted(Action handler);
    void UnsubscribeEncounterCompleted(Action handler);
}

/// <summary>
/// The hero's presentation: health bar, floating texts, sounds and animations. Headless runs use
/// <see cref="NullHeroView"/>; the battle screen provides the drawn one.
/// </summary>
public interface IHeroView
{
    void UpdateHealthBar(double current, double max, double hurt);
    void PlayTakeDamageSequence(DamageInfo info, Action refreshDefence, Action refreshHealth);
    void ShowHeal(double amount);
    void UpdateDefense(double armor);
    void PlaySound(string id);
    void PlayAnimation(string name, bool loop);
    Task MoveToEnemy(float range);
    Task MoveBack();
    void PlayAttackAnimation(float duration);
    void PlayDeathAnimation();

    // The heroes' own views; a view without them ignores them.
    void ShowEnergy(double energy) { }
    void ShowStealth(bool stealthed) { }
    void ShowRage(double rage) { }
    void ShowStance(int stance) { }
    Task DoDefenseAnimation() => Task.CompletedTask;
    void SetHpBarSortingLayer(string layer) { }
}

public sealed class NullHeroView : IHeroView
{
    public static readonly NullHeroView Instance = new();
    public void UpdateHealthBar(double current, double max, double hurt) { }
    public void PlayTakeDamageSequence(DamageInfo info, Action refreshDefence, Action refreshHealth)
    {
        if (info.Dodged) return;
        if (info.Absorbed > 0) refreshDefence();
        if (info.Damage > 0) refreshHealth();
    }
    public void ShowHeal(double amount) { }
    public void UpdateDefense(double armor) { }
    public void PlaySound(string id) { }
    public void PlayAnimation(string name, bool loop) { }
    public Task MoveToEnemy(float range) => Task.CompletedTask;
    public Task MoveBack() => Task.CompletedTask;
    public void PlayAttackAnimation(float duration) { }
    public void PlayDeathAnimation() { }
}

/// <summary>The player's records a hero reads at the start of a battle.</summary>
public interface IHeroRecords
{
    /// <summary>The talent bonus bought for a talent ("MaxHp", "HealAfterBattle", "BonusBossDamage", "CritChance", "CritDamage").</summary>
    double GetTalentValue(string talent);
    IEnumerable<BaseRelic> GetStartingRelics();
}

public sealed class NoHeroRecords : IHeroRecords
{
    public static readonly NoHeroRecords Instance = new();
    public double GetTalentValue(string talent) => 0;
    public IEnumerable<BaseRelic> GetStartingRelics() => [];
}

using System.Numerics;
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>A battle hero as cards and effects see it; the battle run's Player implements it.</summary>
public interface IEffectHero : IBuffable
{
    int PlayerIndex { get; }
    HeroType HeroType { get; }
    IEffectBoard Board { get; }
    IEffectDeck Deck { get; }
    double TotalDamageDoneThisTurn { get; }
    /// <summary>The stat defence cards raise in battle (Armor for every hero).</summary>
    StatType DefenseStatType { get; }

    float GetHpPercentage();
    bool TrySpendStat(StatType statType, double cost, bool oneTime);
    void AddBuff(StatBuff buff);
    void RemoveBuff(StatType type);
    void Heal(double amount);
    void OnAttackHit();
    void PlayAttackAnimation(float duration);
    Vector2 GetDefensePos();
    /// <summary>The defence icon's pulse; completes when it ends.</summary>
    Task DoDefenseAnimation();
    void SetHpBarSortingLayer(string layer);
    /// <summary>An owned relic by id, or null.</summary>
    IEffectRelic? GetRelic(RelicKind id);
}

/// <summary>The Berserker's rage and stance, driven by custom card effects.</summary>
public interface IEffectBerserker : IEffectHero
{
    double Rage { get; }
    /// <summary>1 raging, -1 calm.</summary>
    int Stance { get; }
    void GainRage(double value);
    void ChangeStance();
    void RecoverHurt(double value);
}

/// <summary>The relics the battle model reads by id (the run's relic id values).</summary>
public enum RelicKind
{
    MirrorOfEchoes = 12,
    RustyGuillotineBlade = 23,
}

/// <summary>A relic instance as cards see it: champions carry their own copy.</summary>
public interface IEffectRelic
{
    double Value { get; }
    void Proc();
    void OnGained(int playerIndex, bool isContinue);
    IEffectRelic Copy();
}

/*
 * Answers progression questions from plain fields that a test sets beforehand, and counts merges
 * instead of storing progress. Champions are reported as neither owned nor equipped, and the
 * selected hero is a Warrior.
 */
using Gameplay;
using Gameplay.Heroes;

namespace Gorsefall.Tests.Battle.Model;

internal sealed class FakeProgression : IModelProgression
{
    public double DamageMultiplier = 1;
    public int Merges;
    public bool MergeTutorialComplete = true;
    public Dictionary<(HeroType, string), UnitSetting> Versions = new();
    public HeroType? MenuHero { get; set; }
    public string? MenuHeroId;

    public double GetDamageMultiplier() => DamageMultiplier;
    public void GainMergeProgress() => Merges++;

    /// <summary>
    /// Gives null when Versions holds nothing for this hero and id pair, so tests must fill in the
    /// versions they rely on.
    /// </summary>
    public UnitSetting? GetUpdatedUnitSetting(HeroType heroType, string id) => Versions.GetValueOrDefault((heroType, id));

    public StatType GetHeroDefenseStat(string heroId) => heroId == "rogue" ? StatType.Stealth : StatType.Armor;
    public StatType GetSelectedHeroDefenseStat() => StatType.Armor;
    public bool IsMergeTutorialComplete() => MergeTutorialComplete;
    public bool IsChampionOwned(string id) => false;
    public bool IsChampionEquipped(string id) => false;
    public HeroType? GetMenuHeroType() => MenuHero;
    public string? GetMenuHeroId() => MenuHeroId;
    public HeroType GetSelectedHeroType() => HeroType.Warrior;
}

namespace Gameplay.Heroes;

/// <summary>The hero's defence stat by name; the battle model maps it to its own stat type
/// (Enum.Parse on the member name).</summary>
public enum HeroDefenseStat
{
    Armor,
    Stealth,
}

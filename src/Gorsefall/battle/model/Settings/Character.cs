using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>A combatant's health on its scene object: the base of the battle hero and of the run's enemy.</summary>
public class Character : Behaviour
{
    public double BaseMaxHealth { get; set; }
    public double CurrentHealth { get; set; }

    /// <summary>The enemy's maximum is its base; the hero scales it by its Max HP stat.</summary>
    public virtual double GetMaxHp() => BaseMaxHealth;
}

namespace UI;

/// <summary>A combatant's health: the base of the battle hero and of the run's enemy.</summary>
public class Character
{
    public double BaseMaxHealth { get; set; }
    public double CurrentHealth { get; set; }

    public virtual double GetMaxHp() => BaseMaxHealth;
}

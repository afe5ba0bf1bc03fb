namespace Gameplay;

/// <summary>The result of one hit on a hero.</summary>
public sealed class DamageInfo
{
    public double Absorbed;
    public double Damage;
    public bool Dodged;
}

/// <summary>A hero effect that runs before the board's effect group of priority <see cref="GroupPrio"/>.</summary>
public readonly record struct PlayerEffect(int GroupPrio, Func<Task> Task);

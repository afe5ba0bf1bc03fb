namespace Gameplay;

/// <summary>Makes a hero of a concrete type: a plain object headless, a behaviour on the hero's node in the scene.</summary>
public interface IHeroMaker
{
    Player Make<T>() where T : Player, new();
}

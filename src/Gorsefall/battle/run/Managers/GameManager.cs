namespace Gameplay;

/// <summary>Holds the active battle manager; null while no battle scene is loaded.</summary>
public static class GameManager
{
    public static IGameManager? Instance;
}

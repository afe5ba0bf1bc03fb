namespace Gameplay;

/// <summary>The phases of a battle's turn loop, shared by both battle managers.</summary>
public enum GameState
{
    None = 0,
    StartTurn = 1,
    UnitSpawn = 2,
    ResolvePlayerEffects = 3,
    EnemyAction = 4,
    Draft = 5,
    RelicDraft = 6,
    ReturnToDeck = 7,
    TurnEnd = 8,
    RevivePopup = 9,
    EnemySpawn = 10,
}

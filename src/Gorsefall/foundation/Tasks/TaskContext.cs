namespace CustomUtility;

/// <summary>The cancellation contexts: battle steps bind to Game, which is cancelled when a battle is quit.</summary>
public enum TaskContext
{
    Game = 0,
    Meta = 1,
}

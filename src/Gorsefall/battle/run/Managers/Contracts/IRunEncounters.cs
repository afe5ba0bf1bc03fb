namespace Gameplay;

/// <summary>One slot of the run's encounter list.</summary>
public interface IRunEncounter
{
    /// <summary>The seed the shared seeded generator takes when this encounter loads.</summary>
    uint Seed { get; }
}

/// <summary>An encounter fought against enemies.</summary>
public interface IEnemyEncounter : IRunEncounter
{
    bool IsElite { get; }

    /// <summary>Enemies not yet killed, the one on the field included.</summary>
    int RemainingEnemyCount { get; }

    void OnEnemyDead();
}

/// <summary>An encounter that shows an event's choice popup instead of enemies.</summary>
public interface IEventEncounter : IRunEncounter
{
    string EventId { get; }
}

/// <summary>What the single run asks of the encounter manager.</summary>
public interface IRunEncounters
{
    bool IsInitialized { get; }

    int CurrentEncounterIndex { get; }

    /// <summary>Number of encounters in the run.</summary>
    int EncounterCount { get; }

    /// <summary>Loads the saved list and index, or generates a new list.</summary>
    void Initialize(bool canContinue);

    void InitializeProgressBar();

    /// <summary>The encounter being played; null once every encounter is done.</summary>
    IRunEncounter? GetCurrentEncounter();

    bool IsFinalEncounter();

    /// <summary>Index + 1; the progress strip moves on.</summary>
    void CompleteEncounter();

    /// <summary>Current index / encounter count; 0 before initialisation.</summary>
    float GetProgress();
}

/// <summary>What the single run asks of the event encounter manager.</summary>
public interface IRunEvents
{
    /// <summary>Shows the event; <paramref name="onComplete"/> runs when the player is done with it.</summary>
    void Initialize(string eventId, Action onComplete);
}

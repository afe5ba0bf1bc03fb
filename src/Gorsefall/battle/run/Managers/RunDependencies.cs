namespace Gameplay;

/// <summary>Everything the single-player run manager talks to; the battle scene wires the real ones.</summary>
public sealed class RunDependencies
{
    public required IBattleTime Time { get; init; }
    public required IRunRandom Random { get; init; }
    public required IRunScreen Screen { get; init; }
    public required IRunEnemies Enemies { get; init; }
    public required IRunEncounters Encounters { get; init; }
    public required IRunEvents Events { get; init; }
    public required IRunOnboarding Onboarding { get; init; }
    public required IRunProgress Progress { get; init; }
    public required IRunPlatform Platform { get; init; }
    public required IRunContinue Continue { get; init; }
    public required ISpeedSource Speed { get; init; }
    public required GameSettings Settings { get; init; }

    /// <summary>The hero's board.</summary>
    public required Grid PlayerGrid { get; init; }
}

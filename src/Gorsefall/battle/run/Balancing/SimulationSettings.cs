namespace Gameplay;

/// <summary>
/// The balancing harnesses' settings: which one runs and the state of each. Only the bench's driver holds one; it
/// calls <see cref="OnFirstLoad"/> on a fresh save, <see cref="OnGameStart"/> when a run starts, and the harness's
/// TryContinueOnGameOver when a run ends.
/// </summary>
[Serializable]
public sealed class SimulationSettings
{
    public SimulationType simulationType;
    public bool autoStart;
    public ChampionsSimulationSettings championsSimulationSettings = new();
    public ProgressSimulationSettings progressSimulationSettings = new();

    public void OnFirstLoad()
    {
        switch (simulationType)
        {
            case SimulationType.ChampionTest: championsSimulationSettings.OnFirstLoad(); break;
            case SimulationType.FullProgressionTest: progressSimulationSettings.OnFirstLoad(); break;
        }
    }

    public void OnGameStart(Player hero)
    {
        switch (simulationType)
        {
            case SimulationType.ChampionTest: championsSimulationSettings.OnGameStart(hero); break;
            case SimulationType.FullProgressionTest: progressSimulationSettings.OnGameStart(); break;
        }
    }
}

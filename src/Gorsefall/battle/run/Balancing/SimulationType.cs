namespace Gameplay;

/// <summary>Which balancing harness a simulation drives.</summary>
public enum SimulationType
{
    None = 0,
    ChampionTest = 1,
    FullProgressionTest = 2,
    PvpBalanceTest = 3,
}

using Gameplay;

namespace Savables;

/// <summary>One slot of the run's encounter list as stored in the continue record.</summary>
public sealed class EncounterSaveData
{
    public EncounterType Type;
    public string? EventId;
    public uint Seed;
}

public sealed class EncountersSaveData
{
    public int CurrentEncounterIndex;
    public EncounterSaveData[] Encounters = [];
}

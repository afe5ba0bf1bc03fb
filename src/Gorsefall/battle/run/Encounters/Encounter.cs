/*
 * Keeps a slot's type, index and seed fixed from construction; the base save record omits the
 * index, which loading takes from array position.
 */
using Savables;

namespace Gameplay;

/// <summary>One slot of a single-player run.</summary>
public class Encounter : IRunEncounter
{
    public EncounterType Type { get; }
    public uint Seed { get; }
    public int Index { get; }

    public Encounter(EncounterType type, int index, uint seed)
    {
        Type = type;
        Index = index;
        Seed = seed;
    }

    public virtual EncounterSaveData GetSaveData() => new() { Type = Type, Seed = Seed };
}

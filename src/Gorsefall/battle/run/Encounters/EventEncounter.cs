/*
 * Carries an event's id from creation into the save data, on top of what the base encounter
 * stores, with a null id kept as empty.
 */
using Savables;

namespace Gameplay;

public sealed class EventEncounter : Encounter, IEventEncounter
{
    string IEventEncounter.EventId => Id;

    public string Id { get; }

    public EventEncounter(int index, string? id, uint seed) : base(EncounterType.Event, index, seed)
    {
        Id = id ?? "";
    }

    public override EncounterSaveData GetSaveData()
    {
        var data = base.GetSaveData();
        data.EventId = Id;
        return data;
    }
}

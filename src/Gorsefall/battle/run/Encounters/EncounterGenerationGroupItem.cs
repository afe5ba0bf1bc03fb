namespace Gameplay;

/// <summary>A candidate of a generation group, drawn by weight.</summary>
public class EncounterGenerationGroupItem
{
    public EncounterType encounterType;
    public EventTagFilter? eventTag;
    public int weight;

    internal (EncounterType, EventTagFilter?) Key => (encounterType, eventTag);
}

/// <summary>A candidate with a guaranteed minimum and a cap among the slots sharing its group.</summary>
public sealed class MinMaxEncounterGenerationGroupItem : EncounterGenerationGroupItem
{
    public int min;
    public int max;
}

public sealed class EncounterGenerationGroup
{
    public string Name = "";
    public EncounterGenerationGroupItem[] encounters = [];
}

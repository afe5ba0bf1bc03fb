namespace Gameplay;

/// <summary>The run deck inside the continue record.</summary>
public sealed class DeckSaveData
{
    public List<DeckCardSaveData> UnitSaveData = new();
    public double CurrentDraftValue;

    /// <summary>Always written as 0 and never read; kept so saved files keep their shape.</summary>
    public double CurrentDefenseDraftValue;

    public string? LastSelectedSpellId;
}

/// <summary>One deck card inside the continue record.</summary>
public sealed class DeckCardSaveData
{
    public string Id = "";
    public int Level;
    public int CooldownCounter;

    /// <summary>The card's buffs and stats, as the battle model writes them.</summary>
    public object? BuffableSaveData;

    /// <summary>Restores the buffs onto a new card (set by whoever reads the record back); not saved.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Action<IBoardUnit>? RestoreBuffs;
}

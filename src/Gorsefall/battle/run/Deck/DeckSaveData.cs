using Gameplay.Units;

namespace Gameplay;

/// <summary>The run deck inside the continue record.</summary>
public sealed class DeckSaveData
{
    /// <summary>The deck's cards in deck order.</summary>
    public List<UnitSaveData> UnitSaveData = new();

    public double CurrentDraftValue;

    /// <summary>Always written as 0 and never read; kept so saved files keep their shape.</summary>
    public double CurrentDefenseDraftValue;

    public string? LastSelectedSpellId;
}

using System.Text.Json.Serialization;
using Gameplay;

namespace Savables;

// The deck, drafter and run-manager records are the deck's, drafter's and manager's own types.

/// <summary>The hero's health and stat state; a Berserker's snapshot keeps its own type.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(PlayerSaveData), "PlayerSaveData")]
[JsonDerivedType(typeof(BerserkerSaveData), "BerserkerSaveData")]
public class PlayerSaveData
{
    public double CurrentHealth;
    public BuffableSaveData? BuffableSaveData;
}

public sealed class BerserkerSaveData : PlayerSaveData
{
    public int Stance;
    public double Rage;
    public double Hurt;
    public int EnragedTurnCount;
}

public sealed class ChampionsSaveData
{
    public ChampionSaveData?[] ChampionSaveData = [];
}

public sealed class ChampionSaveData
{
    public BuffableSaveData? BuffableSaveData;
}

public sealed class RelicsSaveData
{
    public HashSet<RelicId> OwnedRelics = [];
}

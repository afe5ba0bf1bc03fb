using System.Text.Json.Serialization;
using Gameplay;
using Meta;

namespace Savables;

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

public sealed class DeckSaveData
{
    public List<UnitSaveData> UnitSaveData = [];
    public double CurrentDraftValue;
    public double CurrentDefenseDraftValue;
    public string? LastSelectedSpellId;
}

public sealed class UnitSaveData
{
    public string Id = "";
    public int Level;
    public int CooldownCounter;
    public BuffableSaveData? BuffableSaveData;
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

public sealed class GameSaveData
{
    public int ReviveCount;
    public bool RevivedWithRewarded;
    public List<Reward> EventRewards = [];
}

public sealed class DraftSaveData
{
    public int NextDraftWithRewarded;
    public int DraftCount;
}

namespace Gameplay.Units;

/// <summary>What a card's effects do, and the board's selection flags.</summary>
[Flags]
public enum UnitType
{
    None = 0,
    Attack = 1,
    Buff = 2,
    PlayerStat = 4,
    Summon = 8,
    Custom = 16,
    OneTime = 32,
    Wand = 64,
    Cooldown = 128,
    Default = 256,
    Sacrifice = 512,
}

public enum MergeType
{
    None = 0,
    MergeBase = 1,
    MergeContributor = 2,
}

/// <summary>One deck card inside the run-continue record.</summary>
public class UnitSaveData
{
    public string Id = "";
    public int Level;
    public int CooldownCounter;
    public BuffableSaveData BuffableSaveData;

    public UnitSaveData() : this(new BuffableSaveData()) { }

    /// <summary>A record over a holder snapshot taken for it.</summary>
    internal UnitSaveData(BuffableSaveData buffableSaveData) => BuffableSaveData = buffableSaveData;
}

// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;

namespace Savables;

/// <summary>The battle-pass track's claim state; its rules come with the battle pass.</summary>
public class BattlePassData : Savable
{
    public const int XpPerLevel = 100;
    public const int MinStage = 3;

    [JsonInclude] private int _lastClaimedLevel = -1;
    [JsonInclude] private int _extraClaimCount;
    [JsonInclude] private bool _isPurchased;
    [JsonInclude] private bool _clickedOnce;

    [JsonIgnore] public bool IsPurchased => _isPurchased;
    [JsonIgnore] public int LastClaimedLevel => _lastClaimedLevel;
    [JsonIgnore] public int ExtraClaimCount => _extraClaimCount;
    [JsonIgnore] public bool ClickedOnce => _clickedOnce;
}

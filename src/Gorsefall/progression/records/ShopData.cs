// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Champions;
using Meta.Chests;

namespace Meta.Chests
{
    [JsonConverter(typeof(JsonStringEnumConverter<ChestType>))]
    public enum ChestType
    {
        Silver = 0,
        Gold = 1,
        SGrade = 2,
    }

    /// <summary>One chest's pity counters and open totals, saved inside the shop record.</summary>
    public class ChestData
    {
        public enum ChampionForceType
        {
            None = 0,
            ForceUnique = 1,
            ForceNonUnique = 2,
        }

        [JsonInclude] private Dictionary<ChampionRarity, int> _rarityCounters = new();
        [JsonInclude] private int _totalOpenCount;
        [JsonInclude] private int _totalGuaranteedClaimCount;

        [JsonIgnore] public int TotalOpenCount => _totalOpenCount;
        [JsonIgnore] public int TotalGuaranteedClaimCount => _totalGuaranteedClaimCount;
        [JsonIgnore] public IReadOnlyDictionary<ChampionRarity, int> RarityCounters => _rarityCounters;
    }
}

namespace Savables
{
    [JsonConverter(typeof(JsonStringEnumConverter<ChestOpenType>))]
    public enum ChestOpenType
    {
        Key = 0,
        Single = 1,
        Multiple = 2,
        Ad = 3,
    }

    /// <summary>The three chest states of the shop. Every load completes the map.</summary>
    public class ShopData : Savable
    {
        [JsonInclude] private Dictionary<ChestType, ChestData> _chests = new();

        protected override void OnEveryLoad()
        {
            base.OnEveryLoad();
            foreach (var type in new[] { ChestType.Silver, ChestType.Gold, ChestType.SGrade })
                _chests.TryAdd(type, new ChestData());
        }

        public ChestData GetChestData(ChestType type) => _chests[type];

        public int GetTotalOpenedChestCount() => _chests.Values.Sum(c => c.TotalOpenCount);

        public int GetTotalGuaranteedClaimedCount() => _chests.Values.Sum(c => c.TotalGuaranteedClaimCount);

        public int GetChestOpenCount(ChestType type) => _chests[type].TotalOpenCount;
    }
}

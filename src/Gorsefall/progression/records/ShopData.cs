/*
 * Runs the shop's three chests: what opening costs, which champion comes out, and the counters
 * that guarantee a rarity after enough draws without it. ShopData owns one ChestData per type,
 * completes and initializes them at every load, and passes each open request to the chest for the
 * chosen payment. The chest takes payment first, then draws, then grants the rewards. A draw also
 * reads back through ShopData, because the unique-champion targets follow the totals of all chests
 * together, so the chests are not independent of each other.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Champions;
using Gorsefall.Engine.Storage;
using Meta;
using Meta.Chests;
using Objective;
using RemoteSettings.Shop;
using Savables;

namespace Meta.Chests
{
    /// <summary>
    /// Saved by name, but the numbers matter too: ChestData adds 3 to them to find the matching key
    /// balance.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ChestType>))]
    public enum ChestType
    {
        Silver = 0,
        Gold = 1,
        SGrade = 2,
    }

    /// <summary>One chest's pity counters and open totals, saved inside the shop record, and its draw.</summary>
    public class ChestData
    {
        /// <summary>
        /// Tells the champion pick whether to force a champion not yet owned, force an owned one,
        /// or leave the choice open. It is worked out anew for each draw and not saved.
        /// </summary>
        public enum ChampionForceType
        {
            None = 0,
            ForceUnique = 1,
            ForceNonUnique = 2,
        }

        public const int MaxKeyOpens = 10;

        /// <summary>
        /// Draws since a champion of that rarity or higher last came out, kept only for rarities
        /// with a configured guarantee. A missing entry counts as 0.
        /// </summary>
        [JsonInclude] private Dictionary<ChampionRarity, int> _rarityCounters = new();
        [JsonInclude] private int _totalOpenCount;
        /// <summary>
        /// Draws whose rarity was raised by a guarantee. They are subtracted from the open total
        /// when the place in the target sequence is worked out.
        /// </summary>
        [JsonInclude] private int _totalGuaranteedClaimCount;
        [JsonIgnore] private ChestType _type;
        [JsonIgnore] private BalanceType _balanceType;
        [JsonIgnore] private ChestConfig _config = null!;
        [JsonIgnore] private Action? _setDirty;

        [JsonIgnore] public int TotalOpenCount => _totalOpenCount;
        [JsonIgnore] public int TotalGuaranteedClaimCount => _totalGuaranteedClaimCount;
        [JsonIgnore] public IReadOnlyDictionary<ChampionRarity, int> RarityCounters => _rarityCounters;
        [JsonIgnore] public ChestType Type => _type;
        [JsonIgnore] public BalanceType KeyType => _balanceType;

        /// <summary>
        /// Must run before any other call: the type, key balance, config and callback are not
        /// saved, and the config is null until then.
        /// </summary>
        public void Initialize(ChestType type, Action? setDirty)
        {
            if (type is < ChestType.Silver or > ChestType.SGrade) throw new ArgumentOutOfRangeException(nameof(type), type, null);
            _type = type;
            _setDirty = setDirty;
            // Silver 0 becomes 3, Gold 1 becomes 4 and SGrade 2 becomes 5, so BalanceType must
            // keep the chest keys at these numbers, in this order.
            _balanceType = (BalanceType)((int)type + 3);
            var shop = RemoteConfigManager.GetConfig<ShopConfig>();
            // A chest without a config has no prices or weights, so the error is thrown on, and
            // ShopData's load hook fails with it.
            if (shop == null || !shop.Chests.TryGetValue(type, out var config))
            {
                var message = $"{type} config not found!";
                Log.Error(message);
                throw new InvalidOperationException(message);
            }
            _config = config;
        }

        public double GetGemCost(bool multiple) => multiple ? _config.multipleGemCost : _config.singleGemCost;

        /// <summary>
        /// A weight's index is its rarity number; rarities of weight 0 are left out, as the
        /// weighted draw is not meant to give them.
        /// </summary>
        public List<int> GetContainingRarities()
        {
            var result = new List<int>();
            for (var i = 0; i < _config.rarityWeights.Length; i++)
                if (_config.rarityWeights[i] > 0) result.Add(i);
            return result;
        }

        /// <summary>One chest draw. A non-gift open draws exactly twice from the shared source: rarity, then champion.</summary>
        public Reward Open()
        {
            BalanceType type;
            // The very first Silver open gives a fixed champion. It skips the random draws and the
            // guarantee counters but still adds to the open total.
            if (_type == ChestType.Silver && _totalOpenCount == 0)
            {
                type = BalanceType.ChampAttackCommon1;
            }
            else
            {
                var shopData = SaveLoadManager.GetSavable<Savables.ShopData>();
                var champions = SaveLoadManager.GetSavable<Savables.ChampionData>()!;
                var force = ChampionForceType.None;
                // The number of this draw across all chests, leaving out guaranteed ones: 12
                // opened with 2 guaranteed gives 12 - 2 + 1 = 11. Without a shop record the chest
                // falls back on its own totals.
                var n = (shopData?.GetTotalOpenedChestCount() ?? _totalOpenCount) - (shopData?.GetTotalGuaranteedClaimedCount() ?? _totalGuaranteedClaimCount) + 1;
                var shop = RemoteConfigManager.GetConfig<ShopConfig>();
                // Only the draw numbers listed in the config steer the result. With a target of 6
                // at draw 11, a player owning 5 champions gets a new one and a player owning 6
                // gets a repeat.
                if (shop != null && shop.TargetUniqueChampionCount.TryGetValue(n, out var target))
                    force = champions.GetOwnedCount() < target ? ChampionForceType.ForceUnique : ChampionForceType.ForceNonUnique;

                var r = CustomMath.GetWeightedRandom(_config.rarityWeights, false);
                // Refused at configuration load; a chest built by hand with no weights still yields the lowest rarity.
                if (r < 0) r = 0;
                var guaranteed = false;
                // Every guaranteed rarity counts this draw, even when it is not the one raised.
                // With a guarantee of 10 and a counter at 9, this draw makes it 10 and lifts a
                // lower result to that rarity. If several are due, the highest wins in whatever
                // order they are listed, since r only ever rises.
                foreach (var (rarity, count) in _config.rarityGuaranteeDropCount)
                {
                    var counter = _rarityCounters.GetValueOrDefault(rarity) + 1;
                    _rarityCounters[rarity] = counter;
                    if (r < (int)rarity && counter >= count)
                    {
                        r = (int)rarity;
                        guaranteed = true;
                    }
                }
                if (guaranteed)
                {
                    // A guaranteed draw ignores the unique target. As it raises both totals by
                    // one, the next draw gets the same number again, and the target for that
                    // number applies then.
                    _totalGuaranteedClaimCount++;
                    force = ChampionForceType.None;
                }
                // Runs after the raise, so the final rarity decides: a result of rarity 2 resets
                // the counters for 2 and below, while a counter for 3 keeps running.
                foreach (var rarity in _config.rarityGuaranteeDropCount.Keys)
                    if ((int)rarity <= r) _rarityCounters[rarity] = 0;
                type = champions.GetRandomChampBalanceType((ChampionRarity)r, force);
            }

            var reward = new Reward(type, 1, false);
            // Raised only after the draw, because the draw number above already adds one for the
            // current open.
            _totalOpenCount++;
            ObjectiveEventTracker.GainProgress(_type switch
            {
                ChestType.Silver => ObjectiveType.OpenXSilverChest,
                ChestType.Gold => ObjectiveType.OpenXGoldChest,
                _ => ObjectiveType.OpenXSGradeChest,
            }, 1);
            _setDirty?.Invoke();
            Log.Info(string.Format("[PROGRESS]Champion {0} gained. Power: {1}", type, PowerManager.Instance?.Power ?? 0));
            return reward;
        }

        /// <summary>
        /// Draws one after another, so each moves the counters for the next. Zero or a negative
        /// amount gives an empty list. Nothing is granted here; the TryOpen methods do that.
        /// </summary>
        public List<Reward> Open(int amount)
        {
            var rewards = new List<Reward>(Math.Max(0, amount));
            for (var i = 0; i < amount; i++) rewards.Add(Open());
            return rewards;
        }

        public bool TryOpenWithGem(bool multiple, out List<Reward>? rewards)
        {
            rewards = null;
            var cost = GetGemCost(multiple);
            // A negative price marks a chest without that purchase: it must not open ten chests for one gem.
            if (cost < 0) return false;
            // Payment comes before the draw, so a refused spend leaves the counters untouched and
            // rewards null.
            if (!Wallet.TrySpend(BalanceType.Gem, cost)) return false;
            rewards = Open(multiple ? 10 : 1);
            GainAll(rewards);
            return true;
        }

        public bool TryOpenWithKey(out List<Reward>? rewards)
        {
            rewards = null;
            // Only whole keys open chests; a fractional balance keeps its remainder.
            var n = (int)Math.Floor(Math.Min(MaxKeyOpens, Wallet.GetBalance(_balanceType)));
            // With 25.5 keys n is 10, with 3.7 it is 3, and with 0.7 it is 0, so nothing opens or
            // is spent.
            if (n <= 0) return false;
            if (!Wallet.TrySpend(_balanceType, n)) return false;
            rewards = Open(n);
            GainAll(rewards);
            return true;
        }

        /// <summary>The caller has already shown the rewarded ad.</summary>
        public bool TryOpenWithAd(out List<Reward>? rewards)
        {
            rewards = Open(1);
            GainAll(rewards);
            return true;
        }

        public string GetGuaranteeText()
        {
            if (_config.rarityGuaranteeDropCount.Count == 0) return "";
            var looks = Savables.ProgressionServices.RarityLooks;
            var text = new System.Text.StringBuilder();
            foreach (var (rarity, count) in _config.rarityGuaranteeDropCount)
            {
                // A guarantee of 10 with a counter at 9 shows 1: the next draw brings the counter
                // to 10 and is raised if it falls short.
                var left = count - _rarityCounters.GetValueOrDefault(rarity);
                text.Append("Get <color=#").Append(looks.GetRarityHex(rarity, true)).Append('>').Append(looks.GetRarityName(rarity))
                    .Append("</color> Champion in <color=#").Append(looks.GetMultipleHex()).Append('>').Append(left)
                    .Append("</color> open(s)\n");
            }
            return text.ToString();
        }

        /// <summary>
        /// Looked up at each use, so it follows a reloaded record. The balance record must be
        /// loaded before a chest is paid for or a key counted.
        /// </summary>
        private static Savables.BalanceData Wallet => SaveLoadManager.GetSavable<Savables.BalanceData>()!;

        private static void GainAll(List<Reward> rewards)
        {
            foreach (var reward in rewards) reward.Gain(false, false);
        }
    }
}

namespace Savables
{
    /// <summary>
    /// Single and Multiple are paid in gems, Key spends up to ten keys in one go, and Ad charges
    /// nothing.
    /// </summary>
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
        private static readonly ChestType[] AllTypes = [ChestType.Silver, ChestType.Gold, ChestType.SGrade];

        [JsonInclude] private Dictionary<ChestType, ChestData> _chests = new();

        protected override void OnEveryLoad()
        {
            base.OnEveryLoad();
            // Adds only the chests missing from the save, such as on a first start; saved ones
            // keep their counters. This must come before the loop below, which gives every chest
            // its config and callback.
            foreach (var type in AllTypes) _chests.TryAdd(type, new ChestData());
            foreach (var (type, chest) in _chests) chest.Initialize(type, SetDirty);
        }

        public ChestData GetChestData(ChestType type) => Find(type);

        /// <summary>
        /// Returns false with null rewards when the payment fails. On success the rewards have
        /// already been granted, so the caller only shows them and must not grant them again.
        /// </summary>
        public bool TryOpenChest(ChestType type, ChestOpenType chestOpenType, out List<Reward>? rewards)
        {
            // Called before anything is granted, and also when the open then fails for lack of
            // keys or gems.
            PowerManager.Instance?.QueueToast();
            rewards = null;
            var chest = Find(type);
            return chestOpenType switch
            {
                ChestOpenType.Key => chest.TryOpenWithKey(out rewards),
                ChestOpenType.Single => chest.TryOpenWithGem(false, out rewards),
                ChestOpenType.Multiple => chest.TryOpenWithGem(true, out rewards),
                ChestOpenType.Ad => chest.TryOpenWithAd(out rewards),
                _ => throw new ArgumentOutOfRangeException(nameof(chestOpenType), chestOpenType, null),
            };
        }

        public double GetGemCost(ChestType type, bool multiple) => Find(type).GetGemCost(multiple);

        /// <summary>"Includes Common, Rare or Epic Champion", each rarity in its colour.</summary>
        public string GetDesc(ChestType type)
        {
            var rarities = Find(type).GetContainingRarities();
            var looks = ProgressionServices.RarityLooks;
            var text = new System.Text.StringBuilder("Includes ");
            for (var i = 0; i < rarities.Count; i++)
            {
                var rarity = (ChampionRarity)rarities[i];
                text.Append("<color=#").Append(looks.GetRarityHex(rarity, false)).Append('>').Append(looks.GetRarityName(rarity)).Append("</color>");
                // Three rarities are joined as "A, B or C", two as "A or B", and a single one gets
                // no separator.
                if (i < rarities.Count - 2) text.Append(", ");
                else if (i == rarities.Count - 2) text.Append(" or ");
            }
            return text.Append(" Champion").ToString();
        }

        public string GetGuaranteeText(ChestType type) => Find(type).GetGuaranteeText();

        /// <summary>
        /// Sums over all chest types; together with the guaranteed total below it gives
        /// ChestData.Open its shared draw number.
        /// </summary>
        public int GetTotalOpenedChestCount() => _chests.Values.Sum(c => c.TotalOpenCount);

        public int GetTotalGuaranteedClaimedCount() => _chests.Values.Sum(c => c.TotalGuaranteedClaimCount);

        public int GetChestOpenCount(ChestType type) => Find(type).TotalOpenCount;

        public bool HasAnyNotification()
        {
            var wallet = SaveLoadManager.GetSavable<BalanceData>();
            return wallet != null && (wallet.GetBalance(BalanceType.SilverKey) > 0 || wallet.GetBalance(BalanceType.GoldKey) > 0
                                      || wallet.GetBalance(BalanceType.SGradeKey) > 0);
        }

        /// <summary>Used by the progression simulation: every key opens its chests.</summary>
        public void OpenAllChestsWithKeys()
        {
            // Each successful pass spends at least one key, so the loop ends: 25 keys open 10, 10
            // and 5, and the next try returns false. The discarded lists lose nothing, since the
            // rewards are granted inside the call.
            foreach (var chest in _chests.Values)
                while (chest.TryOpenWithKey(out _)) { }
        }

        /// <summary>
        /// Logs and throws instead of returning null, so callers use the result unchecked. After a
        /// load all three types are present.
        /// </summary>
        private ChestData Find(ChestType type)
        {
            if (_chests.TryGetValue(type, out var chest)) return chest;
            var message = $"Type: {type} Chest Data not found";
            Gorsefall.Engine.Storage.Log.Error(message);
            throw new KeyNotFoundException(message);
        }
    }
}

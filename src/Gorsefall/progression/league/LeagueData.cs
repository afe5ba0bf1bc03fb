using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Heroes;
using Gorsefall.Engine.Storage;
using Meta;

namespace Savables
{
    [JsonConverter(typeof(JsonStringEnumConverter<LeagueState>))]
    public enum LeagueState
    {
        NotStarted = 0,
        Started = 1,
        Ended = 2,
    }

    /// <summary>The league of ten: the user's league, the running table and the rank rewards held back.</summary>
    public partial class LeagueData : Savable
    {
        public const int MaxLeague = 14;
        public const int MinLeagueToDerank = 6;
        public const int SubLeagueCount = 3;
        public const int LeagueDurationDays = 3;
        public const int CooldownDurationDays = 1;
        public const int CooldownDuration = 86400;
        public const int LeagueDuration = 259200;
        public const double MaxWinsPerHour = 4.0;
        public const int RankUpPlayerCount = 3;
        public const int RankDownPlayerCount = 1;
        public const int PlayerCountPerLeague = 10;

        /// <summary>The table is simulated again at most this often while it is shown.</summary>
        public const double UpdateThrottleSeconds = 30;

        public const string WrongStateMessage = "Wrong league state";

        [JsonInclude] private int _currentLeague;
        [JsonIgnore] public string? CurrentOpponentName;
        [JsonIgnore] public int CurrentOpponentLeague;
        [JsonIgnore] public int CurrentOpponentHeroLevel;
        [JsonIgnore] public HeroType CurrentOpponentHeroType;
        [JsonIgnore] public (string[] ids, Dictionary<string, int> levels) CurrentOpponentChampions;
        [JsonInclude] private DateTime _leagueStartTime = DateTime.MinValue;
        [JsonInclude] private DateTime _lastPlayerUpdateTime;
        [JsonInclude] private LeagueState _leagueState = LeagueState.NotStarted;
        [JsonInclude] private List<PvpPlayerInfo> _playersInfo = new();
        [JsonInclude] private List<Reward>? _unclaimedRewards;

        [JsonIgnore] public int CurrentLeague => _currentLeague;
        [JsonIgnore] public LeagueState State => _leagueState;
        [JsonIgnore] public List<PvpPlayerInfo> PlayersInfo => _playersInfo;
        [JsonIgnore] public DateTime LeagueStartTime => _leagueStartTime;

        /// <summary>The rank rewards fixed when the league ended, in the tier of the league that was played.</summary>
        [JsonIgnore] public IReadOnlyList<Reward>? UnclaimedRewards => _unclaimedRewards;

        // Not saved: a result left unclaimed by a killed game may celebrate again after the restart.
        [JsonIgnore] private bool _promotionShown;

        [JsonIgnore] public PvpPlayerInfo Self => _playersInfo.First(p => p.isSelf);

        /// <summary>The tier (0..4) of a league.</summary>
        public static int TierOf(int league) => league / SubLeagueCount;

        public int GetCurrentLeague() => _currentLeague;

        public bool IsMaxLeague() => _currentLeague >= MaxLeague;

        public LeagueState UpdateAndGetLeagueState()
        {
            if (_leagueState == LeagueState.Started && Clock.Now > _leagueStartTime.AddSeconds(LeagueDuration))
            {
                UpdateAndGetPlayersInfo(true);
                SetClaimableRewards();
                var change = Self.rankChange;
                if (change is 1 or -1) _currentLeague = Math.Clamp(_currentLeague + change, 0, MaxLeague);
                _leagueState = LeagueState.Ended;
                SetDirty();
            }
            return _leagueState;
        }

        public TimeSpan GetNextStateChangeTime()
        {
            // DateTime.MinValue plus the durations stays representable; a new record's moment is long past.
            var end = _leagueStartTime.AddSeconds(LeagueDuration);
            if (_leagueState == LeagueState.NotStarted) end = end.AddSeconds(CooldownDuration);
            return end - Clock.Now;
        }

        public bool CanJoin() => UpdateAndGetLeagueState() == LeagueState.NotStarted && GetNextStateChangeTime() <= TimeSpan.Zero;

        public bool HasNotification() => CanJoin() || _leagueState == LeagueState.Ended;

        /// <summary>Starts a league; refused (logged, nothing changes) outside <see cref="LeagueState.NotStarted"/>.</summary>
        public bool StartLeague()
        {
            if (_leagueState != LeagueState.NotStarted) return WrongState();
            _leagueStartTime = _lastPlayerUpdateTime = Clock.Now;
            _leagueState = LeagueState.Started;
            _unclaimedRewards = null;
            InitializePlayers();
            SetDirty();
            return true;
        }

        public void InitializePlayers()
        {
            _playersInfo.Clear();
            var r = GlobalRandom.Source.Range(0, 100);
            var rivals = r < 5 ? 3 : r < 30 ? 2 : 1;
            var self = new PvpPlayerInfo();
            self.Initialize(true, false);
            _playersInfo.Add(self);
            for (var i = 1; i < PlayerCountPerLeague; i++)
            {
                var bot = new PvpPlayerInfo();
                bot.Initialize(false, i <= rivals);
                _playersInfo.Add(bot);
            }
            UpdatePlayersInfoList();
        }

        public (bool updated, List<PvpPlayerInfo> players) UpdateAndGetPlayersInfo(bool forceUpdate)
        {
            // A clock set back makes the difference negative; that too holds an unforced update back.
            if (!forceUpdate && (Clock.Now - _lastPlayerUpdateTime).TotalSeconds < UpdateThrottleSeconds)
                return (false, _playersInfo);
            var now = Clock.Now;
            var wins = Self.WinCount;
            foreach (var player in _playersInfo) player.Simulate(_leagueStartTime, _lastPlayerUpdateTime, now, wins);
            // Never move the mark back: a window already counted is not counted again once the clock catches up.
            if (now > _lastPlayerUpdateTime) _lastPlayerUpdateTime = now;
            UpdatePlayersInfoList();
            SetDirty();
            return (true, _playersInfo);
        }

        public void UpdatePlayersInfoList()
        {
            // List.Sort is not stable; OrderBy is, so equal rows keep their previous order.
            // A new list: a screen that kept the table before a result still holds the old order.
            _playersInfo = _playersInfo.OrderByDescending(p => p.WinCount).ToList();
            var last = _playersInfo.Count - 1;
            for (var i = 0; i < _playersInfo.Count; i++)
            {
                var p = _playersInfo[i];
                p.index = i;
                p.rankChange = i < RankUpPlayerCount && _currentLeague < MaxLeague ? 1
                    : i == last && _currentLeague > MinLeagueToDerank ? -1
                    : 0;
            }
        }

        public void OnPvPEnd(bool win)
        {
            // A duel that outlasted its league counts for nothing: the final table and its marks stay as they ended.
            if (_playersInfo.Count == 0 || UpdateAndGetLeagueState() != LeagueState.Started) return;
            if (win) IncreaseWin();
            UpdatePlayersInfoList();
            SetDirty();
        }

        public void IncreaseWin()
        {
            Self.baseWinCount += 1;
            SetDirty();
        }

        public void ChangeLeague(int amount)
        {
            _currentLeague = Math.Clamp(_currentLeague + amount, 0, MaxLeague);
            SetDirty();
        }

        public void SetClaimableRewards() => _unclaimedRewards = GetRankRewards(Self.index);

        public List<Reward>? GetRankRewards(int rank)
        {
            var t = TierOf(_currentLeague);
            static Reward R(BalanceType type, double amount) => new(type, amount, false);
            return rank switch
            {
                0 => [R(BalanceType.SGradeKey, 1), R(BalanceType.GoldKey, 3), R(BalanceType.SilverKey, 4), R(BalanceType.Gem, 300 + 100 * t)],
                1 => [R(BalanceType.GoldKey, 2), R(BalanceType.SilverKey, 3), R(BalanceType.Gem, 200 + 75 * t)],
                2 => [R(BalanceType.GoldKey, 1), R(BalanceType.SilverKey, 2), R(BalanceType.Gem, 100 + 50 * t)],
                3 => [R(BalanceType.SilverKey, 2), R(BalanceType.Gem, 50 + 25 * t)],
                4 => [R(BalanceType.SilverKey, 1), R(BalanceType.Gem, 25 + 15 * t)],
                _ => null,
            };
        }

        /// <summary>Pays the rewards held since the league's end and resets; null (nothing paid) outside Ended.</summary>
        public List<Reward>? ClaimRewardsAndReset(bool openRewardPopup = false)
        {
            if (_leagueState != LeagueState.Ended)
            {
                WrongState();
                return null;
            }
            var rewards = _unclaimedRewards;
            foreach (var reward in rewards ?? []) reward.Gain(openRewardPopup, false);
            ResetLeague();
            return rewards;
        }

        /// <summary>
        /// True the first time it is asked after a league ended with the user promoted: every screen that shows the
        /// result celebrates the promotion once between the league's end and its reset.
        /// </summary>
        [JsonIgnore] public bool PromotionShown => _promotionShown;

        public bool TryMarkPromotionShown()
        {
            if (_promotionShown || _leagueState != LeagueState.Ended || _playersInfo.Count == 0 || Self.rankChange <= 0) return false;
            _promotionShown = true;
            return true;
        }

        /// <summary>Back to the cooldown; refused (logged, nothing changes) outside <see cref="LeagueState.Ended"/>.</summary>
        public bool ResetLeague()
        {
            if (_leagueState != LeagueState.Ended) return WrongState();
            _unclaimedRewards = null;
            _leagueState = LeagueState.NotStarted;
            _playersInfo.Clear();
            _promotionShown = false;
            SetDirty();
            return true;
        }

        private static bool WrongState()
        {
            Log.Error(WrongStateMessage);
            return false;
        }
    }
}

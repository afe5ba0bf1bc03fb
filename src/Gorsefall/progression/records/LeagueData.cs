// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Heroes;
using Meta;

namespace Savables
{
    /// <summary>
    /// Saved by member name, so renaming a member breaks the reading of records already saved under
    /// the old name.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<LeagueState>))]
    public enum LeagueState
    {
        NotStarted = 0,
        Started = 1,
        Ended = 2,
    }

    /// <summary>The league of ten: the user's league, the running table and the rank rewards held back.</summary>
    public class LeagueData : Savable
    {
        public const int MaxLeague = 14;
        public const int MinLeagueToDerank = 6;
        public const int SubLeagueCount = 3;
        public const int LeagueDurationDays = 3;
        public const int CooldownDurationDays = 1;
        /// <summary>
        /// The same lengths as the day constants, in seconds: 1 × 86400 here and 3 × 86400 = 259200
        /// below. Nothing derives one from the other, so change both together.
        /// </summary>
        public const int CooldownDuration = 86400;
        public const int LeagueDuration = 259200;
        public const double MaxWinsPerHour = 4.0;
        public const int RankUpPlayerCount = 3;
        public const int RankDownPlayerCount = 1;
        public const int PlayerCountPerLeague = 10;

        [JsonInclude] private int _currentLeague;
        /// <summary>
        /// The opponent fields are left out of the save. After a load the name is null, and so are
        /// the array and the dictionary inside the champions tuple.
        /// </summary>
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
        /// <summary>
        /// Hands out the live list, not a copy. A caller that changes it or its rows changes the
        /// saved table and must mark the record dirty itself.
        /// </summary>
        [JsonIgnore] public List<PvpPlayerInfo> PlayersInfo => _playersInfo;
    }
}

/// <summary>One row of the league table with its simulation state.</summary>
public class PvpPlayerInfo
{
    public string? name;
    public bool isSelf;
    public HeroType heroType;
    public int index;
    public int rankChange;
    public double baseWinCount;
    [JsonInclude] private double _flatWinsPerHour;
    [JsonInclude] private double _winMatchRatio;
    [JsonInclude] private List<int> _availableHours = new();
    [JsonInclude] private double _extraWinCount;

    /// <summary>
    /// Each part is truncated before the sum, so two fractions never add up to a win: 3.7 and 1.6
    /// give 3 + 1 = 4, not 5.
    /// </summary>
    [JsonIgnore] public int WinCount => (int)(Math.Truncate(baseWinCount) + Math.Truncate(_extraWinCount));
}

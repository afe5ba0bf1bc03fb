/*
 * Simulates the wins of one table row. Initialize draws a bot's active hours, flat win rate and
 * ratio; LeagueData then calls Simulate with a time window and the user's wins, and
 * ActiveHoursBetween measures how much of the window the bot played. Wins build up in two
 * fractional totals, which WinCount joins for sorting. The user's own row skips the simulation and
 * grows through LeagueData.IncreaseWin.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Heroes;
using Savables;

/// <summary>One row of the league table with its simulation state.</summary>
public class PvpPlayerInfo
{
    private const int Days = LeagueData.LeagueDurationDays;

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
    /// Each total is truncated on its own: 2.6 and 1.7 show 3 wins, not 4.
    /// </summary>
    [JsonIgnore] public int WinCount => (int)(Math.Truncate(baseWinCount) + Math.Truncate(_extraWinCount));
    [JsonIgnore] public IReadOnlyList<int> AvailableHours => _availableHours;
    [JsonIgnore] public double FlatWinsPerHour => _flatWinsPerHour;
    [JsonIgnore] public double WinMatchRatio => _winMatchRatio;
    [JsonIgnore] public double ExtraWinCount => _extraWinCount;

    /// <summary>A bot row with fixed simulation values (the table's own rows are drawn by <see cref="Initialize"/>).</summary>
    public static PvpPlayerInfo Bot(double flatWinsPerHour, double winMatchRatio, IEnumerable<int> hours, double baseWins = 0) => new()
    {
        _flatWinsPerHour = flatWinsPerHour,
        _winMatchRatio = winMatchRatio,
        _availableHours = hours.ToList(),
        baseWinCount = baseWins,
    };

    public void Initialize(bool isSelf, bool isRival)
    {
        this.isSelf = isSelf;
        baseWinCount = 0;
        _extraWinCount = 0;
        name = isSelf ? SaveLoadManager.GetSavable<UserData>()?.GetUsername() : Language.GetOpponentName();
        heroType = (HeroType)GlobalRandom.Source.Range(0, 6);
        _availableHours = new List<int>();
        if (isSelf) return;

        for (var d = 0; d < Days; d++)
        {
            // Gives d + 1 or d + 2 hours, so 6 to 9 over the three days and never a zero divisor
            // below.
            var count = GlobalRandom.Source.Range(d + 1, d + 3);
            var candidates = new List<int>();
            for (var h = 8; h <= 23; h++) candidates.Add(d * 24 + h);
            for (var h = 0; h <= 2; h++) candidates.Add(d * 24 + h);
            for (var k = 0; k < count; k++)
            {
                var at = GlobalRandom.Source.Range(0, candidates.Count);
                _availableHours.Add(candidates[at]);
                candidates.RemoveAt(at);
            }
        }
        var hours = _availableHours.Count;
        // Spreads 3 to 7 wins for a rival, or 1 to 3 for others, over all active hours.
        _flatWinsPerHour = (isRival ? GlobalRandom.Source.Range(3, 8) : GlobalRandom.Source.Range(1, 4)) / (double)hours;
        _winMatchRatio = isRival ? GlobalRandom.Source.Range(0.9f, 1.2f) : GlobalRandom.Source.Range(0f, 0.8f);
    }

    /// <summary>The part of the active hours that lies between the two moments, in hours from the league start.</summary>
    public double ActiveHoursBetween(double h0, double h1)
    {
        var active = 0.0;
        foreach (var h in _availableHours)
        {
            if (h + 1 < h0 || h > h1) continue;
            // Hour 10 in a window from 10.5 to 12 adds min(11, 12) - max(10.5, 10) = 0.5.
            active += Math.Max(0, Math.Min(h + 1, h1) - Math.Max(h0, h));
        }
        return active;
    }

    public void Simulate(DateTime leagueStartTime, DateTime lastUpdateTime, DateTime now, int playerWinCount)
    {
        if (isSelf) return;
        var h0 = (lastUpdateTime - leagueStartTime).TotalHours;
        var h1 = (now - leagueStartTime).TotalHours;
        // A clock set back gives an empty window, never a negative one.
        var active = h1 > h0 ? ActiveHoursBetween(h0, h1) : 0;
        // Also protects the division by active below.
        if (active <= 0) return;
        var gap = _winMatchRatio * playerWinCount - baseWinCount;
        // A bot ahead of its share of the user's wins gains nothing, not even its flat rate.
        if (gap < 0) return;
        _extraWinCount += active * _flatWinsPerHour;
        // With one active hour and a flat rate of 0.5, a gap of 2 is closed at once (2.5 < 4),
        // while a gap of 5 adds only 4.
        if (gap / active + _flatWinsPerHour < LeagueData.MaxWinsPerHour) baseWinCount += gap;
        else baseWinCount += LeagueData.MaxWinsPerHour * active;
    }
}

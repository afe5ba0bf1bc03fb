using CustomUtility;
using Gameplay.Heroes;

namespace Savables;

public partial class LeagueData
{
    /// <summary>
    /// Draws the next duel's bot: a name, the user's league, a random hero at a level that grows with the league
    /// (clamped to the hero's levels) and a champion line-up for the league's tier.
    /// </summary>
    public void PrepareOpponent(BotSettings bots)
    {
        var league = _currentLeague;
        CurrentOpponentName = Language.GetOpponentName();
        CurrentOpponentLeague = league;
        CurrentOpponentHeroType = (HeroType)GlobalRandom.Source.Range(0, (int)HeroType.count);
        CurrentOpponentChampions = bots.GetRandomChampions(TierOf(league));
        var low = TierOf(league);
        var r = low < 2 * league ? GlobalRandom.Source.Range(low, 2 * league) : low;
        var maxLevel = SaveLoadManager.GetSavable<HeroData>()?.GetHeroMaxLevel(CurrentOpponentHeroType) ?? r + 1;
        CurrentOpponentHeroLevel = Math.Clamp(r + 1, 0, maxLevel);
    }
}

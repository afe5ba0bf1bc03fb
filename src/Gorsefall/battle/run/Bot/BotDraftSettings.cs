using System.Text.Json.Serialization;
using CustomUtility;

namespace Gameplay;

/// <summary>
/// The draft rules of a duel's bot: each offered card and the skip get a score and the best one is taken.
/// The bot's side is read from the active battle manager (seat 1) unless one is given.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(BotDraftSettings), nameof(BotDraftSettings))]
[JsonDerivedType(typeof(RogueDraftSettings), nameof(RogueDraftSettings))]
public class BotDraftSettings
{
    public const string AirdropId = "Airdrop";
    public const string BeltId = "Belt";

    /// <summary>Ids of the cards the bot wants, most wanted first.</summary>
    public List<string> activeCards = new();

    /// <summary>One of the offers, or null for a skip. Appends the skip (null) to <paramref name="draftedCards"/>.</summary>
    public IBoardUnit? PickDraftedActive(List<IBoardUnit?> draftedCards, IPlayer? bot = null)
    {
        bot ??= Bot();
        draftedCards.Add(null);
        // OrderByDescending is stable: among equal scores the earlier entry wins, so the skip loses every tie.
        return draftedCards.OrderByDescending(c => GetPickScore(c, bot)).First();
    }

    public double GetPickScore(IBoardUnit? unit, IPlayer? bot = null)
    {
        bot ??= Bot();
        return unit == null ? GetSkipScore(bot) : GetUnitScore(unit, bot);
    }

    public virtual double GetUnitScore(IBoardUnit unit, IPlayer? bot = null)
    {
        var deck = (bot ?? Bot()).Deck;
        var n = deck.GetUnitCount();
        if (n > 16 && unit.ID == AirdropId) return 0;
        if (n > 18 && unit.ID == BeltId) return 0;

        var s = 0.0;
        for (var i = 0; i < activeCards.Count; i++)
            if (activeCards[i] == unit.ID) s += (activeCards.Count - i) / 100.0;
        if (s == 0) s = -10;

        var level = unit.GetLevel();
        s += level;
        var c = deck.GetUnitLevelCounts(unit).GetValueOrDefault(level);
        if (c % 3 == 0 && n >= 18 && !unit.Consumable) return s - 1;
        if (n >= 20 && c % 3 == 2) return s + 1;
        return s;
    }

    public virtual double GetSkipScore(IPlayer? bot = null) => (bot ?? Bot()).Deck.GetUnitCount() + 0.0001 - 20;

    protected static IPlayer Bot() =>
        GameManager.Instance?.GetPlayer(1) ?? throw new InvalidOperationException("The bot's draft is scored only while a duel runs.");
}

/// <summary>The Rogue bot also skips to bank energy once it holds more than its threshold.</summary>
public sealed class RogueDraftSettings : BotDraftSettings
{
    public int energyThreshold = 50;

    public override double GetSkipScore(IPlayer? bot = null)
    {
        bot ??= Bot();
        var e = bot.GetStat(StatType.Energy);
        var b = base.GetSkipScore(bot);
        // The 50 is part of the rule; only the threshold is authored.
        if (e > energyThreshold && (e - 50) * 2 >= GlobalRandom.Source.Range(0, 100)) return b + 100;
        return b;
    }
}

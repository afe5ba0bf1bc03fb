using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>What the drafter reads from the run around it.</summary>
public sealed class DrafterContext
{
    /// <summary>The shared seeded generator.</summary>
    public required IRunRandom Random { get; init; }

    /// <summary>Expected drafted cards by encounter index (the game settings' table).</summary>
    public required Func<int, int> ExpectedDraftCount { get; init; }

    /// <summary>The encounter manager's current index; null without an encounter manager (a duel).</summary>
    public Func<int>? EncounterIndex { get; init; }

    /// <summary>A single-player tutorial run: offers get no level bumps.</summary>
    public bool TutorialRun { get; init; }

    /// <summary>On a tutorial stage, the stage's own card pool when it lists one.</summary>
    public IReadOnlyList<IUnitDefinition>? TutorialPool { get; init; }

    /// <summary>The continue record's draft counters.</summary>
    public Func<DraftSaveData?>? Save { get; init; }
}

/// <summary>
/// Makes the cards offered in a draft. The levels offered steer the deck's drafted value toward a target that
/// grows with the run's progress; it also spaces out the offers that carry the rewarded extra choice.
/// </summary>
public sealed class Drafter
{
    public const int MinRewardedDraftCount = 10;
    public static readonly (int Min, int Max) SelectedRewardedCooldown = (10, 15);
    public static readonly (int Min, int Max) NonSelectedRewardedCooldown = (3, 5);
    public const int DraftsPerEncounter = 2;

    /// <summary>The weight parameters every offer uses.</summary>
    public static readonly DraftWeightVariables Weights = new(40, 3, 1.05, 3, -50, 70);

    private readonly DrafterContext _context;
    private List<IUnitDefinition> _unitSettings = new();
    private int _playerIndex;
    private int _draftCount;
    private int _nextDraftWithRewarded;
    private Deck? _deck;

    public Drafter(DrafterContext context) => _context = context;

    public int DraftCount => _draftCount;

    public int NextDraftWithRewarded => _nextDraftWithRewarded;

    public int PlayerIndex => _playerIndex;

    /// <summary>The hero's set-up, after the side's deck: the deck is the side hero's.</summary>
    public void Initialize(bool canContinue, int playerIndex)
    {
        var deck = GameManager.Instance?.GetPlayer(playerIndex).Deck
                   ?? throw new InvalidOperationException("No battle manager is active.");
        Initialize(deck, playerIndex, canContinue ? _context.Save?.Invoke() : null);
    }

    /// <summary>Sets the drafter up after the side's deck; a continued run restores <paramref name="save"/>.</summary>
    public void Initialize(Deck deck, int playerIndex, DraftSaveData? save)
    {
        _deck = deck;
        _playerIndex = playerIndex;
        if (save != null)
        {
            _draftCount = save.DraftCount;
            _nextDraftWithRewarded = save.NextDraftWithRewarded;
        }
        else
        {
            _draftCount = 0;
            ConsumeRewardedSelection(false);
            _nextDraftWithRewarded += MinRewardedDraftCount;
        }
        _unitSettings = _context.TutorialPool is { Count: > 0 } pool ? new List<IUnitDefinition>(pool) : deck.GetAvailableUnits();
    }

    public DraftSaveData GetSaveData() => new() { NextDraftWithRewarded = _nextDraftWithRewarded, DraftCount = _draftCount };

    public bool HasRewardedSelection() => _draftCount >= _nextDraftWithRewarded;

    public void ConsumeRewardedSelection(bool selected)
    {
        var c = selected ? SelectedRewardedCooldown : NonSelectedRewardedCooldown;
        _nextDraftWithRewarded = _draftCount + _context.Random.Range(c.Min, c.Max + 1);
    }

    public int GetCurrentEncounterIndex() => _context.EncounterIndex?.Invoke() ?? _draftCount / DraftsPerEncounter;

    /// <summary>
    /// Up to <paramref name="draftCount"/> new cards, never the same definition twice. A pool with fewer definitions
    /// of positive weight offers what it holds instead of failing.
    /// </summary>
    /// <summary>
    /// The offers of a card draft popup: three cards, four with the Merchant's Monocle (which procs); on a regular
    /// draft (<paramref name="level"/> -1) the Fermenting Jar raises each one-time card a level. Highest level first,
    /// equal levels in the drawn order.
    /// </summary>
    public List<IBoardUnit> GetPopupOffers(Relics relics, int level)
    {
        var count = 3;
        if (relics.TryGetRelic(RelicId.MerchantsMonocle, out var monocle))
        {
            monocle.Proc();
            count = 4;
        }
        var offers = GetDraftedUnits(count);
        if (level == -1 && relics.TryGetRelic(RelicId.FermentingJar, out _))
            foreach (var offer in offers)
                if (offer.Consumable) offer.LevelUp();
        return offers.OrderByDescending(u => u.GetLevel()).ToList();
    }

    public List<IBoardUnit> GetDraftedUnits(int draftCount)
    {
        draftCount = Math.Max(1, draftCount);
        var random = _context.Random;
        var (level, remainder) = GetAverageLevelAndRemainder(GetTargetDraftValue());

        var levels = new int[draftCount];
        for (var i = 0; i < draftCount; i++) levels[i] = GetDraftedLevelFromAverageLevel(level, remainder);

        var pool = new List<IUnitDefinition>(_unitSettings);
        var weights = new List<float>(pool.Count);
        foreach (var setting in pool) weights.Add(setting.GetDraftWeight());

        if (!_context.TutorialRun)
        {
            var e = GetCurrentEncounterIndex();
            var chance = e * 64f / 24f + 2f;
            while (chance > random.Range(0, 100))
            {
                levels[random.Range(0, draftCount)]++;
                chance = chance * 0.5f - 1f;
            }
        }

        var offer = new List<IBoardUnit>(draftCount);
        foreach (var drawnLevel in levels)
        {
            var index = WeightedPick.Item(weights, random);
            if (index < 0) break;
            var unit = pool[index].GetUnit();
            unit.SetLevel(drawnLevel);
            offer.Add(unit);
            pool.RemoveAt(index);
            weights.RemoveAt(index);
        }
        _draftCount++;
        return offer;
    }

    /// <summary>Σ over e = 0..current index of the mean offered value at e × the expected drafts at e.</summary>
    public double GetTargetDraftValue()
    {
        double target = 0;
        for (var e = 0; e <= GetCurrentEncounterIndex(); e++)
        {
            // The sums over GetWeightArray(Weights, e), in its order, without building the list.
            var v = Weights;
            var s = e * v.ScoreMult * Math.Pow(v.ScoreExp, e) + v.ScoreBase;
            double sumW = 0, sumValue = 0;
            for (var a = 0; a < 64; a++)
            {
                var w = WeightAt(s, v.WeightExp, v.WeightMult, v.WeightOffset, a);
                if (w < 0) break;
                sumW += w;
                sumValue += w * Math.Pow(3, a);
                if (w == 0) break;
            }
            var mean = sumW == 0 ? 0 : sumValue / sumW;
            target += mean * _context.ExpectedDraftCount(e);
        }
        return target;
    }

    public (int Level, double Remainder) GetAverageLevelAndRemainder(double targetDraftValue)
    {
        var drafted = _deck?.CurrentDraftValue ?? 0;
        var x = Math.Log(Math.Max(1, (targetDraftValue - drafted) / 5)) / Math.Log(3);
        var level = (int)Math.Floor(x);
        return (level, x - level);
    }

    public int GetDraftedLevelFromAverageLevel(int level, double remainder)
    {
        var weights = new double[level + 2];
        weights[level] = 100;
        for (var i = level - 1; i >= 0; i--) weights[i] = weights[i + 1] / 3;
        weights[level + 1] = remainder * 100;
        return WeightedPick.Index(weights, _context.Random);
    }

    public List<double> GetWeightArray(DraftWeightVariables v) => GetWeightArray(v, GetCurrentEncounterIndex());

    public static List<double> GetWeightArray(DraftWeightVariables v, int encounterIndex) =>
        GetWeightArray(v.ScoreBase, v.ScoreMult, v.ScoreExp, v.WeightExp, v.WeightMult, v.WeightOffset, encounterIndex);

    public static List<double> GetWeightArray(double scoreBase, double scoreMult, double scoreExp, double weightExp,
        double weightMult, double weightOffset, int encounterIndex)
    {
        var s = encounterIndex * scoreMult * Math.Pow(scoreExp, encounterIndex) + scoreBase;
        var result = new List<double>();
        // The levels end where the weight turns negative; a hard stop guards against parameters that never do.
        for (var a = 0; a < 64; a++)
        {
            var w = WeightAt(s, weightExp, weightMult, weightOffset, a);
            if (w < 0) break;
            result.Add(w);
            if (w == 0) break;
        }
        return result;
    }

    private static double WeightAt(double s, double weightExp, double weightMult, double weightOffset, int a) =>
        s * (1f + a / 2f) + (Math.Pow(weightExp, a) * weightMult + weightOffset);
}

using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Gorsefall.Tests.Progression;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// A whole league duel as the game composes it (<see cref="DuelComposition"/>): the engine's clock and main loop,
/// the player's records, the authored decks, cards, champions and bot rules. Only the screen is a double: the
/// user's draft is auto-played by the draft rules of the user's own hero, and the result popup is recorded.
/// </summary>
internal sealed class DuelHarness : IDisposable
{
    public const float FrameSeconds = 0.05f;

    private static UnitCatalogue? _catalogue;

    public readonly TestHost Host;
    public readonly ProgressionWorld World;
    public readonly DuelComposition Duel;
    public readonly DuelScreen Screen;
    public readonly List<string> Errors = [];

    /// <param name="tier">The league tier the user plays in: the user's records are those of a player who got there,
    /// the bot is drawn for the tier.</param>
    public DuelHarness(HeroType hero, HeroType opponent, int tier, int seed)
    {
        Host = new TestHost(new GameOptions { FixedDeltaTime = FrameSeconds });
        World = new ProgressionWorld();
        GlobalRandom.Pin(seed);
        ModelBridge.Install(_catalogue ??= UnitCatalogue.Load());
        CancellationTokens.CancellationTokenSources[TaskContext.Game] = new CancellationTokenSource();
        RunLog.ErrorSink = Errors.Add;
        Log.Written += OnLog;

        RealRunHarness.PrepareRecords(World, hero, 2 + 2 * tier);
        var league = World.Get<LeagueData>();
        league.ChangeLeague(tier * LeagueData.SubLeagueCount + 1);
        league.PrepareOpponent(GameSettings.BotSettings);
        league.CurrentOpponentHeroType = opponent;
        SeededRandom.Init((uint)seed);

        Duel = new DuelComposition(new DuelCompositionOptions
        {
            Hero = hero,
            Random = new SharedSeededRandom(new Random(seed)),
            Catalogue = _catalogue,
        });
        var userRules = GameSettings.BotDrafts.settingsPerHero[hero][0];
        Screen = new DuelScreen(Duel.Time, Duel.Seats[0], userRules);
        Duel.Compose(Screen);
        Manager.OnAwake();
    }

    public GameManagerPvp Manager => Duel.Manager;

    public DuelHarness Begin()
    {
        Manager.Start();
        Manager.OnLoadingComplete();
        return this;
    }

    /// <summary>Runs engine frames until the result popup shows; false when it never does.</summary>
    public bool PlayToEnd(int maxFrames = 200_000)
    {
        for (var i = 0; i < maxFrames && Screen.Result == null; i++) Host.Step();
        return Screen.Result != null;
    }

    /// <summary>Runs frames until the predicate holds; false when it never does.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Host.Step();
        return done();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Duel.Dispose();
        GameManager.Instance = null;
        RunLog.ErrorSink = Log.Error;
        CancellationTokens.CancellationTokenSources[TaskContext.Game].Cancel();
        CancellationTokens.CancellationTokenSources[TaskContext.Game] = new CancellationTokenSource();
        ModelProgression.Current = null;
        World.Dispose();
        Host.Dispose();
        GlobalRandom.Reset();
    }
}

/// <summary>The duel screen: the user's draft is picked by draft rules after a short pause, or held open.</summary>
internal sealed class DuelScreen(IBattleTime time, DuelSeat user, BotDraftSettings userRules) : IDuelScreen
{
    public bool HoldDraft;
    public bool IsDraftPopupOpen { get; private set; }
    public bool? Result { get; private set; }
    public int Drafts;

    /// <summary>How many drafts the bot had been offered when each user draft opened.</summary>
    public readonly List<int> BotDraftsAtUserDraft = [];
    public Func<int>? BotDraftCount;

    public Vector2 GetSpawnPos(bool mainPlayer) => new(mainPlayer ? -2 : 2, -5);
    public int DeckCount { get; private set; } = -1;
    public void UpdateDeckCount(int count) => DeckCount = count;

    public void OpenDraftPopup(int level)
    {
        Drafts++;
        if (BotDraftCount != null) BotDraftsAtUserDraft.Add(BotDraftCount());
        IsDraftPopupOpen = true;
        if (HoldDraft) return;
        var offer = user.Drafter.GetDraftedUnits(3).Cast<IBoardUnit?>().ToList();
        _ = After(0.2f, () =>
        {
            var pick = userRules.PickDraftedActive(offer, user.Hero);
            if (pick != null) user.Deck.AddUnit(pick, true);
            else user.Hero.OnDraftSkipped();
            IsDraftPopupOpen = false;
        });
    }

    public void OpenPvPEndgamePopup(bool win) => Result = win;

    private async Task After(float seconds, Action action)
    {
        await time.DelayUnscaled(seconds);
        action();
    }
}

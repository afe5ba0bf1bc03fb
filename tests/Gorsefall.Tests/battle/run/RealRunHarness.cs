using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Progression;
using Meta;
using Savables;
using Tutorial;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// A whole single-player run as the game composes it: the engine's clock and main loop, the player's records,
/// the authored hero decks, catalogue cards, champions, relics, enemies, encounters and events, joined by
/// <see cref="RunComposition"/>. Only the screen and its popups are doubles: drafts take the first offer, relic
/// popups the first relics, events the first enabled choice, the battle button presses itself.
/// </summary>
internal sealed class RealRunHarness : IDisposable
{
    /// <summary>Seconds each engine frame advances.</summary>
    public const float FrameSeconds = 0.05f;

    private static UnitCatalogue? _catalogue;

    public readonly TestHost Host;
    public readonly ProgressionWorld World;
    public readonly RunComposition Run;
    public readonly HeroRunScreen Screen;
    public readonly List<string> Errors = [];
    public readonly List<string> Journal = [];
    public readonly HeroType HeroType;
    public readonly int StageIndex;
    private readonly double _goldBefore;

    private readonly bool _ownsWorld;

    /// <param name="world">The records of an earlier run to go on with (its stage and saved run); a new player's
    /// records, set up for the stage, when null.</param>
    public RealRunHarness(HeroType hero, int stage, int seed, bool veteran = true, ProgressionWorld? world = null)
    {
        HeroType = hero;
        StageIndex = stage;
        Host = new TestHost(new GameOptions { FixedDeltaTime = FrameSeconds });
        _ownsWorld = world == null;
        World = world ?? new ProgressionWorld();
        if (!_ownsWorld) Gorsefall.Engine.Storage.DataFolder.Override(World.DataDir);
        GlobalRandom.Pin(seed);
        ModelBridge.Install(_catalogue ??= UnitCatalogue.Load());
        CancellationTokens.CancellationTokenSources[TaskContext.Game] = new CancellationTokenSource();
        RunLog.ErrorSink = Errors.Add;
        ContinueRecord.Get = () => SaveLoadManager.GetSavable<ContinueData>();
        Log.Written += OnLog;

        if (_ownsWorld) PrepareRecords(World, hero, stage, veteran);
        PowerManager.Instance.GetTotalPower(true);
        _goldBefore = World.Wallet.GetBalance(BalanceType.Gold);

        SeededRandom.Init((uint)seed);
        Run = new RunComposition(new RunCompositionOptions
        {
            Hero = hero,
            Random = new SharedSeededRandom(new Random(seed)),
            GenerationRandom = new Random(seed),
            Catalogue = _catalogue,
        });
        Screen = new HeroRunScreen(Run.Time, Journal, Run.Hero, Run.Deck, Run.Drafter);
        var events = new AutoEventView(Run.Time);
        var manager = Run.Compose(Screen, events, new InstantTutorialOverlay());
        Run.Speed!.Start();
        events.Manager = Run.Events;
        Screen.Manager = manager;
        manager.OnAwake();
    }

    public GameManagerSingle Manager => Run.Manager;

    /// <summary>
    /// The player who reaches a stage: every earlier stage won once with this hero, the gold spent on talents
    /// and the experience on hero levels, and a common champion from each earlier stage's chest keys (from the
    /// second stage on), equipped.
    /// </summary>
    private static void PlayedEarlierStages(ProgressionWorld world, int stage, string heroId)
    {
        var World = world;
        double gold = 0, xp = 0;
        for (int s = 0; s < stage; s++)
        {
            foreach (var reward in StageRewards(s))
            {
                if (reward.balanceType == BalanceType.Gold) gold += reward.amount;
                if (reward.balanceType == BalanceType.HeroXp) xp += reward.amount;
            }
        }
        World.Give(BalanceType.Gold, gold);
        World.Get<TalentData>().BuyAllAvailableTalents();
        var heroes = World.Get<HeroData>();
        heroes.GainHeroXp(xp);
        while (heroes.GetCurrentXp(heroId) >= HeroData.GetXpRequirement(heroes.GetHeroLevel(heroId)) && heroes.TryLevelUpHero(heroId)) { }
        if (stage > 1) new Reward(BalanceType.RandomCommon, stage - 1, false).Gain(false, false);
        var champions = World.Get<ChampionData>();
        foreach (var id in ModelBridge.Catalogue.Champions.Keys.Where(champions.IsOwned)) champions.TryEquipChampion(id);
    }

    /// <summary>A player's records for a run of the hero on the stage: the hero bought and selected, the stage reached,
    /// auto battle on, and (veteran) what the earlier stages gave.</summary>
    public static void PrepareRecords(ProgressionWorld world, HeroType hero, int stage, bool veteran = true)
    {
        ModelBridge.Install(_catalogue ??= UnitCatalogue.Load());
        var heroes = world.Get<HeroData>();
        var id = HeroData.IdOf(hero);
        if (!heroes.IsHeroBought(id)) heroes.OnHeroBought(id, false);
        heroes.TrySelectHero(id, true);
        var stages = world.Get<StageData>();
        for (int i = 0; i < stage; i++) stages.IncreaseStage();
        if (veteran) PlayedEarlierStages(world, stage, id);
        world.Get<GameData>().SetAutoPlay(true);
        world.Get<TutorialData>().OnTutorialComplete(GameTutorialType.GameSpeed);
    }

    /// <summary>A won run's rewards on a stage, as the stage record gives them.</summary>
    private static IEnumerable<Reward> StageRewards(int stage)
    {
        if (stage == 0) return [new Reward(BalanceType.Gold, StageData.BaseGoldReward, false)];
        if (stage == 1) return [new Reward(BalanceType.HeroXp, 200, false)];
        var gold = stage * 300 + 200.0;
        var xp = 200.0;
        if (stage == 2) { gold /= 3; xp /= 2; }
        return [new Reward(BalanceType.Gold, gold, false), new Reward(BalanceType.HeroXp, xp, false)];
    }

    public RealRunHarness Begin()
    {
        Manager.Start();
        Manager.OnLoadingComplete();
        return this;
    }

    /// <summary>Runs engine frames until the run-end popup shows; false when it never does.</summary>
    public bool PlayToEnd(int maxFrames = 400_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Screen.GameOver != null) return true;
            // The first stages start without auto battle: press the battle button as a player would.
            if (!Screen.AutoPlay && Manager.CurrentState == GameState.StartTurn) Manager.OnClickBattle();
            Host.Step();
        }
        return Screen.GameOver != null;
    }

    public bool Won => Screen.GameOver?.Win ?? false;

    public double GoldGained => World.Wallet.GetBalance(BalanceType.Gold) - _goldBefore;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Run.Dispose();
        GameManager.Instance = null;
        ContinueRecord.Get = () => SaveLoadManager.GetSavable<ContinueData>();
        RunLog.ErrorSink = Log.Error;
        CancellationTokens.CancellationTokenSources[TaskContext.Game].Cancel();
        CancellationTokens.CancellationTokenSources[TaskContext.Game] = new CancellationTokenSource();
        ModelProgression.Current = null;
        if (_ownsWorld) World.Dispose();
        Host.Dispose();
        GlobalRandom.Reset();
    }
}

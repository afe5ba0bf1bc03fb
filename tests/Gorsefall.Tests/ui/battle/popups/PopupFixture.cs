/*
 * Supplies the battle that popup tests run against without a running game. PopupFixture builds a
 * hero with a deck, drafter and relics, then publishes a FakePopupHost and a PauseCountingManager
 * through the statics BattlePopups.Host and GameManager.Instance. Calls made to these fakes are
 * recorded in counters and lists for tests to read. Because the links are static, a second fixture
 * would replace the first one's, and Dispose must run to clear them.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Interface;
using Tutorial;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

/// <summary>The rewarded ad the fixture's host plays: none available, watched to the end, or closed early.</summary>
public enum AdOutcome { Unavailable, Rewarded, Failed, Pending }

/// <summary>The battle around the popups, recorded: hero, relics, tutorial step, ads and the run-end calls.</summary>
internal sealed class FakePopupHost : IBattlePopupHost
{
    public IPlayer? Player { get; set; }
    public HeroType HeroType { get; set; }
    public bool IsSingleRun { get; set; } = true;
    public bool IsTutorialRun { get; set; }
    public bool IsTutorialStage { get; set; }
    public GameTutorialType CurrentTutorial { get; set; } = GameTutorialType.none;
    public IBoardUnit? TutorialUnit { get; set; }
    /// <summary>
    /// DeckParks and DeckReturns go up once per draft popup opened and closed, so equal counts mean
    /// the deck icon came back.
    /// </summary>
    public int TutorialIndexIncreases, DraftSkips, Quits, DeckParks, DeckReturns;
    public AdOutcome Ad { get; set; } = AdOutcome.Rewarded;
    public List<string> AdsShown { get; } = new();
    public List<string> ScenesLoaded { get; } = new();
    public int CurrentStage { get; set; }
    public int CurrentEncounterIndex { get; set; }
    public double LevelSeconds { get; set; }
    public Vector2 DeckIconPosition { get; set; } = new(900, 1800);
    /// <summary>
    /// Null until a Pending ad is shown. A test then runs either callback itself; another pending
    /// ad overwrites the pair.
    /// </summary>
    public (Action Success, Action? Failed)? PendingAd;

    public IBoardUnit? GetTutorialUnit() => TutorialUnit;
    public void IncreaseTutorialIndex() => TutorialIndexIncreases++;
    public void OnDraftSkipped() => DraftSkips++;

    /// <summary>
    /// An unavailable ad returns false before its placement is noted, so AdsShown lists only ads
    /// that started. Rewarded and Failed run their callback before this method returns, which means
    /// the caller's code after the call sees the outcome already applied.
    /// </summary>
    public bool TryShowRewarded(string placement, Action onSuccess, Action? onFailed)
    {
        if (Ad == AdOutcome.Unavailable) return false;
        AdsShown.Add(placement);
        if (Ad == AdOutcome.Rewarded) onSuccess();
        else if (Ad == AdOutcome.Failed) onFailed?.Invoke();
        else PendingAd = (onSuccess, onFailed);
        return true;
    }

    public void OnDraftPopupOpen(Node draftPopup) => DeckParks++;
    public void OnDraftPopupClose() => DeckReturns++;
    public void EndAsQuit() => Quits++;
    public void LoadScene(string sceneName) => ScenesLoaded.Add(sceneName);
}

/// <summary>A battle manager that counts pauses.</summary>
internal sealed class PauseCountingManager(IPlayer player) : StubGameManager
{
    /// <summary>
    /// A balance rather than a total: two pauses and one unpause leave 1, and 0 means each pause
    /// was undone.
    /// </summary>
    public int Pauses;
    public override IPlayer GetPlayer(int index) => player;
    public override void PauseGame() => Pauses++;
    public override void UnpauseGame() => Pauses--;
}

/// <summary>
/// The popups on a headless host: the interface framework, the tutorial overlay, a hero with a real deck, drafter
/// and relic set drawing from test cards, and the recording host.
/// </summary>
internal sealed class PopupFixture : IDisposable
{
    public readonly UiFixture Ui = new();
    public readonly FakePopupHost Host = new();
    /// <summary>
    /// The fixed seed makes the drafts repeat from run to run.
    /// </summary>
    public readonly XorShiftRandom Random = new(5);
    public readonly Deck Deck;
    public readonly Drafter Drafter;
    public readonly FakePlayer Hero;
    /// <summary>
    /// Reads through Hero, so it must not be used before the constructor has assigned that field.
    /// </summary>
    public Relics Relics => Hero.GetRelics();
    public readonly PauseCountingManager Manager;
    public readonly GameTutorialManager Tutorial;
    public readonly List<FakeDefinition> Pool;

    public PopupFixture(int poolSize = 6, int relicCount = 8, bool rewarded = false)
    {
        // The default gives Card0 to Card5 with Card1 as the only consumable; a pool of one has
        // none.
        Pool = Enumerable.Range(0, poolSize).Select(i => new FakeDefinition { Id = "Card" + i, Consumable = i == 1 }).ToList();
        Deck = new Deck(Random);
        Deck.Initialize(0, Pool, [], [], null);
        Drafter = new Drafter(new DrafterContext { Random = Random, ExpectedDraftCount = _ => 2, EncounterIndex = () => 0 });
        // The rewarded draft is due at 0 or pushed out to 1000, beyond what a short test reaches.
        Drafter.Initialize(Deck, 0, new Gameplay.DraftSaveData { NextDraftWithRewarded = rewarded ? 0 : 1000 });
        Hero = new FakePlayer(new ManualTime(), Deck, Drafter);
        // The exact type comparison leaves out subclasses of BaseRelic, and Take caps what remains
        // at relicCount.
        Relics.Initialize(0, false, HeroType.Warrior, RelicCatalogue.Assets.Where(r => r.GetType() == typeof(BaseRelic)).Take(relicCount), null);
        Host.Player = Hero;
        Manager = new PauseCountingManager(Hero);
        GameManager.Instance = Manager;
        BattlePopups.Host = Host;
        Tutorial = Node.Instantiate<GameTutorialManager>(() => TutorialOverlayTemplate.Build(null));
        // One step runs before the constructor returns, so tests start with nodes that have
        // already had a frame.
        Ui.Host.Step();
    }

    public T Open<T>(Func<Node> template) where T : CustomPopup => Ui.Popups.OpenPopup<T>(template);

    public void Seconds(float s) => Ui.Seconds(s);

    public int Blocks => Ui.Input.InputBlockCount;

    public void Dispose()
    {
        BattlePopups.Host = null;
        GameManager.Instance = null;
        Ui.Dispose();
    }
}

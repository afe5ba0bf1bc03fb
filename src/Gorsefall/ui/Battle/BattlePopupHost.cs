using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Loading;
using Savables;
using Tutorial;

namespace UI;

/// <summary>The single run as the battle popups see it: the hero, the onboarding, adverts, the deck icon and the quit.</summary>
public sealed class BattlePopupHost(GameManagerSingle manager, Func<Player?> hero, RunOnboarding onboarding, GameUIManager hud,
    IRunProgress progress, Func<string, Action, Action?, bool> tryShowRewarded) : IBattlePopupHost
{
    public IPlayer? Player => hero();
    public Relics? Relics => hero()?.GetRelics();
    public HeroType HeroType => hero()?.HeroType ?? HeroType.Warrior;
    public void OnDraftSkipped() => hero()?.OnDraftSkipped();
    public bool IsSingleRun => true;
    public bool IsTutorialRun => manager.IsTutorialRun();
    public bool IsTutorialStage => progress.IsTutorialStage;
    public GameTutorialType CurrentTutorial => onboarding.GetCurrentTutorial();
    public IBoardUnit? GetTutorialUnit() => onboarding.GetTutorialUnit();
    public void IncreaseTutorialIndex() => onboarding.IncreaseTutorialIndex();
    public bool TryShowRewarded(string placement, Action onSuccess, Action? onFailed) => tryShowRewarded(placement, onSuccess, onFailed);
    public int CurrentStage => progress.CurrentStage;
    public int CurrentEncounterIndex => EncounterManager.Instance?.CurrentEncounterIndex ?? 0;
    public double LevelSeconds => SaveLoadManager.GetSavable<StageData>()?.GetLevelSeconds() ?? 0;
    public Vector2 DeckIconPosition => hud.GetSpawnPos(true);
    public void OnDraftPopupOpen(Node draftPopup) => hud.OnDraftPopupOpen(draftPopup);
    public void OnDraftPopupClose() => hud.OnDraftPopupClose();
    public void EndAsQuit() => manager.OnGameOver(false, true);

    public void LoadScene(string sceneName)
    {
        // Straight from a finished run into the next one (no menu between): that run starts here, with its
        // own attempt, clock and start event, as the menu's battle button starts one.
        if (sceneName == LoadingManager.GameScene) SaveLoadManager.GetSavable<StageData>()?.OnLevelStart();
        if (LoadingManager.Instance is { } loader) loader.LoadScene(sceneName, true, null, null);
        else SceneManager.LoadScene(sceneName);
    }
}

/// <summary>
/// The event encounter on screen: the event popup with its slot machine and story, and the battle button turned
/// into its choice buttons.
/// </summary>
public sealed class EventEncounterView(PopupTemplate template, BattleButton button) : IEventEncounterView
{
    private EventEncounterPopup? _popup;

    public EventEncounterManager? Manager { get; set; }

    public bool IsOpen => _popup is { IsOpen: true };

    public void Open(string id, string title)
    {
        _popup = PopupManager.Instance?.OpenPopup(template) as EventEncounterPopup;
        if (_popup == null)
        {
            Manager?.InitializeFirstStep();
            return;
        }
        _popup.onSlotsSettled = () => Manager?.InitializeFirstStep();
        _popup.Initialize(id, title);
        // The choices are the battle button's: it rises above the event popup's dim layer while the event shows.
        _home = button.Node.Parent;
        _homeIndex = button.Node.GetSiblingIndex();
        button.Node.SetParent(_popup.Node, true);
        button.Node.SetAsLastSibling();
    }

    private Node? _home;
    private int _homeIndex;

    public void Close()
    {
        if (_home is { IsDestroyed: false } && !button.Node.IsDestroyed)
        {
            button.Node.SetParent(_home, true);
            button.Node.SetSiblingIndex(_homeIndex);
        }
        _home = null;
        _popup?.Close();
        _popup = null;
    }

    public void AddDescription(string text, List<global::Meta.Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics)
    {
        if (_popup == null) return;
        _popup.CreateDescriptionItem(text, rewards, units.OfType<Gameplay.Units.Unit>().ToList(), stats, relics);
        _popup.UpdateScrollPosition(0.3f);
    }

    public void SetLayout(EventButtonLayout layout)
    {
        // The final step's one control continues: the deferred rewards, then the encounter's end.
        if (layout == EventButtonLayout.Single)
            button.singleEncounterButton?.Initialize("Continue", "", () => Manager?.OnEncounterComplete().Forget(), [], false);
        button.ChangeMode(layout switch
        {
            EventButtonLayout.Dual => BattleButtonMode.Dual,
            EventButtonLayout.Single => BattleButtonMode.Single,
            _ => BattleButtonMode.Battle,
        });
    }

    public void SetButton(int index, string mainText, string secondaryText, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced)
    {
        var target = index == 0 ? button.leftEncounterButton : button.rightEncounterButton;
        target?.Initialize(mainText, secondaryText, action, outcomes, chanced);
    }
}

using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Loading;
using Meta.Offers;
using Meta.Unlockables;
using ObserverSystem;
using Savables;
using Tutorial;

namespace UI.Meta;

/// <summary>
/// Everything that wants the player's attention on entering the menu, one at a time by priority and only while no
/// other popup is open: the currency flow, feature unlocks, menu tutorials, the rate-us prompt, forced offers and
/// the league result. A saved run's continue offer comes before all of them.
/// </summary>
public class MenuQueueManager : Singleton<MenuQueueManager>
{
    public const int FlowPriority = 1000, UnlockPriority = 750, TutorialPriority = 600, RateUsPriority = 500,
        OfferPriority = 300, LeaguePriority = -1000;

    public PopupTemplate? leagueRewardPopup;
    public PopupTemplate? unlockablePopup;
    public PopupTemplate? continuePopup;
    public PopupTemplate? rateUsPopup;

    private readonly HashSet<MetaTutorialType> _enqueuedTutorials = new();
    private readonly PriorityQueue<PrioritizedAction> _priorityQueue = new((a, b) => b.Priority.CompareTo(a.Priority));
    private bool _processQueue;
    private bool _entered;
    // The queue's own hold on input while an entry runs; a lease, so releasing it never frees another owner's block.
    private InputBlockLease? _block;

    public int Count => _priorityQueue.Count;
    public bool IsHoldingInput => _block is { IsReleased: false };
    /// <summary>True from the menu entry until the queue has run dry with nothing running.</summary>
    public bool IsBusy { get; private set; }
    public IReadOnlyCollection<MetaTutorialType> EnqueuedTutorials => _enqueuedTutorials;

    /// <summary>Loads the game scene where a continued run resumes; replaced where no loader exists.</summary>
    public Action LoadGameScene { get; set; } = () =>
    {
        if (LoadingManager.Instance is { } loader) loader.LoadScene(LoadingManager.GameScene, true, null, null);
        else SceneManager.LoadScene(LoadingManager.GameScene);
    };

    protected override void OnEnable()
    {
        UiBus.Subscribe<int>(ObserverEvent.UI.OnOpenPopupCountChanged, OnOpenPopupCountChanged);
        UiBus.Subscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<int>(ObserverEvent.UI.OnOpenPopupCountChanged, OnOpenPopupCountChanged);
        UiBus.Unsubscribe(ObserverEvent.UI.OnLoadingComplete, OnLoadingComplete);
        ReleaseInput();
    }

    public void OnLoadingComplete() => Enter().Forget();

    private async Task Enter()
    {
        // One entry per menu visit: a second announcement must not queue everything twice.
        if (_entered) return;
        _entered = true;
        IsBusy = true;
        if (ContinueRecord.Get()?.CanContinue() == true && continuePopup != null && PopupManager.Instance is { } popups)
        {
            var popup = (ContinuePopup)popups.OpenPopup(continuePopup);
            popup.settlement = new SavedRunSettlement(LoadGameScene);
            var node = popup.Node;
            await GameTask.WaitUntil(() => node.IsDestroyed || IsDestroyed);
            // Continued: the scene is being left and nothing else is shown.
            if (IsDestroyed) return;
        }
        CheckTutorialForcePlay();
        CheckLeague();
        CheckRateUs();
        CheckOffers();
        CheckFeatureUnlocks();
        EnqueueFlow();
        ProcessQueue();
    }

    public void OnOpenPopupCountChanged(int count)
    {
        if (count > 0 || !_processQueue) return;
        _processQueue = false;
        DequeueAction();
    }

    public void EnqueueAction(Action action, int priority) => _priorityQueue.Enqueue(new PrioritizedAction(action, priority));

    /// <summary>
    /// Queues an entry that is handed its completion: calling it goes on with the queue, once, however often the
    /// entry's own callbacks call it.
    /// </summary>
    private void EnqueueEntry(Action<Action> run, int priority) => EnqueueAction(() =>
    {
        var done = false;
        run(() =>
        {
            if (done) return;
            done = true;
            ProcessQueue();
        });
    }, priority);

    public void EnqueueFlow() => EnqueueEntry(done =>
    {
        if (FlowManager.Instance is { } flow) flow.StartFlow(done);
        else done();
    }, FlowPriority);

    /// <summary>The completion of an entry: drops the queue's hold and shows the next entry once no popup is open.</summary>
    public void ProcessQueue()
    {
        ReleaseInput();
        if (!PopupManager.AnyOpen)
        {
            _processQueue = false;
            DequeueAction();
        }
        else _processQueue = true;
    }

    public void DequeueAction()
    {
        CheckTutorials();
        if (_priorityQueue.Count == 0)
        {
            IsBusy = false;
            return;
        }
        HoldInput();
        _priorityQueue.Dequeue().Action.Invoke();
    }

    public void CheckTutorials()
    {
        if (SaveLoadManager.GetSavable<MetaTutorialData>() is not { } tutorials) return;
        foreach (var type in tutorials.GetAvailableTutorials())
        {
            if (_enqueuedTutorials.Contains(type) || !(MetaTutorialManager.Instance?.TutorialAvailable(type) ?? false)) continue;
            _enqueuedTutorials.Add(type);
            EnqueueTutorial(type);
        }
    }

    public void CheckTutorialForcePlay()
    {
        if (!(SaveLoadManager.GetSavable<MetaTutorialData>()?.CheckForcePlay() ?? false)) return;
        if (!_enqueuedTutorials.Add(MetaTutorialType.ForcePlay)) return;
        EnqueueTutorial(MetaTutorialType.ForcePlay);
    }

    private void EnqueueTutorial(MetaTutorialType type) => EnqueueEntry(done =>
    {
        Log.Info($"Start Tutorial: {type}");
        void Close()
        {
            done();
            _enqueuedTutorials.Remove(type);
        }
        if (MetaTutorialManager.Instance is { } tutorial) tutorial.StartTutorial(type, Close);
        else Close();
    }, TutorialPriority);

    public void CheckRateUs()
    {
        var user = SaveLoadManager.GetSavable<UserData>();
        if (user == null || !user.CanShowRateUs() || rateUsPopup == null) return;
        EnqueueEntry(done =>
        {
            ReleaseInput();
            if (PopupManager.Instance is not { } popups)
            {
                done();
                return;
            }
            var popup = (RateUsPopup)popups.OpenPopup(rateUsPopup);
            user.OnRateUsShown();
            // The prompt runs its close action on every close (its button and the dim layer can both close it
            // in one tap); only the first may take the hold back, or the hold outlives the entry.
            var closed = false;
            popup.Initialize(() =>
            {
                if (closed) return;
                closed = true;
                HoldInput();
                done();
            });
        }, RateUsPriority);
    }

    /// <summary>Offers that open by themselves, each with its own popup; showing one starts its countdown and its button.</summary>
    public void CheckOffers()
    {
        if (SaveLoadManager.GetSavable<OffersData>() is not { } offers) return;
        foreach (var (id, priority) in offers.GetForceableOffers())
        {
            // An offer without a popup is a data error (logged by the table): it is skipped, the menu goes on.
            if (!OfferReferences.Instance.references.TryGetValue(id, out var reference))
            {
                Log.Error("No OfferReference found of ID:" + id);
                continue;
            }
            var offer = id;
            var template = reference.PopupTemplate;
            EnqueueEntry(done =>
            {
                ReleaseInput();
                if (PopupManager.Instance is not { } popups)
                {
                    done();
                    return;
                }
                var popup = (OfferPopupBase)popups.OpenPopup(template);
                popup.Initialize(offer, () =>
                {
                    HoldInput();
                    done();
                });
                offers.OnForced(offer);
            }, OfferPriority + priority);
        }
    }

    /// <summary>An ended league's result, last of all: the popup is the player's to answer, so the queue lets go of input meanwhile.</summary>
    public void CheckLeague()
    {
        var league = SaveLoadManager.GetSavable<LeagueData>();
        if (league?.UpdateAndGetLeagueState() != LeagueState.Ended || leagueRewardPopup == null) return;
        EnqueueEntry(done =>
        {
            ReleaseInput();
            // Claimed from another screen while the entry waited: nothing is left to show.
            if (league.State != LeagueState.Ended || PopupManager.Instance is not { } popups)
            {
                done();
                return;
            }
            var popup = (LeagueRewardPopup)popups.OpenPopup(leagueRewardPopup);
            popup.SetOnCloseAction(() =>
            {
                HoldInput();
                done();
            });
        }, LeaguePriority);
    }

    public void CheckFeatureUnlocks()
    {
        if (SaveLoadManager.GetSavable<UnlockableData>() is not { } unlocks) return;
        foreach (var (type, priority) in unlocks.GetUnlockableFeatures())
        {
            var unlock = type;
            EnqueueEntry(done =>
            {
                if (unlockablePopup == null || PopupManager.Instance is not { } popups)
                {
                    unlocks.UnlockFeature(unlock);
                    done();
                    return;
                }
                ((UnlockablePopup)popups.OpenPopup(unlockablePopup)).Initialize(unlock, done);
            }, UnlockPriority + priority);
        }
    }

    /// <summary>Takes the queue's hold on input again (after an entry's own popup closed).</summary>
    public void HoldInput()
    {
        if (IsHoldingInput) return;
        _block = UIManager.Instance?.Block();
    }

    /// <summary>Lets go of the queue's hold on input (while an entry's own popup is the player's to answer).</summary>
    public void ReleaseInput()
    {
        _block?.Release();
        _block = null;
    }
}

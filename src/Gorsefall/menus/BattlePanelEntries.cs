/*
 * Shows or hides the notification dots and keeps one button per offer. Start decides whether the
 * battle pass entry is visible, then runs Check for the dots and CheckOffers for the buttons.
 * After that the two refresh separately: the dots when the popup count sent over UiBus reaches
 * zero, the offers about once a second from Update. Buttons are cached by offer id, so later
 * passes only switch and update them.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Meta.Offers;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// The battle panel's entries to the objectives and reward tracks, with their notification dots: refreshed when the
/// panel starts and whenever the last popup closes.
/// </summary>
public class BattlePanelEntries : Behaviour
{
    public Node? gloryRoadNotification, battlePassNotification, dailyQuestNotification, achievementNotification,
        dailyLoginNotification, patrolNotification, leagueNotification;
    public Node? battlePassGo;
    /// <summary>Where the offer buttons stack.</summary>
    public Node? leftButtons;

    private float _nextOfferCheckTime;
    private readonly Dictionary<string, OfferButton> _offerButtons = new();

    public IReadOnlyDictionary<string, OfferButton> OfferButtons => _offerButtons;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe<int>(ObserverEvent.UI.OnOpenPopupCountChanged, OnOpenPopupCountChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe<int>(ObserverEvent.UI.OnOpenPopupCountChanged, OnOpenPopupCountChanged);
    }

    protected override void Start()
    {
        base.Start();
        // Stage 3 is the first value that shows the entry; a missing save counts as 0 and hides
        // it. The test runs only here, so a stage gained later does not show until a new panel
        // starts.
        battlePassGo?.SetActive((SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0) > 2);
        Check();
        CheckOffers();
    }

    protected override void Update()
    {
        if (GameTime.Time < _nextOfferCheckTime) return;
        CheckOffers();
    }

    /// <summary>One button per offer, made the first time the offer is seen, shown while the offer may be shown.</summary>
    public void CheckOffers()
    {
        // Set before the early return, so a missing parent or save also waits a second for the
        // next try instead of being checked each frame.
        _nextOfferCheckTime = GameTime.Time + 1;
        if (leftButtons == null || SaveLoadManager.GetSavable<OffersData>() is not { } offers) return;
        foreach (var (id, offer) in offers.GetOffers())
        {
            var visible = offer.CanShowButton();
            if (!_offerButtons.TryGetValue(id, out var button))
            {
                // Made even when the offer is hidden at first; the SetActive call below then keeps
                // the button off.
                button = Node.Instantiate<OfferButton>(UI.OfferReferences.Instance.GetOfferReference(id).ButtonTemplate, leftButtons);
                button.Initialize(id);
                _offerButtons[id] = button;
            }
            button.Node.SetActive(visible);
            if (visible) button.UpdateState(offer.GetRemainingTimeSeconds());
        }
    }

    private void OnOpenPopupCountChanged(int count)
    {
        if (count == 0) Check();
    }

    public void Check()
    {
        // Missing save data counts as nothing to claim, which turns the dot off rather than
        // leaving its last state.
        dailyQuestNotification?.SetActive(SaveLoadManager.GetSavable<DailyQuestData>()?.HasAnythingToClaim() ?? false);
        achievementNotification?.SetActive(SaveLoadManager.GetSavable<AchievementData>()?.HasAnythingToClaim() ?? false);
        gloryRoadNotification?.SetActive(GloryRoadPopup.HasClaimable());
        battlePassNotification?.SetActive(SaveLoadManager.GetSavable<BattlePassData>()?.CanClaim() ?? false);
        dailyLoginNotification?.SetActive(SaveLoadManager.GetSavable<DailyLoginData>()?.CanClaim() ?? false);
        patrolNotification?.SetActive(SaveLoadManager.GetSavable<PatrolData>()?.HasNotification() ?? false);
        leagueNotification?.SetActive(SaveLoadManager.GetSavable<LeagueData>()?.HasNotification() ?? false);
    }
}

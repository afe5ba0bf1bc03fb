using Gorsefall.Engine.Scenes;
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
        dailyLoginNotification, patrolNotification;
    public Node? battlePassGo;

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
        battlePassGo?.SetActive((SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0) > 2);
        Check();
    }

    private void OnOpenPopupCountChanged(int count)
    {
        if (count == 0) Check();
    }

    public void Check()
    {
        dailyQuestNotification?.SetActive(SaveLoadManager.GetSavable<DailyQuestData>()?.HasAnythingToClaim() ?? false);
        achievementNotification?.SetActive(SaveLoadManager.GetSavable<AchievementData>()?.HasAnythingToClaim() ?? false);
        gloryRoadNotification?.SetActive(GloryRoadPopup.HasClaimable());
        battlePassNotification?.SetActive(SaveLoadManager.GetSavable<BattlePassData>()?.CanClaim() ?? false);
        dailyLoginNotification?.SetActive(SaveLoadManager.GetSavable<DailyLoginData>()?.CanClaim() ?? false);
        patrolNotification?.SetActive(SaveLoadManager.GetSavable<PatrolData>()?.HasNotification() ?? false);
    }
}

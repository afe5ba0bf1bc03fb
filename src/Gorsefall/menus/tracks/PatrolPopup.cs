/*
 * Shows the income a patrol has built up and pays it out on request. Open calls Initialize for the
 * texts that stay fixed while it is open and UpdateState for what depends on time; Update then
 * repeats UpdateState about once a second. A successful claim and the ad callback also end in
 * UpdateState. Reward tiles are kept in _rewardItems and reused between refreshes.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>Idle income while away, up to a day: the time accrued, the hourly rates, what is due, and a day's income for an ad.</summary>
public class PatrolPopup : CustomPopup
{
    public const int MaxRewardItemCount = 10;
    /// <summary>
    /// Below these five minutes the popup offers no claim and shows the time left instead; at
    /// exactly 300 s Claim appears.
    /// </summary>
    public const double MinimumSeconds = 300;
    public const string AdPlacement = "patrol";

    public Node? rewardParent;
    public Label? goldPerHourTmp, xpPerHourTmp, timePassedTmp, maxPatrolTmp, claimableInTmp;
    public Node? adGo, claimAvailableGo, claimUnavailableGo;

    private readonly List<RewardItem> _rewardItems = new();
    private float _lastUpdateTime;

    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;

    private static PatrolData Patrol => SaveLoadManager.GetSavable<PatrolData>()!;

    public override void Open()
    {
        base.Open();
        Initialize();
        UpdateState();
    }

    public void Initialize()
    {
        Patrol.TrySendFirstOpenEvent();
        // Open refreshes right after this, so the first refresh by Update comes a second later.
        _lastUpdateTime = GameTime.Time;
        if (maxPatrolTmp != null) maxPatrolTmp.Text = string.Format("Max Patrol: {0}h", (int)(PatrolData.MaxHoursInSeconds / 3600));
        if (xpPerHourTmp != null) xpPerHourTmp.Text = "<color=green>" + Language.FormatNumber(Patrol.GetXpPerHour(), 2, true) + "</color>/h";
        if (goldPerHourTmp != null) goldPerHourTmp.Text = "<color=green>" + Language.FormatNumber(Patrol.GetGoldPerHour(), 2, true) + "</color>/h";
    }

    protected override void Update()
    {
        if (GameTime.Time - _lastUpdateTime < 1) return;
        _lastUpdateTime = GameTime.Time;
        UpdateState();
    }

    public void UpdateState()
    {
        var s = Patrol.TimePassed(true).TotalSeconds;
        if (timePassedTmp != null) timePassedTmp.Text = Language.GetShortRemainingTimeString(s);
        adGo?.SetActive(ShopServices.CanShowRewarded(AdPlacement));
        // After 120 s, for example, the text gives 300 - 120 = 180 s to go. The early return keeps
        // the reward code below from showing tiles again.
        if (s < MinimumSeconds)
        {
            foreach (var item in _rewardItems) item.Node.SetActive(false);
            claimAvailableGo?.SetActive(false);
            claimUnavailableGo?.SetActive(true);
            if (claimableInTmp != null)
            {
                claimableInTmp.Node.SetActive(true);
                claimableInTmp.Text = "Claimable In: <color=green>" + Language.GetShortRemainingTimeString(MinimumSeconds - s) + "</color>";
            }
            return;
        }
        claimAvailableGo?.SetActive(true);
        claimUnavailableGo?.SetActive(false);
        claimableInTmp?.Node.SetActive(false);
        var rewards = Patrol.GetRewards();
        var shown = Math.Min(rewards.Count, MaxRewardItemCount);
        for (var i = 0; i < shown; i++)
        {
            // The pool grows only when a refresh needs more tiles than it holds; without a parent
            // none can be made and the loop ends.
            if (i >= _rewardItems.Count)
            {
                if (rewardParent == null) break;
                _rewardItems.Add(Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(rewards[i]), rewardParent));
            }
            _rewardItems[i].Node.SetActive(true);
            _rewardItems[i].Initialize(rewards[i]);
        }
        // Hides leftovers: with 4 tiles made and 2 rewards due, tiles 2 and 3 are switched off.
        for (var i = shown; i < _rewardItems.Count; i++) _rewardItems[i].Node.SetActive(false);
    }

    public void OnClaim()
    {
        if (Patrol.TryClaim()) UpdateState();
    }

    public void OnAd() => ShopServices.TryShowRewarded(AdPlacement, () =>
    {
        // Pays the full-time rewards without calling TryClaim, so this step does not claim the
        // accrued patrol.
        foreach (var reward in Patrol.GetFullTimeRewards()) reward.Gain(true, false);
        UpdateState();
    }, null);

    public void OnQuickPatrol() { }
}

/*
 * Builds and refreshes the battle pass track. Open creates the rows on first use, then sets the XP
 * bars, the buy prompt, the row states and the extra reward button. Claims and a purchase
 * notification refresh the parts they affect through the same update methods. Progress is read
 * from BattlePassData each time, so the popup keeps only its rows, and every row receives Claim as
 * its action.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.UI;
using ObserverSystem;
using RemoteSettings;
using Savables;

namespace UI.Meta;

/// <summary>The battle pass track: a row per level along a vertical bar, the XP toward the next level, and the extra rewards past the last.</summary>
public class BattlePassPopup : CustomPopup
{
    public const float RowHeight = 254, FirstRowY = 687;

    public Func<Node>? battlePassItemTemplate;
    public ScrollView? scrollRect;
    public Node? itemParent, barRt, innerSeparatorRt;
    public Image? barFill, levelFill, extraRewardFill;
    public Label? xpTmp, extraRewardXpTmp, levelTmp, extraClaimTmp;
    public Node? xpMaxedGo, xpNotMaxedGo, extraClaimGo, activateGo;
    /// <summary>Stands in the buy prompt's place once the pass is owned.</summary>
    public Node? activeGo;
    /// <summary>Opened by the buy prompt.</summary>
    public PopupTemplate? purchasePopup;

    private readonly List<BattlePassItem> _battlePassItems = new();

    public IReadOnlyList<BattlePassItem> Items => _battlePassItems;

    private static BattlePassData Data => SaveLoadManager.GetSavable<BattlePassData>()!;
    /// <summary>
    /// A missing remote config falls back to the rewards of a default BattlePassConfig.
    /// </summary>
    private static List<(global::Meta.Reward freeReward, global::Meta.Reward paidReward)> Levels =>
        (RemoteConfigManager.GetConfig<BattlePassConfig>() ?? new BattlePassConfig()).Rewards;

    /// <summary>Where a level's row lies on the track.</summary>
    public static float RowY(int level) => level * -RowHeight - FirstRowY;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe(ObserverEvent.Meta.OnBattlePassPurchased, OnPurchased);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe(ObserverEvent.Meta.OnBattlePassPurchased, OnPurchased);
    }

    public override void Open()
    {
        base.Open();
        var levels = Levels;
        // One row height per level, so the bar's length matches the rows beside it.
        if (barRt != null) barRt.SizeDelta = new Vector2(barRt.SizeDelta.X, levels.Count * RowHeight);
        Data.TrySendFirstOpenEvent();
        var current = Data.GetCurrentLevel();
        // Rows are made once and reused on later opens; UpdateState below brings reused rows up to
        // date.
        if (_battlePassItems.Count == 0 && battlePassItemTemplate != null && itemParent != null)
            for (var i = 0; i < levels.Count; i++)
            {
                var item = Node.Instantiate<BattlePassItem>(battlePassItemTemplate, itemParent);
                item.Initialize(i, current, levels[i].freeReward, levels[i].paidReward, Claim);
                _battlePassItems.Add(item);
            }
        UpdateBars();
        activateGo?.SetActive(!Data.IsPurchased);
        activeGo?.SetActive(Data.IsPurchased);
        UpdateState();
        UpdateExtraRewardState();
    }

    /// <summary>The XP bars and texts; recomputed after a purchase as well, so the extra bar fills at once.</summary>
    public void UpdateBars()
    {
        var xp = Data.GetCurrentXp();
        var xpText = string.Format("{0}/{1}", Language.FormatNumber(xp, 2, true), BattlePassData.XpPerLevel);
        var maxed = Data.IsMaxed();
        xpMaxedGo?.SetActive(maxed);
        xpNotMaxedGo?.SetActive(!maxed);
        // Past the last level the XP counts toward extra rewards, and only for owners of the pass:
        // others see that bar empty. The level bar stays full.
        if (maxed)
        {
            var purchased = Data.IsPurchased;
            if (extraRewardFill != null) extraRewardFill.FillAmount = purchased ? (float)(xp / BattlePassData.XpPerLevel) : 0;
            if (extraRewardXpTmp != null) extraRewardXpTmp.Text = purchased ? xpText : "0/100";
            if (levelFill != null) levelFill.FillAmount = 1;
            return;
        }
        if (extraRewardFill != null) extraRewardFill.FillAmount = 0;
        if (extraRewardXpTmp != null) extraRewardXpTmp.Text = "0/100";
        if (xpTmp != null) xpTmp.Text = xpText;
        if (levelFill != null) levelFill.FillAmount = (float)(xp / BattlePassData.XpPerLevel);
        // Names the level being filled: zero-based index 3 is row 4, so the label reads 5.
        if (levelTmp != null) levelTmp.Text = (Data.GetCurrentLevel() + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateState() => UpdateStateThenScroll().Forget();

    private async Task UpdateStateThenScroll()
    {
        var level = Data.GetCurrentLevel();
        if (innerSeparatorRt != null) innerSeparatorRt.AnchoredPosition = new Vector2(0, -RowY(level));
        // The current level is a zero-based index, so one is added to count it as filled: index 4
        // of 10 levels gives 0.5. The count check avoids dividing by zero.
        if (barFill != null && Levels.Count > 0) barFill.FillAmount = (level + 1f) / Levels.Count;
        foreach (var item in _battlePassItems) item.UpdateState(level);
        await GameTask.EndOfFrame();
        // The popup can be destroyed during the wait, and scrolling must not touch it then.
        if (IsDestroyed) return;
        // Scrolls to the last claimed level, not the current one, so the rows that follow it are
        // near at hand.
        GotoPos(RowY(Data.LastClaimedLevel), 0);
    }

    /// <summary>Scrolls the track so the target row sits near the top, inside the content's bounds.</summary>
    public void GotoPos(float targetYPos, float yOffset)
    {
        // Row positions are negative, while the scroll target is passed as a positive distance:
        // -1195 becomes 1195.
        if (scrollRect != null) ShopPanel.ScrollTo(scrollRect, -targetYPos, yOffset);
    }

    public void OpenPurchasePopup()
    {
        // Does nothing if a purchase popup is already open, so repeated presses do not stack
        // copies.
        if (purchasePopup != null && PopupManager.Instance is { } popups && popups.GetPopup<BattlePassPurchasePopup>() == null)
            popups.OpenPopup(purchasePopup);
    }

    public void Claim()
    {
        // Takes no level, so a tap on any claimable row makes the same claim; the rows are redrawn
        // only if it succeeds.
        if (Data.TryClaim()) UpdateState();
    }

    public void UpdateExtraRewardState()
    {
        var n = Data.GetAvailableExtraRewardAmount();
        // The count text is left as it was at zero, since its parent control is hidden then.
        extraClaimGo?.SetActive(n > 0);
        if (n > 0 && extraClaimTmp != null)
            extraClaimTmp.Text = "Claim " + UIReferences.GetColorString(string.Format("x{0}", n), ColorType.Multiple);
    }

    public void ExtraClaim()
    {
        if (Data.TryClaimExtraReward()) UpdateExtraRewardState();
    }

    /// <summary>
    /// Ownership changes the paid tiles, the extra XP bar and the extra rewards, so all three are
    /// refreshed along with the buy prompt.
    /// </summary>
    public void OnPurchased()
    {
        activateGo?.SetActive(false);
        activeGo?.SetActive(true);
        UpdateBars();
        UpdateState();
        UpdateExtraRewardState();
    }
}

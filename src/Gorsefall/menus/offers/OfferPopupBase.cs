/*
 * Common ground for offer popups: it loads the offer's record, shows its price and countdown, and
 * runs the purchase. Initialize fills everything in order and finishes with UpdateState, which
 * derives IsPurchased from the record; subclasses add their tiles in InitializeRewards. After a
 * successful purchase the popup either closes or redraws, and closing runs the caller's action.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Offers;
using Savables;

namespace UI.Meta;

/// <summary>A timed store offer's popup: its price and purchase area, and the countdown while it lasts.</summary>
public class OfferPopupBase : CustomPopup
{
    public const string PurchaseType = "mystery_offer";

    public Node? iapGo;
    public Label? priceTmp, remainingTimeTmp;

    public string IAPId { get; private set; } = "";
    public OfferData? OfferData { get; private set; }
    public bool IsPurchased { get; private set; }

    private Action? _closeAction;
    private string _offerId = "";
    private bool _hasTimeLimit;

    public string OfferId => _offerId;

    private static OffersData Offers => SaveLoadManager.GetSavable<OffersData>()!;

    public virtual void Initialize(string id, Action? closeAction)
    {
        _offerId = id;
        OfferData = Offers.GetOfferData(id);
        _hasTimeLimit = OfferData?.HasTimeLimit() ?? false;
        _closeAction = closeAction;
        IAPId = Offers.GetOfferIapId(id);
        if (priceTmp != null) priceTmp.Text = ShopServices.GetPrice(IAPId);
        // IAPId has to be set before this call, because OfferPopupBasic finds its product by it.
        InitializeRewards();
        UpdateRemainingTime();
        UpdateState();
    }

    public virtual void InitializeRewards() { }

    protected override void Update() => UpdateRemainingTime();

    public void UpdateRemainingTime()
    {
        if (!_hasTimeLimit || IsPurchased || OfferData == null || remainingTimeTmp == null) return;
        // The clamp shows an expired offer as zero instead of a negative time.
        remainingTimeTmp.Text = "Time Left " + Language.GetShortRemainingTimeString(Math.Max(0, OfferData.GetRemainingTimeSeconds()));
    }

    public virtual void UpdateState()
    {
        // Without a record the comparison is false, so the offer counts as not purchased and the
        // purchase area shows.
        IsPurchased = OfferData?.GetCurrentState() == OfferState.Purchased;
        iapGo?.SetActive(!IsPurchased);
        remainingTimeTmp?.Node.SetActive(!IsPurchased && _hasTimeLimit);
    }

    /// <summary>The purchase's grant marks the offer bought; the popup only follows the record's new state.</summary>
    public void OnClickPurchase() => ShopServices.Purchase(IAPId, PurchaseType, success =>
    {
        // The purchase may finish after the popup is gone, so the callback checks IsDestroyed
        // before touching its nodes.
        if (!success || IsDestroyed) return;
        if (OfferData?.GetCurrentState() == OfferState.Cooldown) Close();
        else UpdateState();
    });

    public override void Close()
    {
        base.Close();
        var action = _closeAction;
        // Clearing the field before invoking means a repeated or nested Close cannot run the
        // action twice.
        _closeAction = null;
        action?.Invoke();
    }

    protected static RewardItem Tile(global::Meta.Reward reward, Node parent)
    {
        var tile = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(reward), parent);
        tile.Initialize(reward);
        return tile;
    }
}

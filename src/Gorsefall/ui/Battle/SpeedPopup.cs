/*
 * Sells faster battle speed for a rewarded ad or a store purchase, and holds the battle paused
 * meanwhile. Open fills in the prices, refreshes the ad state and pauses; Update repeats the
 * refresh every frame so the countdown runs; OnClosed lifts the pause. Both ways of paying reach
 * SpeedManager in a callback, which then closes the popup.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using CustomUtility;

namespace UI;

/// <summary>The speed offer: 15 minutes of x2 for a rewarded ad, or 24 hours, 72 hours or unlimited from the store.</summary>
public sealed class SpeedPopup : CustomPopup
{
    public const string AdPlacement = "speed";
    public const string PurchaseType = "game_speed";
    public const string Product24H = IAP.SpeedPasses.Product24H, Product72H = IAP.SpeedPasses.Product72H, ProductInfinite = IAP.SpeedPasses.ProductInfinite;

    public Node? adAvailableGo;
    public Node? adNotAvailableGo;
    public Label? adRemainingTimeGo;
    public Label? price24HrTmp;
    public Label? price72HrTmp;
    public Label? priceInfiniteTmp;

    /// <summary>
    /// True while this popup has a pause outstanding, which keeps PauseGame and UnpauseGame paired.
    /// </summary>
    private bool _paused;

    private static ISpeedOffers? Offers => SpeedOffers.Current;

    public override void Open()
    {
        base.Open();
        if (Offers is { } offers)
        {
            if (price24HrTmp != null) price24HrTmp.Text = offers.GetLocalizedPrice(Product24H);
            if (price72HrTmp != null) price72HrTmp.Text = offers.GetLocalizedPrice(Product72H);
            if (priceInfiniteTmp != null) priceInfiniteTmp.Text = offers.GetLocalizedPrice(ProductInfinite);
        }
        UpdateState();
        // The base Open returns early on a popup that is already open, but this method still runs
        // on, so the flag stops a second pause.
        if (!_paused)
        {
            GameManager.Instance?.PauseGame();
            _paused = true;
        }
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (!_paused) return;
        _paused = false;
        GameManager.Instance?.UnpauseGame();
    }

    public void UpdateState()
    {
        // Without an offers service the ad counts as not ready, and the countdown is given 0
        // seconds.
        var ready = Offers?.IsRewardedReady(AdPlacement) ?? false;
        adAvailableGo?.SetActive(ready);
        adNotAvailableGo?.SetActive(!ready);
        if (!ready && adRemainingTimeGo != null)
            adRemainingTimeGo.Text = "Available In:\n" + Language.GetShortRemainingTimeString(Offers?.GetRewardedRemainingSeconds(AdPlacement) ?? 0);
    }

    protected override void Update() => UpdateState();

    public void OnClickedAd() => Offers?.TryShowRewarded(AdPlacement, () =>
    {
        SpeedManager.Instance?.OnPurchaseSpeed(TimeSpan.FromMinutes(15));
        Close();
    });

    public void OnClicked24H() => Buy(Product24H);
    public void OnClicked72H() => Buy(Product72H);
    public void OnClickedInfinite() => Buy(ProductInfinite);

    // The purchase grant adds the pass's time (also for a purchase finished after a restart); success only switches speed.
    private void Buy(string product) => Offers?.Purchase(product, PurchaseType, ok =>
    {
        // An unsuccessful purchase leaves the popup open and the battle paused, so the player can
        // choose again.
        if (!ok) return;
        SpeedManager.Instance?.OnSpeedPassGranted();
        Close();
    });
}

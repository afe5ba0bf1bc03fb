/*
 * Sells gold for gems, or gives the same amount for a rewarded ad. After the base class loads the
 * configuration, Initialize computes the amount once from the current stage, and both click paths
 * pay exactly that stored amount. ToggleAdGo shows either the ad button or the gem button, and
 * Update rechecks periodically which one applies.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Meta;
using RemoteSettings.Shop;
using Savables;

namespace UI.Meta;

/// <summary>Gold for gems or a rewarded ad; the amount grows with the player's stage and is fixed when the pack is built.</summary>
public class GoldPack : ShopPack<GoldPackConfig>
{
    public const float AdCheckInterval = 5;
    public const double GoldPerStage = 50;
    public const string NothingToBuy = "Reach the first stage to buy gold";

    public Node? adGo, gemGo;
    public string adId = "goldPack1";
    /// <summary>The pack's place in the shop, from 1.</summary>
    public int position = 1;

    private float _nextAdCheckTime;
    /// <summary>
    /// Whether the placement is known at all; when false, Update never polls and the gem button
    /// stays.
    /// </summary>
    private bool _hasAd;
    private double _goldAmount;

    public double GoldAmount => _goldAmount;

    /// <summary>
    /// Scales linearly with the stage: a config amount of 2 at stage 10 gives 2 * 50 * 10 = 1000,
    /// and stage 0 gives 0.
    /// </summary>
    public static double AmountAt(GoldPackConfig config, int stage) => config.amount * GoldPerStage * stage;

    protected override void LoadConfig() =>
        Config = ShopConfig.GoldPacks.GetValueOrDefault(string.Format("gold_pack_{0}", position));

    protected override void Initialize()
    {
        base.Initialize();
        if (Config == null) return;
        // Missing stage data counts as stage 0, which makes the amount 0 and the pack unsellable.
        _goldAmount = AmountAt(Config, SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0);
        if (costTmp != null) costTmp.Text = Language.FormatNumber(Config.gemCost, 2, true);
        if (amountTmp != null) amountTmp.Text = Language.FormatNumber(_goldAmount, 2, true);
        _hasAd = ShopServices.HasRewardedData(adId);
        ToggleAdGo(_hasAd && ShopServices.CanShowRewarded(adId));
        _nextAdCheckTime = GameTime.Time + AdCheckInterval;
    }

    protected override void Update()
    {
        if (!_hasAd || GameTime.Time < _nextAdCheckTime) return;
        _nextAdCheckTime = GameTime.Time + AdCheckInterval;
        ToggleAdGo(ShopServices.CanShowRewarded(adId));
    }

    /// <summary>A pack worth no gold (before the first stage) is not sold: the gems stay.</summary>
    public override void OnClick()
    {
        if (Config == null) return;
        if (_goldAmount <= 0)
        {
            UiBus.Notify(ObserverSystem.ObserverEvent.UI.OnToast, NothingToBuy);
            return;
        }
        // The gems must be spent before the gold is granted; a refused spend ends the click with
        // no reward.
        if (!SaveLoadManager.GetSavable<BalanceData>()!.TrySpend(BalanceType.Gem, Config.gemCost)) return;
        new Reward(BalanceType.Gold, _goldAmount, false).Gain(true, false);
    }

    public void OnClickAd()
    {
        // Checked before the ad is shown, so the player does not watch one for nothing.
        if (Config == null || _goldAmount <= 0) return;
        ShopServices.TryShowRewarded(adId, () =>
        {
            new Reward(BalanceType.Gold, _goldAmount, false).Gain(true, false);
            // Availability may have changed after an ad, so both outcomes recheck it at once
            // instead of waiting for the next poll.
            ToggleAdGo(_hasAd && ShopServices.CanShowRewarded(adId));
        }, () => ToggleAdGo(_hasAd && ShopServices.CanShowRewarded(adId)));
    }

    /// <summary>
    /// Exactly one of the two buttons is on, since they are alternative ways to get the same gold.
    /// </summary>
    public void ToggleAdGo(bool on)
    {
        adGo?.SetActive(on);
        gemGo?.SetActive(!on);
    }
}

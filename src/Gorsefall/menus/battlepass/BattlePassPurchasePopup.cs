/*
 * Previews the paid rewards and starts the store purchase. Open refreshes the price each time but
 * builds the combined reward tiles only once, and OnClick hands the purchase to ShopServices and
 * closes the popup on success.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using RemoteSettings;
using Savables;

namespace UI.Meta;

/// <summary>Sells the paid track: every paid reward of the pass, summed per currency, and the store price.</summary>
public class BattlePassPurchasePopup : CustomPopup
{
    public const string ProductId = "battle_pass", PurchaseType = "battle_pass";

    public Node? rewardItemParent;
    public Label? priceTmp;

    private readonly List<RewardItem> _tiles = new();

    public IReadOnlyList<RewardItem> Tiles => _tiles;

    public override void Open()
    {
        base.Open();
        if (priceTmp != null) priceTmp.Text = ShopServices.GetPrice(ProductId);
        // Existing tiles are kept, so reopening does not add a second set.
        if (_tiles.Count > 0 || rewardItemParent == null) return;
        var levels = (RemoteConfigManager.GetConfig<BattlePassConfig>() ?? new BattlePassConfig()).Rewards;
        foreach (var reward in Reward.CombineRewards(levels.Select(l => l.paidReward)))
        {
            var tile = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(reward), rewardItemParent);
            tile.Initialize(reward);
            _tiles.Add(tile);
        }
    }

    public void OnClick()
    {
        // Missing save data counts as already purchased, so no purchase is started without it.
        if (SaveLoadManager.GetSavable<BattlePassData>()?.IsPurchased ?? true) return;
        ShopServices.Purchase(ProductId, PurchaseType, success =>
        {
            // The answer can arrive after the popup was closed or destroyed, so both are checked
            // before closing.
            if (success && !IsDestroyed && IsOpen) Close();
        });
    }
}

/*
 * Fills the popup with the rewards of the configured product that matches the offer's IAPId.
 */
using Gorsefall.Engine.Scenes;
using RemoteSettings;

namespace UI.Meta;

/// <summary>An offer of one reward list, bought once.</summary>
public class OfferPopupBasic : OfferPopupBase
{
    public Node? rewardParent;

    private readonly List<RewardItem> _tiles = new();

    public IReadOnlyList<RewardItem> Tiles => _tiles;

    public override void InitializeRewards()
    {
        // Existing tiles stop a second build; an unknown product or a null reward list adds none.
        if (rewardParent == null || _tiles.Count > 0) return;
        var products = (RemoteConfigManager.GetConfig<IAPConfig>() ?? new IAPConfig()).Products;
        if (!products.TryGetValue(IAPId, out var product)) return;
        foreach (var reward in product.rewards ?? []) _tiles.Add(Tile(reward, rewardParent));
    }
}

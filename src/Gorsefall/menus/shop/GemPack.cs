/*
 * Shows one gem pack and sends its purchase to the store. The base class's Start calls LoadConfig
 * and then Initialize, which fills the price and gem texts from the configured product. The first
 * top-up badge is redrawn by UpdateState, called at start, after this pack's own purchase, and on
 * the gem-pack event while the pack is enabled.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using RemoteSettings;
using RemoteSettings.Shop;
using Savables;

namespace UI.Meta;

/// <summary>A store pack of gems; the first one bought pays its gems twice (the purchase's grant pays the bonus).</summary>
public class GemPack : ShopPack<GemPackConfig>
{
    public const string PurchaseType = "hard_currency_gem";

    public int index;
    public Node? firstTopUpGo;
    public Label? firstTopUpTmp;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe(ObserverEvent.Shop.OnGemPackPurchased, UpdateState);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe(ObserverEvent.Shop.OnGemPackPurchased, UpdateState);
    }

    /// <summary>
    /// The inspector index selects the entry, so index 3 reads gem_pack_3; an unknown key leaves
    /// Config null.
    /// </summary>
    protected override void LoadConfig() =>
        Config = ShopConfig.GemPacks.GetValueOrDefault(string.Format("gem_pack_{0}", index));

    protected override void Initialize()
    {
        base.Initialize();
        // The base call has already hidden the node in this case.
        if (Config == null) return;
        if (costTmp != null) costTmp.Text = ShopServices.GetPrice(Config.productId);
        var gems = GemsOf(Config.productId);
        var text = Language.FormatNumber(gems, 2, true);
        if (amountTmp != null) amountTmp.Text = text;
        if (firstTopUpTmp != null) firstTopUpTmp.Text = "First Top-Up Bonus\n<gradient=GemPackGradient>+" + text + "</gradient>";
        UpdateState();
    }

    /// <summary>
    /// Reads the amount of the product's first reward only, and gives 0 when the product is not in
    /// the catalogue or has no rewards.
    /// </summary>
    public static double GemsOf(string productId)
    {
        var catalogue = RemoteConfigManager.GetConfig<IAPConfig>() ?? new IAPConfig();
        return catalogue.Products.TryGetValue(productId, out var product) && product.rewards is { Count: > 0 } rewards ? rewards[0].amount : 0;
    }

    /// <summary>
    /// Without user data the bonus counts as claimed, so the badge stays hidden.
    /// </summary>
    public void UpdateState() =>
        firstTopUpGo?.SetActive(!(SaveLoadManager.GetSavable<UserData>()?.IsFirstTopUpClaimed() ?? true));

    public override void OnClick()
    {
        if (Config == null) return;
        ShopServices.Purchase(Config.productId, PurchaseType, _ => UpdateState());
    }
}

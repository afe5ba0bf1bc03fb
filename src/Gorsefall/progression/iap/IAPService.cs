using System.Globalization;
using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Meta;
using Meta.Offers;
using ObserverSystem;
using RemoteSettings;
using Savables;

namespace IAP;

/// <summary>
/// The store adapter: hands the catalogue to the store, asks it for purchases, and turns every store outcome into
/// the grant, the processing overlay, the player's message and the caller's callback. Every request ends with one
/// callback; the grant is the one place purchased items reach the records.
/// </summary>
public class IAPService
{
    public const string ErrorMessage = "An error occured";
    public const string SuccessMessage = "Payment successful";
    public const string DeclinedMessage = "Payment declined";
    public const string DeferredMessage = "Purchase pending approval";
    public const string NotConfirmedMessage = "The store could not confirm the purchase";
    public const int RetryLimit = 30;

    private Action<bool>? _callback;
    private string _iapType = "";
    private bool _purchaseInitiated;
    private int _purchasesFetchRetries;
    private readonly IStoreController _storeController;

    public IAPService(IStoreController storeController)
    {
        _storeController = storeController;
        InitializeIAP().Forget();
    }

    public bool PurchaseInitiated => _purchaseInitiated;

    // The registry's catalogue; its defaults where no registry runs (a screen shown on its own).
    private static IAPConfig Catalogue => RemoteConfigManager.GetConfig<IAPConfig>() ?? new IAPConfig();
    public bool Ready { get; private set; }

    private async Task InitializeIAP()
    {
        _storeController.SetStoreReconnectionRetryPolicyOnDisconnection(new TimeLimitRetryPolicy(RetryLimit));
        _storeController.StoreDisconnected += OnStoreDisconnected;
        _storeController.ProductsFetchFailed += OnProductsFetchFailed;
        _storeController.PurchasesFetchFailed += OnPurchasesFetchFailed;
        _storeController.PurchasePending += order => OnPurchasePending(order).Forget();
        _storeController.PurchaseFailed += OnPurchaseFailed;
        _storeController.ProductsFetched += OnProductsFetched;
        _storeController.PurchasesFetched += OnPurchasesFetched;
        _storeController.PurchaseDeferred += OnPurchaseDeferred;
        _storeController.PurchaseConfirmed += OnPurchaseConfirmed;
        await Connect();
    }

    private async Task Connect()
    {
        await _storeController.Connect();
        var products = Catalogue.Products;
        var definitions = products.Select(p => new ProductDefinition(p.Key, (ProductKind)(int)p.Value.productType)).ToList();
        _storeController.FetchProducts(definitions, new TimeLimitRetryPolicy(RetryLimit));
    }

    public void OnPurchaseClicked(string productId, string iapType, Action<bool>? callback)
    {
        _iapType = iapType;
        _callback = callback;
        _purchaseInitiated = true;
        var product = string.IsNullOrEmpty(productId) ? null : _storeController.GetProductById(productId);
        if (product is { AvailableToPurchase: true })
        {
            Bus.Notify(ObserverEvent.UI.OnProcessingToggle, true);
            _storeController.PurchaseProduct(productId);
            return;
        }
        Log.Error(productId + " is not available to purchase");
        Bus.Notify(ObserverEvent.UI.OnToast, ErrorMessage);
        // The caller must learn that nothing will follow, or its screen waits for ever.
        _purchaseInitiated = false;
        _callback = null;
        callback?.Invoke(false);
    }

    public string GetLocalizedString(string id)
    {
        var text = _storeController.GetProductById(id)?.Metadata.LocalizedPriceString;
        return string.IsNullOrEmpty(text) ? "..." : text;
    }

    private void OnProductsFetched(IReadOnlyList<StoreProduct> products)
    {
        Ready = true;
        _storeController.FetchPurchases();
    }

    private void OnPurchasesFetched(IReadOnlyList<StoreOrder> orders)
    {
        foreach (var order in orders)
            for (var i = 0; i < order.Cart.Count; i++)
                OnProductPurchased(order.Cart[i], GrantId(order, i));
    }

    private async Task OnPurchasePending(StoreOrder order)
    {
        if (order.Cart.Count == 0)
        {
            Fail(ErrorMessage);
            return;
        }
        var productId = order.Cart[0];
        var metadata = _storeController.GetProductById(productId)?.Metadata;
        var currency = metadata?.IsoCurrencyCode ?? "";
        var price = metadata?.LocalizedPrice ?? 0m;
        if (!await _storeController.CheckPendingOrder(order))
        {
            Fail(NotConfirmedMessage);
            return;
        }
        // Every item of the cart is granted, each at most once over the save's life.
        for (var i = 0; i < order.Cart.Count; i++) OnProductPurchased(order.Cart[i], GrantId(order, i));
        Bus.Notify(ObserverEvent.UI.OnProcessingToggle, false);
        if (_purchaseInitiated)
        {
            Notify(SuccessMessage, false);
            EventManager.OnIap(productId, currency, price.ToString(CultureInfo.InvariantCulture), _iapType);
        }
        _callback?.Invoke(true);
        _purchaseInitiated = false;
        _storeController.ConfirmPurchase(order);
    }

    /// <summary>The saved grant mark of one cart item.</summary>
    public static string GrantId(StoreOrder order, int item) => order.Id + ":" + item;

    private void Fail(string message)
    {
        Notify(message, true);
        _callback?.Invoke(false);
        _purchaseInitiated = false;
        Bus.Notify(ObserverEvent.UI.OnProcessingToggle, false);
    }

    private void OnPurchaseFailed(FailedOrder failed)
    {
        Bus.Notify(ObserverEvent.UI.OnProcessingToggle, false);
        Notify(DeclinedMessage, true);
        _callback?.Invoke(false);
        _callback = null;
        _purchaseInitiated = false;
    }

    private void OnPurchaseDeferred(StoreOrder order)
    {
        Bus.Notify(ObserverEvent.UI.OnProcessingToggle, false);
        Notify(DeferredMessage, true);
    }

    private static void OnPurchaseConfirmed(StoreOrder order)
    {
    }

    private static void OnStoreDisconnected(string message) => Log.Error("Store disconnected:" + message);

    private static void OnProductsFetchFailed(string reason) => Log.Error("Products fetch failed:" + reason);

    private void OnPurchasesFetchFailed(string message)
    {
        Log.Error("Purchases fetch failed:" + message);
        // A store that keeps failing is asked again only as often as the retry policy allows.
        if (_purchasesFetchRetries++ < RetryLimit) _storeController.FetchPurchases();
    }

    private static void Notify(string message, bool negative)
    {
        if (ProgressionServices.BattleNotification is { } battle) battle(message, negative);
        else Bus.Notify(ObserverEvent.UI.OnToast, message);
    }

    public static void OnProductPurchased(string productId) => OnProductPurchased(productId, null);

    /// <summary>Marks the hero bought; a boost also pays the rewards of the levels it skips, here with the grant, so an
    /// order that completes after a restart (with no buy screen left to pay them) still pays them.</summary>
    private static void GrantHero(HeroReward hero)
    {
        if (SaveLoadManager.GetSavable<HeroData>() is not { } heroes) return;
        var before = heroes.GetHeroLevel(hero.heroId);
        heroes.OnHeroBought(hero.heroId, hero.boost);
        var skipped = new List<Reward>();
        for (var level = before; level < heroes.GetHeroLevel(hero.heroId); level++) skipped.AddRange(heroes.GetLevelRewards(hero.heroId, level));
        foreach (var reward in Reward.CombineRewards(skipped)) reward.Gain(false, true);
    }

    /// <summary>
    /// The grant. With a grant id it runs at most once per id: the id is kept in the player's record and written in
    /// the same save as the grant, so a restart between the grant and the store's confirmation never grants again.
    /// </summary>
    public static void OnProductPurchased(string productId, string? grantId)
    {
        var user = SaveLoadManager.GetSavable<UserData>();
        if (grantId != null && user != null && user.IsOrderGranted(grantId)) return;
        if (!Catalogue.Products.TryGetValue(productId, out var product))
        {
            // Nothing is granted, so the player is not marked as a payer for it.
            Log.Error("Product not found in config");
            if (grantId != null) user?.MarkOrderGranted(grantId);
            SaveLoadManager.SaveAllDirty();
            return;
        }
        user?.SetAsPayer();
        foreach (var reward in product.rewards ?? []) reward.Gain(true, false);
        FirstTopUp.OnGemPackGranted(productId);
        foreach (var custom in product.customRewards ?? [])
        {
            switch (custom)
            {
                case CustomRewards.BattlePass:
                    SaveLoadManager.GetSavable<BattlePassData>()?.OnPurchased();
                    break;
                case CustomRewards.NoAds:
                    user?.SetHasNoAds(true);
                    break;
            }
        }
        foreach (var hero in product.heroRewards ?? []) GrantHero(hero);
        if (SpeedPasses.GetDuration(productId) is { } duration) SaveLoadManager.GetSavable<GameData>()?.OnSpeedPurchased(duration);
        if (SaveLoadManager.GetSavable<OffersData>() is { } offers && offers.FindByIapId(productId) is { } offer) offers.OnOfferBought(offer.Id);
        if (grantId != null) user?.MarkOrderGranted(grantId);
        SaveLoadManager.SaveAllDirty();
    }
}

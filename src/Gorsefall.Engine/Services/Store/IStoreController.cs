namespace Gorsefall.Engine.Services.Store;

/// <summary>
/// The in-app store as the game sees it: a catalogue with localized prices, purchase requests whose outcomes arrive
/// as events, orders that stay pending until the game confirms them, and deferred orders that wait for approval.
/// </summary>
public interface IStoreController
{
    event Action<string>? StoreDisconnected;
    event Action<string>? ProductsFetchFailed;
    event Action<string>? PurchasesFetchFailed;
    event Action<StoreOrder>? PurchasePending;
    event Action<FailedOrder>? PurchaseFailed;
    event Action<IReadOnlyList<StoreProduct>>? ProductsFetched;
    event Action<IReadOnlyList<StoreOrder>>? PurchasesFetched;
    event Action<StoreOrder>? PurchaseDeferred;
    event Action<StoreOrder>? PurchaseConfirmed;

    void SetStoreReconnectionRetryPolicyOnDisconnection(TimeLimitRetryPolicy policy);

    Task Connect();

    void FetchProducts(IReadOnlyList<ProductDefinition> definitions, TimeLimitRetryPolicy policy);

    /// <summary>Reports the completed orders of non-consumables, then every order still pending.</summary>
    void FetchPurchases();

    StoreProduct? GetProductById(string id);

    void PurchaseProduct(string productId);

    /// <summary>Whether the store stands behind a pending order (the platform's receipt check).</summary>
    Task<bool> CheckPendingOrder(StoreOrder order);

    /// <summary>Completes a granted order, so it is never reported as pending again.</summary>
    void ConfirmPurchase(StoreOrder order);
}

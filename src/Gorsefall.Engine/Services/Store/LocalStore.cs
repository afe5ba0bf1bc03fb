/*
 * Simulates an in-app store over a catalogue and an order journal. FetchProducts must run first,
 * because a purchase looks only at the fetched products. PurchaseProduct gets an outcome from the
 * script or the decider, and Deliver turns it into a journal entry, an event or both. A bought
 * order is recorded as pending and announced; the game grants it and calls ConfirmPurchase, and
 * until then FetchPurchases reports it again. Deferred orders become pending through
 * ApproveDeferred or, when the script promised approval, on the next Tick.
 */
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Services.Store;

/// <summary>
/// The local stand-in for the platform's in-app store: it sells what its catalogue lists, asks the buyer through a
/// decider (the confirmation dialog, or a script), keeps every order in its journal and answers through the
/// controller's events. Outcomes that a real store delivers later (approval of a deferred order) arrive on
/// <see cref="Tick"/>.
/// </summary>
public sealed class LocalStore : IStoreController
{
    private readonly StoreCatalogue _catalogue;
    private readonly OrderJournal _journal;
    /// <summary>
    /// Each constructor sets just one of _decider and _script; PurchaseProduct tests the script to
    /// tell which.
    /// </summary>
    private readonly IPurchaseDecider? _decider;
    private readonly StoreScript? _script;
    private readonly List<StoreProduct> _products = new();
    /// <summary>
    /// Orders waiting for a scripted approval, held in memory only; the journal has them as
    /// Deferred until Tick approves them.
    /// </summary>
    private readonly List<StoreOrder> _approveOnTick = new();
    /// <summary>
    /// FetchPurchases fails while this is false: before Connect, and during the events of a
    /// Disconnected outcome.
    /// </summary>
    private bool _connected;

    public event Action<string>? StoreDisconnected;
    public event Action<string>? ProductsFetchFailed;
    public event Action<string>? PurchasesFetchFailed;
    public event Action<StoreOrder>? PurchasePending;
    public event Action<FailedOrder>? PurchaseFailed;
    public event Action<IReadOnlyList<StoreProduct>>? ProductsFetched;
    public event Action<IReadOnlyList<StoreOrder>>? PurchasesFetched;
    public event Action<StoreOrder>? PurchaseDeferred;
    public event Action<StoreOrder>? PurchaseConfirmed;

    /// <summary>A store whose buyer answers through <paramref name="decider"/>.</summary>
    public LocalStore(StoreCatalogue catalogue, OrderJournal journal, IPurchaseDecider decider)
    {
        _catalogue = catalogue;
        _journal = journal;
        _decider = decider;
    }

    /// <summary>A store answering from a script (no buyer).</summary>
    public LocalStore(StoreCatalogue catalogue, OrderJournal journal, StoreScript script)
    {
        _catalogue = catalogue;
        _journal = journal;
        _script = script;
    }

    /// <summary>
    /// Kept for callers to read; the reconnect in Deliver does not consult it.
    /// </summary>
    public TimeLimitRetryPolicy? ReconnectionPolicy { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public OrderJournal Journal => _journal;
    public bool Connected => _connected;

    public void SetStoreReconnectionRetryPolicyOnDisconnection(TimeLimitRetryPolicy policy) => ReconnectionPolicy = policy;

    public Task Connect()
    {
        _connected = true;
        return Task.CompletedTask;
    }

    public void FetchProducts(IReadOnlyList<ProductDefinition> definitions, TimeLimitRetryPolicy policy)
    {
        _products.Clear();
        foreach (var definition in definitions)
        {
            var entry = _catalogue.Find(definition.Id);
            // An id missing from the catalogue is left out without an error of its own.
            if (entry == null) continue;
            _products.Add(new StoreProduct(definition.Id, definition.Kind,
                new ProductMetadata(entry.title, entry.priceText, entry.currency, entry.price), entry.available));
        }
        // Fails only if something was asked for and nothing was found. Three ids with one unknown
        // give ProductsFetched with two products, and an empty request gives it with an empty
        // list.
        if (_products.Count == 0 && definitions.Count > 0)
        {
            ProductsFetchFailed?.Invoke("NoProductsAvailable");
            return;
        }
        // Handlers get a copy, so a list they keep is not emptied by the next fetch.
        ProductsFetched?.Invoke(_products.ToList());
    }

    public void FetchPurchases()
    {
        if (!_connected)
        {
            PurchasesFetchFailed?.Invoke("Store not connected");
            return;
        }
        // A completed consumable is spent; only non-consumables stay owned and are reported as purchases.
        var owned = _journal.Orders.Where(o => o.State == OrderState.Confirmed && o.Cart.Any(IsNonConsumable)).ToList();
        PurchasesFetched?.Invoke(owned);
        // Walks a snapshot, because a handler may confirm the order or start a purchase, and both
        // change the journal.
        foreach (var order in _journal.Orders.Where(o => o.State == OrderState.Pending).ToList())
            PurchasePending?.Invoke(order);
    }

    /// <summary>
    /// The kind given at fetch time wins; the catalogue answers for products not fetched in this
    /// run. An id found in neither gives null and counts as not owned.
    /// </summary>
    private bool IsNonConsumable(string id) =>
        (_products.Find(p => p.Id == id)?.Kind ?? _catalogue.Find(id)?.kind) == ProductKind.NonConsumable;

    public StoreProduct? GetProductById(string id) => _products.Find(p => p.Id == id);

    public void PurchaseProduct(string productId)
    {
        var product = GetProductById(productId);
        // Before FetchProducts the list is empty, so any purchase ends here as ProductUnavailable.
        if (product == null || !product.AvailableToPurchase)
        {
            PurchaseFailed?.Invoke(new FailedOrder(productId, PurchaseFailureReason.ProductUnavailable, productId + " is not sold"));
            return;
        }
        if (_script != null)
        {
            Answer(product, _script.Next());
            return;
        }
        // The decider may answer at once or later, as the rest of the purchase runs in this
        // callback. Any decision other than Buy or PendingApproval counts as declined, so an
        // unexpected value creates no order.
        _decider!.Decide(product, decision => Answer(product, decision switch
        {
            PurchaseDecision.Buy => ScriptedOutcome.Bought,
            PurchaseDecision.PendingApproval => ScriptedOutcome.Deferred,
            _ => ScriptedOutcome.Declined,
        }));
    }

    private void Answer(StoreProduct product, ScriptedOutcome outcome)
    {
        try
        {
            // Deliver writes to the journal before it announces an order, so a failed write raises
            // PurchaseFailed with no PurchasePending or PurchaseDeferred before it.
            Deliver(product, outcome);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An order the store cannot record is not taken: nothing is paid, and the buyer hears of it.
            Log.Error("[LocalStore] Order not recorded: " + e.Message);
            PurchaseFailed?.Invoke(new FailedOrder(product.Id, PurchaseFailureReason.StoreDisconnected, "the order could not be recorded"));
        }
    }

    private void Deliver(StoreProduct product, ScriptedOutcome outcome)
    {
        switch (outcome)
        {
            case ScriptedOutcome.Bought:
                Pend(NewOrder(product.Id));
                break;
            case ScriptedOutcome.TwoItemCart:
                // Without an extra item the cart holds the same product twice, which makes one
                // order with two entries.
                var extra = string.IsNullOrEmpty(_script?.ExtraItem) ? product.Id : _script!.ExtraItem;
                Pend(NewOrder(product.Id, extra));
                break;
            case ScriptedOutcome.Declined:
                PurchaseFailed?.Invoke(new FailedOrder(product.Id, PurchaseFailureReason.UserCancelled, "The buyer cancelled"));
                break;
            case ScriptedOutcome.Deferred:
            case ScriptedOutcome.DeferredThenApproved:
                var order = NewOrder(product.Id);
                // Set before Add, so the journal receives the order already marked as deferred.
                order.State = OrderState.Deferred;
                _journal.Add(order);
                if (outcome == ScriptedOutcome.DeferredThenApproved) _approveOnTick.Add(order);
                PurchaseDeferred?.Invoke(order);
                break;
            case ScriptedOutcome.Unavailable:
                PurchaseFailed?.Invoke(new FailedOrder(product.Id, PurchaseFailureReason.ProductUnavailable, product.Id + " is not sold"));
                break;
            case ScriptedOutcome.Disconnected:
                // The connection is down only while the two events run, so a handler that reads
                // Connected sees false.
                _connected = false;
                StoreDisconnected?.Invoke("connection lost");
                PurchaseFailed?.Invoke(new FailedOrder(product.Id, PurchaseFailureReason.StoreDisconnected, "connection lost"));
                // The reconnection policy brings the store back for the next request.
                _connected = true;
                break;
            default:
                // Not among the exceptions Answer catches, so an outcome without a case here
                // reaches the caller.
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, null);
        }
    }

    private static StoreOrder NewOrder(params string[] cart) => new() { Id = Guid.NewGuid().ToString("N"), Cart = cart.ToList() };

    private void Pend(StoreOrder order)
    {
        order.State = OrderState.Pending;
        // Recorded before the event, because a handler may confirm at once, and ConfirmPurchase
        // ignores an order the journal cannot find.
        _journal.Add(order);
        PurchasePending?.Invoke(order);
    }

    /// <summary>Approves every deferred order: each becomes a pending order for the game to grant.</summary>
    public void ApproveDeferred()
    {
        foreach (var order in _journal.Orders.Where(o => o.State == OrderState.Deferred).ToList()) Approve(order);
    }

    private void Approve(StoreOrder order)
    {
        // The state changes first, so a handler that calls CheckPendingOrder during the event gets
        // true.
        _journal.SetState(order, OrderState.Pending);
        PurchasePending?.Invoke(order);
    }

    /// <summary>Delivers what the store answers later: the approvals a script promised.</summary>
    public void Tick()
    {
        if (_approveOnTick.Count == 0) return;
        var due = _approveOnTick.ToList();
        // Emptied before any approval: a handler may buy again, and an order deferred by that
        // purchase then waits for the next Tick.
        _approveOnTick.Clear();
        // The journal is asked again because ApproveDeferred may have approved the order
        // meanwhile; without the check it would be announced twice.
        foreach (var order in due)
            if (_journal.Find(order.Id)?.State == OrderState.Deferred) Approve(order);
    }

    /// <summary>
    /// Goes by the journal's state and not by the object passed in: an unknown, deferred or
    /// confirmed order gives false.
    /// </summary>
    public Task<bool> CheckPendingOrder(StoreOrder order) => Task.FromResult(_journal.Find(order.Id)?.State == OrderState.Pending);

    public void ConfirmPurchase(StoreOrder order)
    {
        // A held order stays pending and raises no PurchaseConfirmed, so the next FetchPurchases
        // reports it again.
        if (_script?.HoldConfirmations == true)
        {
            Console.Out.WriteLine("[LocalStore] confirmation held: " + order.Id);
            Console.Out.Flush();
            return;
        }
        if (_journal.Find(order.Id) == null) return;
        try
        {
            _journal.SetState(order, OrderState.Confirmed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still pending on disk: reported again at the next start, where the game finds it already granted.
            Log.Error("[LocalStore] Confirmation not recorded: " + e.Message);
            return;
        }
        // Reached only once the journal has taken the new state.
        PurchaseConfirmed?.Invoke(order);
    }

    /// <summary>The catalogue in the content folder ("Store/Catalogue").</summary>
    public static StoreCatalogue LoadCatalogue(string path = "Store/Catalogue")
    {
        // A missing catalogue throws here, so it cannot pass for a store with nothing to sell.
        var text = Resources.LoadText(path) ?? throw new ResourceException(path + ": store catalogue not found");
        return StoreCatalogue.Parse(text, path);
    }
}

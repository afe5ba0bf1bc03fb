/*
 * Runs purchases through IAPService on a LocalStore whose buyer follows a script, then checks the
 * wallet, the saved records, the order journal and the messages. A test opens a store with Open,
 * buys through Buy, and reads the answers, bus messages and analytics lines collected in the
 * lists. The journal is a file in the world's data folder, so a second store opened on the same
 * path finds the orders the first one left. CrashAndStart relies on that to imitate a process that
 * died after a grant. FailingFetchStore replaces the local store where only the number of retries
 * matters.
 */
using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.Storage;
using IAP;
using Meta;
using Meta.Offers;
using ObserverSystem;
using RemoteSettings;
using Savables;

namespace Gorsefall.Tests.Progression;

/// <summary>The purchase flow on the local store: a scripted buyer, the order journal in the test's data folder.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly ProgressionWorld _w = new();
    private readonly List<bool> _answers = new();
    private readonly List<string> _bus = new();
    private readonly List<string> _analytics = new();
    private LocalStore _store = null!;
    private IAPService _service = null!;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when User is read from
    /// it. The subscriptions are made before a store is opened, so the lists also catch what a
    /// store reports while starting.
    /// </summary>
    public StoreTests()
    {
        var bus = ObserverService.Instance;
        bus.Subscribe<bool>(ObserverEvent.UI.OnProcessingToggle, on => _bus.Add("processing:" + on));
        bus.Subscribe<string>(ObserverEvent.UI.OnToast, text => _bus.Add("toast:" + text));
        Analytics.AnalyticsServices.Product = new RecordingProduct(_analytics);
        // The first top-up bonus has its own tests; here each order pays its pack once.
        User.FirstTopUpClaimed();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
    /// another's world or lists.
    /// </summary>
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The path is the same for each Open within a test. Tests that need an old order write this
    /// file before they open the store.
    /// </summary>
    private string JournalPath => Path.Combine(_w.DataDir, OrderJournal.FileName);

    /// <summary>
    /// Replaces the store and the service but leaves the collected answers and messages alone, so
    /// after a restart the lists still hold what came before it.
    /// </summary>
    private void Open(StoreScript script)
    {
        _store = new LocalStore(LocalStore.LoadCatalogue(), new OrderJournal(JournalPath), script);
        _service = new IAPService(_store);
    }

    /// <summary>
    /// Outcomes are used up in order, one for each purchase. ExtraItem matters to the two-item
    /// cart: gem_pack_1 adds its 80 gems to whatever was asked for.
    /// </summary>
    private void Open(params ScriptedOutcome[] outcomes) => Open(new StoreScript { Outcomes = outcomes.ToList(), ExtraItem = "gem_pack_1" });

    /// <summary>
    /// The category travels with the purchase into the payment_succeed analytics line, which is
    /// where the tests look for it again.
    /// </summary>
    private void Buy(string productId, string category = "hard_currency_gem") => _service.OnPurchaseClicked(productId, category, _answers.Add);

    private double Gems => _w.Wallet.GetBalance(BalanceType.Gem);
    /// <summary>
    /// Looked up on each use instead of being kept in a field, because CrashAndStart drops the
    /// loaded records and a kept reference would go on showing the old one.
    /// </summary>
    private UserData User => _w.Get<UserData>();

    /// <summary>A crash after the grant's save: the records are read back from the file and the store starts again on its journal.</summary>
    private void CrashAndStart(StoreScript script)
    {
        // The records are dropped without a save, so unsaved changes are lost as they would be in
        // a crash. The order matters from here on: the file goes into the cache, the records load
        // from it, and the store opens last, because its start grants pending orders into those
        // records.
        Savables.SaveLoadManager.Savables.Clear();
        Objective.ObjectiveEventTracker.Clear();
        CustomUtility.Savable.ReadSaveFileIntoCache();
        Savables.SaveLoadManager.LoadSavables();
        CustomUtility.Savable.DropCache();
        Open(script);
    }

    /// <summary>
    /// gem_pack_3 pays 1200 gems. The two-item cart also holds gem_pack_1, so 1200 + 80 = 1280. The
    /// three failing outcomes share one message and leave the wallet at 0.
    /// </summary>
    [Theory]
    [InlineData(ScriptedOutcome.Bought, true, 1200, "toast:Payment successful", true)]
    [InlineData(ScriptedOutcome.TwoItemCart, true, 1280, "toast:Payment successful", true)]
    [InlineData(ScriptedOutcome.Declined, false, 0, "toast:Payment declined", false)]
    [InlineData(ScriptedOutcome.Unavailable, false, 0, "toast:Payment declined", false)]
    [InlineData(ScriptedOutcome.Disconnected, false, 0, "toast:Payment declined", false)]
    public void Each_store_outcome_ends_the_request_once(ScriptedOutcome outcome, bool success, double gems, string message, bool payer)
    {
        Open(outcome);
        Buy("gem_pack_3");
        // Comparing with a one-element list also proves that the callback ran exactly once.
        Assert.Equal([success], _answers);
        Assert.Equal(gems, Gems);
        Assert.Equal(payer, User.IsPayer());
        Assert.Contains(message, _bus);
        Assert.Equal("processing:True", _bus[0]);
        // The last processing message is the one that counts: whatever happened in between, the
        // overlay must end up closed.
        Assert.Equal("processing:False", _bus.Last(e => e.StartsWith("processing:")));
        Assert.False(_service.PurchaseInitiated);
        Assert.Equal(success, _analytics.Any(e => e.StartsWith("payment_succeed") && e.Contains("hard_currency_gem") && e.Contains("gem_pack_3")));
        Assert.Equal(outcome == ScriptedOutcome.Disconnected, _w.Errors.Contains("Store disconnected:connection lost"));
        // Passes on an empty journal, so a failed purchase need not leave an order; one that is
        // there must be settled.
        Assert.All(_store.Journal.Orders, o => Assert.Equal(OrderState.Confirmed, o.State));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deferred_purchase_closes_the_overlay_and_is_granted_when_approved(bool approvedByStore)
    {
        // The two scripts differ in who approves: the first lets the store do it on its next Tick,
        // the second waits until the test calls ApproveDeferred.
        Open(approvedByStore ? ScriptedOutcome.DeferredThenApproved : ScriptedOutcome.Deferred);
        Buy("gem_pack_2");
        // Waiting for approval is neither success nor failure, so the caller has heard nothing yet
        // although the overlay is already closed.
        Assert.Empty(_answers);
        Assert.Equal(["processing:True", "processing:False", "toast:Purchase pending approval"], _bus);
        Assert.Equal(0, Gems);
        if (approvedByStore) _store.Tick();
        else _store.ApproveDeferred();
        // The callback handed over in Buy has to outlive the closed overlay, since the approval
        // answers through it.
        Assert.Equal([true], _answers);
        Assert.Equal(500, Gems);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not_in_store")]
    public void A_product_the_store_does_not_sell_answers_false_at_once(string productId)
    {
        Open(ScriptedOutcome.Bought);
        Buy(productId);
        Assert.Equal([false], _answers);
        // The exact list shows that the processing overlay was never raised: the product is
        // refused before a request starts.
        Assert.Equal(["toast:An error occured"], _bus);
        Assert.Contains(productId + " is not available to purchase", _w.Errors);
        Assert.False(_service.PurchaseInitiated);
        Assert.False(User.IsPayer());
    }

    [Fact]
    public void A_purchase_front_without_a_store_answers_false()
    {
        // No service is attached to this manager. The purchase must still call back, or a caller
        // waiting for the answer would hang.
        var manager = new IAPManager();
        var answers = new List<bool>();
        manager.OnPurchaseClicked("gem_pack_1", "hard_currency_gem", answers.Add);
        Assert.Equal([false], answers);
        Assert.Contains("IAP Service is not initialized", _w.Errors);
        // Without a service the price is an empty text; a running service answers "..." for a
        // product it does not know.
        Assert.Equal("", manager.GetLocalizedString("gem_pack_1"));
    }

    [Fact]
    public void A_crash_between_grant_and_confirmation_never_grants_twice()
    {
        // HoldConfirmations stops the flow after the grant, so the journal still says Pending
        // although the 80 gems are in the wallet.
        Open(new StoreScript { Outcomes = [ScriptedOutcome.Bought], HoldConfirmations = true });
        Buy("gem_pack_1");
        Assert.Equal(80, Gems);
        Assert.Equal(OrderState.Pending, Assert.Single(_store.Journal.Orders).State);

        // Nothing dirty is saved on the way down: what survives is what the grant wrote.
        CrashAndStart(new StoreScript());
        // The start finds the pending order again. The balance stays at 80 instead of 160, and the
        // order is only confirmed.
        Assert.Equal(80, Gems);
        Assert.Equal(OrderState.Confirmed, Assert.Single(_store.Journal.Orders).State);
        // A second restart covers the other state: an order already confirmed must not be replayed
        // either.
        CrashAndStart(new StoreScript());
        Assert.Equal(80, Gems);
    }

    [Fact]
    public void Passes_and_offers_bought_before_a_crash_survive_it()
    {
        _w.Get<StageData>().IncreaseStage();
        _w.Get<StageData>().IncreaseStage();
        _w.Get<StageData>().IncreaseStage();
        Open(new StoreScript { Outcomes = [ScriptedOutcome.Bought, ScriptedOutcome.Bought], HoldConfirmations = true });
        Buy("speed_24h", "game_speed");
        Buy("starter_offer_1", "mystery_offer");
        CrashAndStart(new StoreScript());
        Assert.True(_w.Get<GameData>().HasSpeedPurchased());
        // Exact equality holds only if the clock stands still between the purchase and this read,
        // restart included.
        Assert.Equal(TimeSpan.FromHours(24), _w.Get<GameData>().GetSpeedPurchaseRemainingTime());
        var offer = _w.Get<OffersData>().GetOfferData("starter_offer_1")!;
        Assert.Equal(OfferState.Purchased, offer.GetCurrentState());
        Assert.Equal(1, offer.PurchaseCount);
        Assert.Equal(1, offer.GetClaimCount());
        // A second grant of the offer during the restart would show here as more than 500.
        Assert.Equal(500, Gems);
    }

    [Fact]
    public void An_order_of_a_product_no_longer_sold_grants_nothing_and_marks_no_payer()
    {
        // The order is written by hand, as an earlier session would have left it, with an id the
        // configuration does not know.
        File.WriteAllText(JournalPath, """[{"Id":"old-1","Cart":["retired_pack"],"State":"Pending"}]""");
        Open(new StoreScript());
        Assert.Contains("Product not found in config", _w.Errors);
        Assert.False(User.IsPayer());
        // The order is closed although it granted nothing; left pending, it would come up again at
        // each start.
        Assert.Equal(OrderState.Confirmed, Assert.Single(_store.Journal.Orders).State);
    }

    [Fact]
    public void A_pending_order_found_at_start_is_granted_silently()
    {
        // Nobody clicked in this session, so the grant has no caller to answer. The 500 gems
        // arrive, but the toast and the payment analytics belong to a live purchase and must stay
        // away.
        File.WriteAllText(JournalPath, """[{"Id":"o-2","Cart":["gem_pack_2"],"State":"Pending"}]""");
        Open(new StoreScript());
        Assert.Equal(500, Gems);
        Assert.DoesNotContain("toast:Payment successful", _bus);
        Assert.DoesNotContain(_analytics, e => e.StartsWith("payment_succeed"));
    }

    [Theory]
    [InlineData("rogue_boost", "rogue", 0)]
    [InlineData("wizard", "wizard", 0)]
    [InlineData("starter_offer_2", null, 250)]
    public void Hero_and_offer_products_grant_what_the_catalogue_lists(string productId, string? hero, double gems)
    {
        Open(ScriptedOutcome.Bought);
        Buy(productId, "hero_iap");
        // The offer row passes null because it brings gems and no hero.
        if (hero != null) Assert.True(_w.Get<HeroData>().IsHeroBought(hero));
        // A boost's grant also pays the levels it skips (0 to 8).
        var skipped = hero != null && productId.EndsWith("_boost", StringComparison.Ordinal)
            ? Enumerable.Range(0, 9).SelectMany(l => _w.Get<HeroData>().GetLevelRewards(hero, l)).Where(r => r.balanceType == BalanceType.Gem).Sum(r => r.amount)
            : 0;
        // For wizard and starter_offer_2 skipped is 0 and the row's number stands alone. For
        // rogue_boost the row says 0, so the whole balance must come from the gem rewards of the
        // nine levels 0 to 8.
        Assert.Equal(gems + skipped, Gems);
    }

    [Fact]
    public void The_battle_pass_and_no_ads_are_owned_after_a_restart_without_paying_twice()
    {
        Open(ScriptedOutcome.Bought, ScriptedOutcome.Bought);
        Buy("battle_pass", "battle_pass");
        Buy("no_ads", "no_ads");
        Assert.True(_w.Get<BattlePassData>().IsPurchased);
        Assert.True(User.HasNoAds);
        // Both orders were confirmed before this restart, so ownership has to come from the saved
        // records and not from a replayed order.
        CrashAndStart(new StoreScript());
        Assert.True(_w.Get<BattlePassData>().IsPurchased);
        Assert.True(User.HasNoAds);
        Assert.Empty(_answers.Where(a => !a));
    }

    [Fact]
    public void In_battle_the_messages_go_to_the_battle_screen_with_their_sign()
    {
        var shown = new List<(string, bool)>();
        // Setting this handler sends the messages to the battle screen instead of the toast. The
        // flag is true for bad news, so the declined purchase carries true and the successful one
        // false.
        ProgressionServices.BattleNotification = (m, negative) => shown.Add((m, negative));
        Open(ScriptedOutcome.Declined, ScriptedOutcome.Bought);
        Buy("gem_pack_1");
        Buy("gem_pack_1");
        Assert.Equal([("Payment declined", true), ("Payment successful", false)], shown);
        Assert.DoesNotContain(_bus, e => e.StartsWith("toast:"));
    }

    [Fact]
    public void A_purchase_list_that_never_loads_is_asked_for_as_often_as_the_retry_policy_allows()
    {
        var store = new FailingFetchStore();
        _ = new IAPService(store);
        // One first attempt plus RetryLimit repeats. The fake fails inside the call itself, so the
        // retries are over by the time the constructor returns.
        Assert.Equal(IAPService.RetryLimit + 1, store.Fetches);
        Assert.Contains("Purchases fetch failed:offline", _w.Errors);
    }

    [Fact]
    public void Prices_come_from_the_store_catalogue()
    {
        Open(new StoreScript());
        Assert.Equal("$9.99", _service.GetLocalizedString("gem_pack_3"));
        Assert.Equal("...", _service.GetLocalizedString("not_in_store"));
        Assert.True(_service.Ready);
    }

    [Fact]
    public void The_catalogue_sells_every_configured_product_with_its_kind()
    {
        var catalogue = LocalStore.LoadCatalogue();
        var products = new IAPConfig().Products;
        Assert.Equal(25, products.Count);
        foreach (var (id, info) in products)
        {
            var entry = catalogue.Find(id);
            Assert.True(entry != null, id + " is not in the store catalogue");
            // The two kinds are different enum types compared by number, so their members must
            // keep matching values; reordering one of them breaks this.
            Assert.Equal((int)info.productType, (int)entry!.kind);
            Assert.StartsWith("$", entry.priceText);
        }
    }

    /// <summary>
    /// An entry with an empty id can only be named by its position, products[0]. Once there is an
    /// id, the message uses it, as in (a).priceText.
    /// </summary>
    [Theory]
    [InlineData("""{"products":[{"id":"","priceText":"$1","currency":"USD"}]}""", "products[0].id")]
    [InlineData("""{"products":[{"id":"a","priceText":"","currency":"USD"}]}""", "(a).priceText")]
    [InlineData("""{"products":[{"id":"a","priceText":"$1","currency":"USD"},{"id":"a","priceText":"$1","currency":"USD"}]}""", "repeats")]
    public void A_bad_catalogue_names_the_field(string json, string field)
    {
        var e = Assert.Throws<InvalidDataException>(() => StoreCatalogue.Parse(json, "Store/Catalogue"));
        Assert.Contains(field, e.Message);
    }
}

/// <summary>A store whose purchase list never loads.</summary>
internal sealed class FailingFetchStore : IStoreController
{
    public int Fetches;
#pragma warning disable CS0067 // the events this store never raises
    public event Action<string>? StoreDisconnected;
    public event Action<string>? ProductsFetchFailed;
    public event Action<string>? PurchasesFetchFailed;
    public event Action<StoreOrder>? PurchasePending;
    public event Action<FailedOrder>? PurchaseFailed;
    public event Action<IReadOnlyList<StoreProduct>>? ProductsFetched;
    public event Action<IReadOnlyList<StoreOrder>>? PurchasesFetched;
    public event Action<StoreOrder>? PurchaseDeferred;
    public event Action<StoreOrder>? PurchaseConfirmed;
#pragma warning restore CS0067
    public void SetStoreReconnectionRetryPolicyOnDisconnection(TimeLimitRetryPolicy policy) { }
    public Task Connect() => Task.CompletedTask;
    /// <summary>
    /// Answers at once with an empty list, so the product step is finished and only the purchase
    /// list fails.
    /// </summary>
    public void FetchProducts(IReadOnlyList<ProductDefinition> definitions, TimeLimitRetryPolicy policy) => ProductsFetched?.Invoke([]);

    /// <summary>
    /// The failure is raised before this method returns, so a retry made in the handler comes back
    /// in here. Counting first keeps the number right at each depth.
    /// </summary>
    public void FetchPurchases()
    {
        Fetches++;
        PurchasesFetchFailed?.Invoke("offline");
    }

    public StoreProduct? GetProductById(string id) => null;
    public void PurchaseProduct(string productId) { }
    public Task<bool> CheckPendingOrder(StoreOrder order) => Task.FromResult(false);
    public void ConfirmPurchase(StoreOrder order) { }
}

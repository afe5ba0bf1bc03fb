/*
 * Checks LocalStore, a store that answers purchases from a script and keeps its orders in a
 * journal file. Open builds a store over the test's own folder, turns its events into short
 * strings in _events, connects and fetches the products. Tests then buy, confirm or tick and
 * compare the strings or the journal's orders. Opening a second store on the same folder plays the
 * part of a restart, since the orders are read back from the file.
 */
using Gorsefall.Engine.Services.Store;

namespace Gorsefall.Engine.Tests.Services;

public sealed class LocalStoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so one test never reads another's journal.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gorsefall-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _events = new();

    public LocalStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string JournalPath => Path.Combine(_folder, OrderJournal.FileName);

    /// <summary>
    /// The product "gone" is listed but not available, and "unlisted" is missing altogether, so the
    /// tests can tell the two cases apart.
    /// </summary>
    private static StoreCatalogue Catalogue() => StoreCatalogue.Parse("""
        {"products":[
          {"id":"gems","kind":"Consumable","title":"Gems","priceText":"$1.00","currency":"USD","price":1.0},
          {"id":"pass","kind":"NonConsumable","title":"Pass","priceText":"$2.00","currency":"USD","price":2.0},
          {"id":"gone","kind":"Consumable","title":"Gone","priceText":"$3.00","currency":"USD","price":3.0,"available":false}
        ]}
        """, "test");

    private LocalStore Open(StoreScript script)
    {
        var store = new LocalStore(Catalogue(), new OrderJournal(JournalPath), script);
        // Handlers are attached before Connect and FetchProducts, because the product event is
        // raised while the store is being opened.
        store.PurchasePending += o => _events.Add("pending:" + string.Join("+", o.Cart));
        store.PurchaseFailed += f => _events.Add("failed:" + f.Reason);
        store.PurchaseDeferred += o => _events.Add("deferred:" + string.Join("+", o.Cart));
        store.PurchasesFetched += orders => _events.Add("owned:" + string.Join(",", orders.SelectMany(o => o.Cart)));
        store.ProductsFetched += products => _events.Add("products:" + products.Count);
        store.Connect();
        // Four products are requested but the catalogue knows three, so the event reads
        // "products:3".
        store.FetchProducts([new ProductDefinition("gems", ProductKind.Consumable), new ProductDefinition("pass", ProductKind.NonConsumable),
            new ProductDefinition("gone", ProductKind.Consumable), new ProductDefinition("unlisted", ProductKind.Consumable)], new TimeLimitRetryPolicy(30));
        return store;
    }

    [Theory]
    [InlineData(ScriptedOutcome.Bought, "gems", "pending:gems")]
    [InlineData(ScriptedOutcome.TwoItemCart, "gems", "pending:gems+pass")]
    [InlineData(ScriptedOutcome.Declined, "gems", "failed:UserCancelled")]
    [InlineData(ScriptedOutcome.Deferred, "gems", "deferred:gems")]
    [InlineData(ScriptedOutcome.Unavailable, "gems", "failed:ProductUnavailable")]
    [InlineData(ScriptedOutcome.Disconnected, "gems", "failed:StoreDisconnected")]
    [InlineData(ScriptedOutcome.Bought, "gone", "failed:ProductUnavailable")]
    [InlineData(ScriptedOutcome.Bought, "unlisted", "failed:ProductUnavailable")]
    public void A_scripted_purchase_answers_with_one_outcome(ScriptedOutcome outcome, string product, string expected)
    {
        // The extra item is set in every row, yet it joins the cart only under TwoItemCart. In the
        // last two rows the script says Bought, but the catalogue's answer wins.
        var store = Open(new StoreScript { Outcomes = [outcome], ExtraItem = "pass" });
        // Drops the product event from Open, so only the answer to the purchase is compared.
        _events.Clear();
        store.PurchaseProduct(product);
        Assert.Equal([expected], _events);
    }

    [Fact]
    public void Once_the_script_runs_out_every_purchase_is_declined()
    {
        var store = Open(new StoreScript());
        _events.Clear();
        store.PurchaseProduct("gems");
        Assert.Equal(["failed:UserCancelled"], _events);
        // A declined purchase leaves no order behind.
        Assert.Empty(store.Journal.Orders);
    }

    [Fact]
    public void Orders_survive_a_restart_and_open_ones_are_reported_again()
    {
        // One outcome is used up per purchase, in order: gems and pass are bought and confirmed,
        // the third order is bought but never confirmed, and the fourth is deferred.
        var store = Open(new StoreScript { Outcomes = [ScriptedOutcome.Bought, ScriptedOutcome.Bought, ScriptedOutcome.Bought, ScriptedOutcome.Deferred] });
        store.PurchaseProduct("gems");
        store.PurchaseProduct("pass");
        // This is the pass order, which is confirmed below. The order that stays pending is the
        // third one.
        var open = store.Journal.Orders[1];
        store.ConfirmPurchase(store.Journal.Orders[0]);
        store.ConfirmPurchase(open);
        store.PurchaseProduct("gems");
        store.PurchaseProduct("gems");

        _events.Clear();
        // Reads the same journal file with an empty script, so what it reports comes from the
        // recorded orders alone.
        var again = Open(new StoreScript());
        again.FetchPurchases();
        // The confirmed consumable is spent; the pass stays owned; the unconfirmed order comes back; the deferred one waits.
        Assert.Equal(["products:3", "owned:pass", "pending:gems"], _events);
        Assert.Equal([OrderState.Confirmed, OrderState.Confirmed, OrderState.Pending, OrderState.Deferred], again.Journal.Orders.Select(o => o.State));
        _events.Clear();
        // Approval turns the waiting order into a pending one and reports it like a fresh
        // purchase.
        again.ApproveDeferred();
        Assert.Equal(["pending:gems"], _events);
    }

    [Fact]
    public void A_held_confirmation_leaves_the_order_open_and_says_so()
    {
        var store = Open(new StoreScript { Outcomes = [ScriptedOutcome.Bought], HoldConfirmations = true });
        store.PurchaseProduct("gems");
        var output = new StringWriter();
        var stdout = Console.Out;
        // Console output is shared by the whole process, so the finally block puts the old writer
        // back even if the confirmation throws.
        Console.SetOut(output);
        try { store.ConfirmPurchase(store.Journal.Orders[0]); }
        finally { Console.SetOut(stdout); }
        Assert.Equal(OrderState.Pending, store.Journal.Orders[0].State);
        Assert.StartsWith("[LocalStore] confirmation held: " + store.Journal.Orders[0].Id, output.ToString());
    }

    [Fact]
    public void A_deferred_order_the_store_approves_comes_on_the_next_tick()
    {
        var store = Open(new StoreScript { Outcomes = [ScriptedOutcome.DeferredThenApproved] });
        _events.Clear();
        store.PurchaseProduct("gems");
        Assert.Equal(["deferred:gems"], _events);
        store.Tick();
        Assert.Equal(["deferred:gems", "pending:gems"], _events);
        // A second tick must not report the approved order again.
        store.Tick();
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void An_order_that_cannot_be_recorded_is_not_taken()
    {
        var store = Open(new StoreScript { Outcomes = [ScriptedOutcome.Bought] });
        _events.Clear();
        // A folder where the journal file should be: every write fails.
        Directory.CreateDirectory(JournalPath + ".tmp");
        // The folder takes the journal's ".tmp" name, not its own path, so saving fails at that
        // side file. It is created after Open, so the store has already started normally when the
        // purchase comes.
        store.PurchaseProduct("gems");
        Assert.Equal(["failed:StoreDisconnected"], _events);
        Assert.Empty(store.Journal.Orders);
        // Reads the file afresh to show that the order is missing on disk as well as in memory.
        Assert.Empty(new OrderJournal(JournalPath).Orders);
    }

    [Fact]
    public void A_damaged_journal_is_kept_aside_and_the_store_starts_empty()
    {
        // Must be written before Open, which reads the journal as it creates the store.
        File.WriteAllText(JournalPath, "{ not json");
        var store = Open(new StoreScript());
        Assert.Empty(store.Journal.Orders);
        Assert.True(File.Exists(JournalPath + ".bad"));
    }

    [Fact]
    public void Prices_and_kinds_come_from_the_catalogue_for_requested_products_only()
    {
        var store = Open(new StoreScript());
        Assert.Equal(["gems", "pass", "gone"], store.Products.Select(p => p.Id));
        Assert.Equal("$2.00", store.GetProductById("pass")!.Metadata.LocalizedPriceString);
        // An unavailable product can still be looked up, whereas one missing from the catalogue
        // gives null.
        Assert.False(store.GetProductById("gone")!.AvailableToPurchase);
        Assert.Null(store.GetProductById("unlisted"));
    }
}

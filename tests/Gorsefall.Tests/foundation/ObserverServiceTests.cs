/*
 * Describes the contract of ObserverService, a bus that maps string ids to typed handlers and
 * calls them synchronously. Tests subscribe methods of small Receiver objects, notify, and compare
 * the shared log, whose entries show who ran, in which order and with which arguments. The cases
 * cover order and duplicates, signature clashes, exceptions, changes made while a notification
 * runs, nested notifications and clearing.
 */
using ObserverSystem;

namespace Gorsefall.Tests.Foundation;

public class ObserverServiceTests
{
    /// <summary>
    /// xUnit creates a new class instance for each test case, so the bus and the log start empty
    /// without any cleanup.
    /// </summary>
    private readonly ObserverService _bus = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Handlers are instance methods on purpose: each mention of a.OnPlain creates a new delegate,
    /// but delegates with the same target and method are equal. Unsubscribe can therefore find a
    /// handler without the caller keeping the first delegate.
    /// </summary>
    public sealed class Receiver(List<string> log, string name)
    {
        public void OnPlain() => log.Add(name);
        public void OnInt(int value) => log.Add(name + ":" + value);
        public void OnBool(bool value) => log.Add(name + ":" + value);
        public void OnPair(int a, string b) => log.Add($"{name}:{a},{b}");
        public void OnBase(BaseItem item) => log.Add(name + ":" + item.GetType().Name);
        public void Throw() => throw new InvalidOperationException(name + " failed");
    }

    public class BaseItem;

    public sealed class DerivedItem : BaseItem;

    [Fact]
    public void Handlers_run_in_subscription_order_with_the_same_arguments()
    {
        var a = new Receiver(_log, "a");
        var b = new Receiver(_log, "b");
        _bus.Subscribe<int, string>("Pair", a.OnPair);
        _bus.Subscribe<int, string>("Pair", b.OnPair);
        _bus.Notify("Pair", 3, "x");
        Assert.Equal(new[] { "a:3,x", "b:3,x" }, _log);
    }

    /// <summary>
    /// The result does not say whether something was removed but whether the id has run out of
    /// handlers. The first call removes one of two copies and returns false; the second removes the
    /// last and returns true.
    /// </summary>
    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_each_unsubscribe_removes_one_copy()
    {
        var a = new Receiver(_log, "a");
        _bus.Subscribe("Id", a.OnPlain);
        _bus.Subscribe("Id", a.OnPlain);
        _bus.Notify("Id");
        Assert.Equal(2, _log.Count);

        Assert.False(_bus.Unsubscribe("Id", a.OnPlain));
        _bus.Notify("Id");
        Assert.Equal(3, _log.Count);

        Assert.True(_bus.Unsubscribe("Id", a.OnPlain));
        _bus.Notify("Id");
        Assert.Equal(3, _log.Count);
    }

    /// <summary>
    /// From a, b, a the last a goes, leaving a, b. Removing the first copy instead would log b
    /// before a.
    /// </summary>
    [Fact]
    public void Unsubscribe_removes_the_last_copy_of_an_equal_handler()
    {
        var a = new Receiver(_log, "a");
        var b = new Receiver(_log, "b");
        _bus.Subscribe<int>("Id", a.OnInt);
        _bus.Subscribe<int>("Id", b.OnInt);
        _bus.Subscribe<int>("Id", a.OnInt);
        _bus.Unsubscribe<int>("Id", a.OnInt);
        _bus.Notify("Id", 1);
        Assert.Equal(new[] { "a:1", "b:1" }, _log);
    }

    /// <summary>
    /// The verb is the part of the error message that differs between subscribing and
    /// unsubscribing. The last row clashes by having no parameter at all.
    /// </summary>
    public static TheoryData<string, Action<ObserverService, Receiver>> Clashes => new()
    {
        { "subscribing for", (bus, r) => bus.Subscribe<bool>("Count", r.OnBool) },
        { "unsubscribing from", (bus, r) => bus.Unsubscribe<bool>("Count", r.OnBool) },
        { "subscribing for", (bus, r) => bus.Subscribe("Count", r.OnPlain) },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_signature_clash_fails_with_the_message_and_keeps_the_table(string verb, Action<ObserverService, Receiver> clash)
    {
        var receiver = new Receiver(_log, "a");
        _bus.Subscribe<int>("Count", receiver.OnInt);

        var error = Assert.Throws<ArgumentException>(() => clash(_bus, receiver));

        // The expected text stops at Action because the rest depends on the row: Action<Boolean>
        // for two of them, plain Action for the third.
        Assert.StartsWith($"Incompatible delegate types when {verb} Count. Existing is Action<Int32>, new handler is Action", error.Message);
        _bus.Notify("Count", 5);
        Assert.Equal(new[] { "a:5" }, _log);
    }

    /// <summary>
    /// With no handlers there is no signature to clash with, so the call returns false instead of
    /// throwing, and notifying such an id does nothing.
    /// </summary>
    [Fact]
    public void Unsubscribing_from_an_id_without_handlers_is_quiet_whatever_the_signature()
    {
        var receiver = new Receiver(_log, "a");
        Assert.False(_bus.Unsubscribe<bool>("Nobody", receiver.OnBool));
        _bus.Notify("Nobody");
        _bus.Notify("Nobody", 1);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Covers a wrong type, a missing argument and one argument too many. The empty log shows that
    /// the check comes before the first call.
    /// </summary>
    [Fact]
    public void Notifying_with_the_wrong_payload_type_fails_before_any_handler_runs()
    {
        var receiver = new Receiver(_log, "a");
        _bus.Subscribe<bool>("Flag", receiver.OnBool);
        Assert.Throws<InvalidCastException>(() => _bus.Notify("Flag", 1));
        Assert.Throws<InvalidCastException>(() => _bus.Notify("Flag"));
        Assert.Throws<InvalidCastException>(() => _bus.Notify("Flag", true, 2));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The first call infers DerivedItem as its type argument, the second names BaseItem. Both work
    /// because Action is contravariant for reference types, so an Action&lt;BaseItem&gt; can be
    /// used as an Action&lt;DerivedItem&gt;.
    /// </summary>
    [Fact]
    public void A_derived_payload_reaches_handlers_of_its_base_class()
    {
        var receiver = new Receiver(_log, "a");
        _bus.Subscribe<BaseItem>("Claimed", receiver.OnBase);
        _bus.Notify("Claimed", new DerivedItem());
        _bus.Notify<BaseItem>("Claimed", new DerivedItem());
        Assert.Equal(new[] { "a:DerivedItem", "a:DerivedItem" }, _log);
    }

    /// <summary>
    /// The exception reaches the caller of Notify unwrapped, and c is skipped. The handlers stay
    /// subscribed, so the second call runs a again and fails at the same place.
    /// </summary>
    [Fact]
    public void A_failing_handler_stops_the_notification_but_not_the_next_one()
    {
        var a = new Receiver(_log, "a");
        var b = new Receiver(_log, "b");
        var c = new Receiver(_log, "c");
        _bus.Subscribe("Id", a.OnPlain);
        _bus.Subscribe("Id", b.Throw);
        _bus.Subscribe("Id", c.OnPlain);

        Assert.Equal("b failed", Assert.Throws<InvalidOperationException>(() => _bus.Notify("Id")).Message);
        Assert.Equal(new[] { "a" }, _log);
        Assert.Throws<InvalidOperationException>(() => _bus.Notify("Id"));
        Assert.Equal(new[] { "a", "a" }, _log);
    }

    [Fact]
    public void Changes_during_a_notification_apply_from_the_next_one()
    {
        var late = new Receiver(_log, "late");
        var after = new Receiver(_log, "after");
        // The running notification works on the handlers as they were when it began. After is
        // removed here yet still runs in the first round, and late waits for the second, when it
        // is the only one left.
        void SelfRemoving()
        {
            _log.Add("self");
            _bus.Unsubscribe("Id", SelfRemoving);
            _bus.Unsubscribe("Id", after.OnPlain);
            _bus.Subscribe("Id", late.OnPlain);
        }

        _bus.Subscribe("Id", SelfRemoving);
        _bus.Subscribe("Id", after.OnPlain);

        _bus.Notify("Id");
        Assert.Equal(new[] { "self", "after" }, _log);
        _bus.Notify("Id");
        Assert.Equal(new[] { "self", "after", "late" }, _log);
    }

    /// <summary>
    /// Notify returns only after its handlers have finished, so the inner entry lands between the
    /// two outer ones.
    /// </summary>
    [Fact]
    public void A_handler_may_publish_again_and_the_inner_notification_runs_first()
    {
        var inner = new Receiver(_log, "inner");
        _bus.Subscribe("Inner", inner.OnPlain);
        _bus.Subscribe("Outer", () =>
        {
            _log.Add("outer-start");
            _bus.Notify("Inner");
            _log.Add("outer-end");
        });
        _bus.Notify("Outer");
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, _log);
    }

    /// <summary>
    /// The two ids differ only in case and carry different signatures, so treating them as one
    /// would already fail at the second Subscribe.
    /// </summary>
    [Fact]
    public void Ids_are_compared_exactly()
    {
        var a = new Receiver(_log, "a");
        var b = new Receiver(_log, "b");
        _bus.Subscribe("UI_OnToast", a.OnPlain);
        _bus.Subscribe<int>("ui_ontoast", b.OnInt);
        _bus.Notify("UI_OnToast");
        _bus.Notify("ui_ontoast", 2);
        Assert.Equal(new[] { "a", "b:2" }, _log);
    }

    /// <summary>
    /// The signature belongs to the handlers present, not to the id, so removing the last int
    /// handler frees the id for bool.
    /// </summary>
    [Fact]
    public void Once_an_id_has_no_handlers_any_signature_may_subscribe()
    {
        var r = new Receiver(_log, "a");
        _bus.Subscribe<int>("Id", r.OnInt);
        Assert.True(_bus.Unsubscribe<int>("Id", r.OnInt));
        _bus.Subscribe<bool>("Id", r.OnBool);
        _bus.Notify("Id", true);
        Assert.Equal(new[] { "a:True" }, _log);
    }

    /// <summary>
    /// The single entry comes from Two after One was cleared, which shows that ClearHandlers leaves
    /// other ids alone.
    /// </summary>
    [Fact]
    public void Clearing_removes_handlers()
    {
        var r = new Receiver(_log, "a");
        _bus.Subscribe("One", r.OnPlain);
        _bus.Subscribe("Two", r.OnPlain);
        _bus.ClearHandlers("One");
        _bus.Notify("One");
        _bus.Notify("Two");
        _bus.ClearAllHandlers();
        _bus.Notify("Two");
        Assert.Equal(new[] { "a" }, _log);
    }

    [Fact]
    public void Seven_arguments_reach_the_handler()
    {
        var received = "";
        // The seventh parameter is a string, so a mix-up with the int arguments could not go
        // unnoticed.
        _bus.Subscribe<int, int, int, int, int, int, string>("Seven", (a, b, c, d, e, f, g) => received = $"{a}{b}{c}{d}{e}{f}{g}");
        _bus.Notify("Seven", 1, 2, 3, 4, 5, 6, "x");
        Assert.Equal("123456x", received);
    }
}

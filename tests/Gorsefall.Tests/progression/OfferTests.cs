/*
 * Follows shop offers through their states: Cooldown, Active and Purchased. State changes are
 * driven by the clock and by stage and run counts, and they take effect when an offer is checked
 * or queried, so the tests move the fake clock or the stage first and ask afterwards. Some tests
 * use the offers configured in the world, others build an OfferData with limits chosen for one
 * rule. Time limits and cooldowns are probed one second before the boundary and exactly on it.
 */
using Meta;
using Meta.Offers;
using RemoteSettings;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class OfferTests : IDisposable
{
    private const int Day = 86400;
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private OffersData Offers => _w.Get<OffersData>();
    private StageData Stage => _w.Get<StageData>();

    /// <summary>
    /// Takes the stage number, which is one above the index GetCurrentStage returns. Number 5 stops
    /// at index 4, and number 1 changes nothing.
    /// </summary>
    private void ReachStageNumber(int number)
    {
        while (Stage.GetCurrentStage() + 1 < number) Stage.IncreaseStage();
    }

    private void Runs(int count)
    {
        for (var i = 0; i < count; i++) Stage.IncreaseAttempt();
    }

    /// <summary>
    /// Sets the time as an offset from a fixed start rather than from the current time, so
    /// successive calls do not add up.
    /// </summary>
    private void At(double secondsFromStart, DateTime start) => _w.Clock.Now = start.AddSeconds(secondsFromStart);

    [Theory]
    [InlineData(4, 0, OfferState.Cooldown)]
    [InlineData(4, 1, OfferState.Active)]
    [InlineData(5, 0, OfferState.Active)]
    [InlineData(3, 9, OfferState.Cooldown)]
    public void The_mystery_offer_opens_after_one_run_at_stage_four_or_on_reaching_stage_five(int stage, int runs, OfferState state)
    {
        ReachStageNumber(stage);
        Runs(runs);
        var offer = Offers.GetOfferData("mystery_offer")!;
        // The state is only worked out on a check, so it has to run before the state is read.
        offer.CheckState();
        Assert.Equal(state, offer.GetCurrentState());
    }

    [Theory]
    [InlineData(-1, -1, 9, 99, false)]
    [InlineData(-1, 3, 1, 2, false)]
    [InlineData(-1, 3, 1, 3, true)]
    [InlineData(2, -1, 2, 0, true)]
    [InlineData(2, -1, 1, 0, false)]
    public void Gates_of_stage_and_attempts(int stage, int attempt, int reachStage, int runs, bool active)
    {
        ReachStageNumber(reachStage);
        Runs(runs);
        var offer = new OfferData();
        // A gate of -1 is switched off. With both off the offer never opens, even at stage 9 after
        // 99 runs; with one set, reaching its number exactly is enough, so 3 runs open a gate of 3
        // and 2 do not.
        offer.Initialize("gate", new OfferConfig { purchaseLimit = 1, purchaseCooldown = 0, stage = stage, attempt = attempt, iapId = "x" });
        Assert.Equal(active, offer.IsAvailable());
    }

    [Fact]
    public void An_unbought_starter_offer_expires_at_its_time_limit_and_returns_a_day_later()
    {
        ReachStageNumber(4);
        var t = _w.Clock.Now;
        var offer = Offers.GetOfferData("starter_offer_1")!;
        Assert.True(offer.CanForce());
        // Being forced on the player is what starts the time limit, here 259200 seconds, or three
        // days.
        offer.OnForced();
        At(259199, t);
        Assert.True(offer.IsAvailable());
        At(259200, t);
        Assert.False(offer.IsAvailable());
        Assert.Equal(OfferState.Cooldown, offer.GetCurrentState());
        Assert.Equal(t.AddSeconds(259200), offer.CooldownStartTime);
        Assert.False(offer.ShownOnce);
        // The day of cooldown counts from the moment of expiry, so the offer is still closed at
        // four days less one second.
        At(259200 + Day - 1, t);
        Assert.False(offer.IsAvailable());
        At(259200 + Day, t);
        Assert.True(offer.IsAvailable());
        // Counted as never shown: forced again at once.
        Assert.True(offer.CanForce());
    }

    [Fact]
    public void Forcing_again_restarts_the_time_limit()
    {
        ReachStageNumber(4);
        var t = _w.Clock.Now;
        var offer = Offers.GetOfferData("starter_offer_1")!;
        offer.OnForced();
        At(2000, t);
        Assert.False(offer.CanForce());
        // Time alone did not allow another forced showing; three more runs do.
        Runs(3);
        Assert.True(offer.CanForce());
        offer.OnForced();
        // Counted from the first showing the limit would end here. The second showing at 2000
        // moved the end to 261200.
        At(259200, t);
        Assert.True(offer.IsAvailable());
        At(2000 + 259200, t);
        Assert.False(offer.IsAvailable());
    }

    [Fact]
    public void A_bought_starter_offer_pays_its_days_as_they_fall_due_and_never_returns()
    {
        ReachStageNumber(4);
        var p = _w.Clock.Now;
        var offer = Offers.GetOfferData("starter_offer_1")!;
        // Buying also claims the first day's reward, which is why the claim count is 1 before any
        // TryClaim.
        Offers.OnOfferBought("starter_offer_1");
        Assert.Equal(1, offer.GetClaimCount());
        Assert.Equal(OfferState.Purchased, offer.GetCurrentState());
        At(Day - 1, p);
        Assert.False(offer.TryClaim());
        // The second and third days are both due by now, since the second falls due at 86400
        // seconds, and a single TryClaim pays both.
        At(2 * Day, p);
        Assert.True(offer.TryClaim());
        Assert.Equal(3, offer.GetClaimCount());
        Assert.Equal(1000, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(3, _w.Wallet.GetBalance(BalanceType.GoldKey));
        Assert.Equal(3, _w.Wallet.GetBalance(BalanceType.SGradeKey));
        // The third claim was the last one, so the offer leaves Purchased. Even 400 days later the
        // cooldown does not open it again.
        Assert.Equal(OfferState.Cooldown, offer.GetCurrentState());
        Assert.False(offer.TryClaim());
        At(400 * Day, p);
        Assert.False(offer.IsAvailable());
    }

    [Fact]
    public void A_bought_mystery_offer_cools_down_two_days_and_comes_back()
    {
        ReachStageNumber(5);
        var p = _w.Clock.Now;
        var offer = Offers.GetOfferData("mystery_offer")!;
        offer.OnForced();
        Offers.OnOfferBought("mystery_offer");
        // This offer has a single day of rewards, so the purchase pays everything at once and goes
        // straight to Cooldown without resting in Purchased.
        Assert.Equal(OfferState.Cooldown, offer.GetCurrentState());
        Assert.False(offer.ShownOnce);
        At(172799, p);
        Assert.False(offer.IsAvailable());
        At(172800, p);
        Assert.True(offer.IsAvailable());
        Assert.Equal(1, offer.PurchaseCount);
    }

    [Fact]
    public void An_offer_that_never_returns_leaves_after_its_first_cooldown()
    {
        ReachStageNumber(1);
        var offer = new OfferData();
        // A purchaseCooldown of -1 means no return. The limit of 9 purchases is far from reached,
        // so the cooldown setting alone keeps the offer closed.
        offer.Initialize("once", new OfferConfig { purchaseLimit = 9, purchaseCooldown = -1, stage = 1, attempt = -1, timeLimit = 10, iapId = "x" });
        Assert.True(offer.IsAvailable());
        offer.OnForced();
        _w.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.False(offer.IsAvailable());
        _w.Clock.Advance(TimeSpan.FromDays(1000));
        Assert.False(offer.IsAvailable());
        Assert.Equal(1, offer.CooldownCount);
    }

    [Fact]
    public void A_chain_of_changes_completes_in_one_check_and_stops()
    {
        ReachStageNumber(1);
        var offer = new OfferData();
        // A cooldown of 0 is over as soon as it starts, and the stage gate is still open, so
        // expiry can lead back to Active within the same check.
        offer.Initialize("quick", new OfferConfig { purchaseLimit = 9, purchaseCooldown = 0, stage = 1, attempt = -1, timeLimit = 5, iapId = "x" });
        Assert.True(offer.CanForce());
        offer.OnForced();
        _w.Clock.Advance(TimeSpan.FromSeconds(5));
        // Active -> time limit -> cooldown -> active again, in one call, then at rest.
        Assert.True(offer.IsAvailable());
        Assert.Equal(OfferState.Active, offer.GetCurrentState());
        Assert.Equal(1, offer.CooldownCount);
        Assert.False(offer.ShownOnce);
        // A value outside the known states is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => offer.ChangeState((OfferState)7));
    }

    [Fact]
    public void A_claim_of_an_offer_not_bought_is_refused()
    {
        var offer = Offers.GetOfferData("starter_offer_2")!;
        // OnClaimed throws and logs when nothing was bought, whereas TryClaim answers the same
        // situation with false.
        Assert.Throws<InvalidOperationException>(offer.OnClaimed);
        Assert.Contains("Offer is not purchased", _w.Errors);
        Assert.False(offer.TryClaim());
    }

    [Fact]
    public void The_load_keeps_configured_offers_only_and_unknown_ids_are_logged()
    {
        Assert.Equal(["mystery_offer", "starter_offer_1", "starter_offer_2"], Offers.GetOffers().Keys);
        Offers.OnForced("nope");
        Assert.False(Offers.CanShowButton("nope"));
        Assert.Contains("Offer:nope is not present at OnForced call", _w.Errors);
        Assert.Contains("Offer:nope is not present at IsOfferAvailable call", _w.Errors);
        // The outer list holds days and the inner one the rewards of a day: one day with three
        // entries.
        Assert.Equal([["RandomEpic 1", "RandomSGrade 1", "RandomRare 2"]], Offers.GetOfferData("mystery_offer")!.GetRewards().Select(d => d.Select(r => r.ToString()).ToList()));
    }
}

/*
 * Decides when each configured offer may be shown, sold and paid out, and saves that progress. At
 * every load OffersData matches the saved states to the configured offers and hands each OfferData
 * its id, config and dirty callback, which must happen before any other call on it. Availability
 * queries advance the state machine as they run, so reading an offer can change and dirty it.
 * Showing an offer starts its time limit; buying it counts the product's own rewards as the first
 * claim, and TryClaim pays the later days until the last claim sends the offer back to cooldown.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using RemoteSettings;
using Savables;

namespace Meta.Offers;

[JsonConverter(typeof(JsonStringEnumConverter<OfferState>))]
public enum OfferState
{
    Cooldown = 0,
    Active = 1,
    /// <summary>
    /// Passed through only: the re-check after the change moves it on to Cooldown within the same
    /// call.
    /// </summary>
    TimeLimitReached = 2,
    Purchased = 3,
}

/// <summary>One offer's state machine, saved inside the offers record. Times are the device clock's, durations seconds.</summary>
public class OfferData
{
    public const string NotPurchasedMessage = "Offer is not purchased";

    /// <summary>
    /// Start of both the time limit and the forced-show interval, so each OnForced restarts the two
    /// together.
    /// </summary>
    [JsonInclude] private DateTime _lastShownTime;
    [JsonInclude] private DateTime _purchaseTime;
    [JsonInclude] private int _lastCumAttemptCount;
    [JsonInclude] private bool _shownOnce;
    [JsonInclude] private DateTime _cooldownStartTime = DateTime.MinValue;
    [JsonInclude] private int _purchaseCount;
    [JsonInclude] private bool _shownFirstTime;
    /// <summary>
    /// Counts returns to Cooldown through ChangeState. The state a new offer starts in is not
    /// counted, so 0 means it has never come back.
    /// </summary>
    [JsonInclude] private int _cooldownCount;
#pragma warning disable CS0649 // a stored flag no rule sets; kept so saved offers read and write unchanged
    [JsonInclude] private bool _allRewardsClaimed;
#pragma warning restore CS0649
    [JsonInclude] private OfferState _offerState = OfferState.Cooldown;
    [JsonInclude] private int _claimCount;
    [JsonIgnore] private OfferConfig _config = new();
    [JsonIgnore] private string _id = "";
    [JsonIgnore] private Action? _setDirty;

    [JsonIgnore] public OfferState State => _offerState;
    [JsonIgnore] public int ClaimCount => _claimCount;
    [JsonIgnore] public int PurchaseCount => _purchaseCount;
    [JsonIgnore] public int CooldownCount => _cooldownCount;
    [JsonIgnore] public bool ShownOnce => _shownOnce;
    [JsonIgnore] public DateTime CooldownStartTime => _cooldownStartTime;
    [JsonIgnore] public DateTime LastShownTime => _lastShownTime;
    [JsonIgnore] public string Id => _id;
    [JsonIgnore] public bool AllRewardsClaimed => _allRewardsClaimed;

    /// <summary>
    /// These three values are not saved, so this must run after each load, before the offer is
    /// asked anything.
    /// </summary>
    public void Initialize(string id, OfferConfig config, Action? setDirty = null)
    {
        _id = id;
        _config = config;
        _setDirty = setDirty;
    }

    private static DateTime Now => Savables.Clock.Now;
    private static StageData? Stage => SaveLoadManager.GetSavable<StageData>();
    private static int CumulativeAttempts => Stage?.GetCumulativeAttempts() ?? 0;

    public OfferState GetCurrentState() => _offerState;
    public int GetPriority() => _config.priority;
    public string GetIapId() => _config.iapId;
    public int GetClaimCount() => _claimCount;
    public bool HasTimeLimit() => _config.timeLimit > 0;

    /// <summary>
    /// Returns -1 without a limit. With a limit of 3600 and a show 600 seconds ago it returns 3000.
    /// Once the limit has passed, or before the first show, when the time is still
    /// DateTime.MinValue, the result is negative too.
    /// </summary>
    public double GetRemainingTimeSeconds() =>
        _config.timeLimit <= 0 ? -1 : (_lastShownTime.AddSeconds(_config.timeLimit) - Now).TotalSeconds;

    /// <summary>
    /// Days are counted from the moment of purchase, not from midnight: bought at 18:00, day 1
    /// falls due at 18:00 the next day. Zero or less means due.
    /// </summary>
    public double GetTimeRemainingToDay(int day) => (_purchaseTime.AddDays(day) - Now).TotalSeconds;

    /// <summary>
    /// The extra one stands for the product's own rewards, so two extra days make three claims.
    /// </summary>
    public int GetTotalRewardCount() => (_config.extraRewards?.Count ?? 0) + 1;

    /// <summary>
    /// Index 0 holds the product's rewards, empty when the product is not configured, and index n
    /// holds those of day n.
    /// </summary>
    public List<List<Reward>> GetRewards()
    {
        var products = RemoteConfigManager.GetConfig<IAPConfig>()?.Products;
        var result = new List<List<Reward>>
        {
            products != null && products.TryGetValue(_config.iapId, out var product) ? product.rewards ?? [] : [],
        };
        if (_config.extraRewards != null) result.AddRange(_config.extraRewards);
        return result;
    }

    /// <summary>
    /// Days start at 1, so day 1 reads index 0. Without extra rewards, or with a day outside their
    /// range, this throws. The list is new, so adding to it leaves the config as it is.
    /// </summary>
    public List<Reward> GetRewards(int day) => new(_config.extraRewards![day - 1]);

    /// <summary>Advances the state machine; each change re-checks, so a chain of changes completes in one call.</summary>
    public void CheckState()
    {
        switch (_offerState)
        {
            case OfferState.Cooldown:
                if (CanLeaveCooldown()) ChangeState(OfferState.Active);
                break;
            case OfferState.Active:
                // Without the _shownOnce test an offer not yet shown would expire at once, because
                // its last shown time is DateTime.MinValue.
                if (_config.timeLimit > 0 && _shownOnce && (Now - _lastShownTime).TotalSeconds >= _config.timeLimit)
                    ChangeState(OfferState.TimeLimitReached);
                break;
            case OfferState.TimeLimitReached:
                ChangeState(OfferState.Cooldown);
                break;
            // A bought offer has no time limit; it leaves this state only through the last claim.
            case OfferState.Purchased:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_offerState), _offerState, null);
        }
    }

    private bool CanLeaveCooldown()
    {
        if (_purchaseCount >= _config.purchaseLimit) return false;
        // A cooldown of -1 makes the offer one-time: after its first return to Cooldown it stays
        // there, whether it was bought or ran out.
        if (_config.purchaseCooldown == -1 && _cooldownCount > 0) return false;
        // A new offer's cooldown starts at DateTime.MinValue, so this wait is already over the
        // first time.
        if ((Now - _cooldownStartTime).TotalSeconds < _config.purchaseCooldown) return false;
        var stage = Stage;
        var s = (stage?.GetCurrentStage() ?? 0) + 1;
        // A negative stage or attempt switches that condition off, and with both off the offer
        // never opens. With stage 3 and attempt 2, it opens on the second attempt at stage 3, or
        // on any attempt from stage 4.
        return (_config.stage >= 0, _config.attempt >= 0) switch
        {
            (true, false) => s >= _config.stage,
            (false, true) => CumulativeAttempts >= _config.attempt,
            (true, true) => s > _config.stage || (s == _config.stage && (stage?.GetAttempt() ?? 0) >= _config.attempt),
            _ => false,
        };
    }

    /// <summary>
    /// Sets the fields that belong to the new state before the state itself, because the closing
    /// CheckState reads both and may call back in here for the next change.
    /// </summary>
    public void ChangeState(OfferState newState)
    {
        switch (newState)
        {
            case OfferState.Cooldown:
                _shownOnce = false;
                _lastCumAttemptCount = 0;
                _cooldownCount++;
                _lastShownTime = DateTime.MinValue;
                break;
            case OfferState.Active:
                break;
            case OfferState.TimeLimitReached:
                // The cooldown runs from the moment the limit ended, not from this check. With a
                // limit of 3600, a cooldown of 7200 and a show at 10:00, a check at 15:00 starts
                // it at 11:00, so it is already over. It must be set here, since the Cooldown step
                // clears the last shown time.
                _cooldownStartTime = _lastShownTime.AddSeconds(_config.timeLimit);
                break;
            case OfferState.Purchased:
                _purchaseCount++;
                _purchaseTime = Now;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(newState), newState, null);
        }
        _offerState = newState;
        _setDirty?.Invoke();
        CheckState();
    }

    public bool IsAvailable()
    {
        CheckState();
        return _offerState is OfferState.Active or OfferState.Purchased;
    }

    /// <summary>
    /// IsAvailable must run first: it can expire the offer and reopen it, which clears _shownOnce.
    /// </summary>
    public bool CanShowButton() => IsAvailable() && _shownOnce;

    /// <summary>
    /// The first show of each active period needs no wait. After it, both the attempt count and the
    /// seconds since the last show must reach their configured intervals.
    /// </summary>
    public bool CanForce()
    {
        if (!IsAvailable()) return false;
        if (!_shownOnce) return true;
        return CumulativeAttempts - _lastCumAttemptCount >= _config.forcePlayInterval
               && (Now - _lastShownTime).TotalSeconds >= _config.forceTimeInterval;
    }

    public void OnForced()
    {
        _shownOnce = true;
        // _shownFirstTime survives cooldowns, so the event goes out once per offer. While the
        // tutorial steps are incomplete the flag stays false, and a later show tries again.
        if (!_shownFirstTime && (SaveLoadManager.GetSavable<TutorialEventData>()?.IsGameStepsComplete() ?? false))
        {
            _shownFirstTime = true;
            EventManager.SendEvent(new OnFirstOpenFeature(_id), true);
        }
        _lastShownTime = Now;
        _lastCumAttemptCount = CumulativeAttempts;
        _setDirty?.Invoke();
    }

    /// <summary>
    /// Grants nothing itself: it only counts the product's rewards as claim one. An offer without
    /// extra days therefore goes straight on to Cooldown.
    /// </summary>
    public void OnBought()
    {
        ChangeState(OfferState.Purchased);
        OnClaimed();
    }

    public void OnClaimed()
    {
        if (_offerState != OfferState.Purchased)
        {
            Log.Error(NotPurchasedMessage);
            throw new InvalidOperationException(NotPurchasedMessage);
        }
        _claimCount++;
        if (_claimCount >= GetTotalRewardCount())
        {
            // Set before the change, because ChangeState checks at once whether the cooldown is
            // over and would otherwise measure from the older start.
            _cooldownStartTime = Now;
            ChangeState(OfferState.Cooldown);
        }
        _setDirty?.Invoke();
    }

    /// <summary>Claims every reward day that has fallen due since the purchase.</summary>
    public bool TryClaim()
    {
        var claimed = false;
        // After the purchase the claim count is 1, which is also the next day to pay. With two
        // extra days and a return three days later, the loop pays day 1 and day 2; the third claim
        // then leaves Purchased and ends it. The state is tested on each pass for that reason.
        while (_offerState == OfferState.Purchased && _claimCount <= (_config.extraRewards?.Count ?? 0) && GetTimeRemainingToDay(_claimCount) <= 0)
        {
            foreach (var reward in GetRewards(_claimCount)) reward.Gain(true, false);
            OnClaimed();
            claimed = true;
        }
        return claimed;
    }
}

/// <summary>All offers' states by offer id, rebuilt from the configured offers at every load.</summary>
public class OffersData : Savable
{
    [JsonInclude] private Dictionary<string, OfferData> _offers = new();

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        Initialize();
    }

    /// <summary>
    /// Saved progress is kept for ids still configured, a new state is made for new ids, and an id
    /// no longer configured is dropped with its history.
    /// </summary>
    public void Initialize()
    {
        var configured = RemoteConfigManager.GetConfig<IAPConfig>()?.Offers ?? new Dictionary<string, OfferConfig>();
        var offers = new Dictionary<string, OfferData>();
        foreach (var (id, config) in configured)
        {
            var offer = _offers.GetValueOrDefault(id) ?? new OfferData();
            offer.Initialize(id, config, SetDirty);
            offers[id] = offer;
        }
        _offers = offers;
    }

    public Dictionary<string, OfferData> GetOffers() => _offers;

    public OfferData? GetOfferData(string id) => _offers.GetValueOrDefault(id);

    /// <summary>
    /// Throws for an unknown id, where GetOfferData returns null.
    /// </summary>
    public string GetOfferIapId(string id) => _offers[id].GetIapId();

    /// <summary>The offer sold under a store product, or null.</summary>
    public OfferData? FindByIapId(string iapId) => _offers.Values.FirstOrDefault(o => o.GetIapId() == iapId);

    /// <summary>
    /// The list is not sorted by priority; the caller chooses. Asking CanForce may advance the
    /// offers' states.
    /// </summary>
    public List<(string id, int priority)> GetForceableOffers() =>
        _offers.Where(e => e.Value.CanForce()).Select(e => (e.Key, e.Value.GetPriority())).ToList();

    public void OnForced(string id)
    {
        if (_offers.TryGetValue(id, out var offer)) offer.OnForced();
        else Log.Error("Offer:" + id + " is not present at OnForced call");
    }

    public bool CanShowButton(string id)
    {
        if (_offers.TryGetValue(id, out var offer)) return offer.CanShowButton();
        Log.Error("Offer:" + id + " is not present at IsOfferAvailable call");
        return false;
    }

    /// <summary>Called by the purchase grant, in the same save as the product's rewards, so a restart after the grant
    /// can never sell a limit-1 offer again. The offer popup's success callback must not call it a second time.</summary>
    public void OnOfferBought(string id)
    {
        // An id that is not configured is ignored without a log entry.
        if (!_offers.TryGetValue(id, out var offer)) return;
        offer.OnBought();
        SetDirty();
    }
}

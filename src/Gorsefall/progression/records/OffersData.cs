// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;

namespace Meta.Offers;

[JsonConverter(typeof(JsonStringEnumConverter<OfferState>))]
public enum OfferState
{
    Cooldown = 0,
    Active = 1,
    TimeLimitReached = 2,
    Purchased = 3,
}

/// <summary>One offer's state machine fields, saved inside the offers record.</summary>
public class OfferData
{
    [JsonInclude] private DateTime _lastShownTime;
    [JsonInclude] private DateTime _purchaseTime;
    [JsonInclude] private int _lastCumAttemptCount;
    [JsonInclude] private bool _shownOnce;
    [JsonInclude] private DateTime _cooldownStartTime = DateTime.MinValue;
    [JsonInclude] private int _purchaseCount;
    [JsonInclude] private bool _shownFirstTime;
    [JsonInclude] private int _cooldownCount;
    [JsonInclude] private bool _allRewardsClaimed;
    [JsonInclude] private OfferState _offerState = OfferState.Cooldown;
    [JsonInclude] private int _claimCount;

    [JsonIgnore] public OfferState State => _offerState;
    [JsonIgnore] public int ClaimCount => _claimCount;
    [JsonIgnore] public int PurchaseCount => _purchaseCount;
}

/// <summary>All offers' states by offer id.</summary>
public class OffersData : Savable
{
    [JsonInclude] private Dictionary<string, OfferData> _offers = new();

    public Dictionary<string, OfferData> GetOffers() => _offers;

    public OfferData? GetOfferData(string id) => _offers.GetValueOrDefault(id);
}

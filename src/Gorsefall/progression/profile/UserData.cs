using System.Text.Json.Serialization;
using CustomUtility;
using ObserverSystem;

namespace Savables;

/// <summary>The player's name, payer and no-ads state, the first top-up mark and the rate-us prompt.</summary>
public class UserData : Savable, IAdvertProfile
{
    [JsonInclude] private string? _userName;
    [JsonInclude] private bool _payer;
    [JsonInclude] private bool _firstTopUpClaimed;
    [JsonInclude] private bool _rated;
    [JsonInclude] private bool _firstRateShown;
    // The misspelt name is the entry name in the save file.
    [JsonInclude] private DateTime _lastRateTine = Clock.Now;
    [JsonIgnore] private int _currentStage;
    [JsonInclude] public bool hasNoAds;
    // Store orders (one entry per cart item) already granted, so a grant repeated by the store is never paid twice.
    [JsonInclude] private HashSet<string> _grantedOrders = new();

    [JsonIgnore] public bool HasNoAds => hasNoAds;

    /// <summary>Picks the name of a new player; the name list of the foundation by default.</summary>
    public static Func<string> RandomNameSource { get; set; } = () => Language.GetRandomGenericName();

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        _currentStage = SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;
        if (string.IsNullOrEmpty(_userName)) ChangeName(RandomNameSource());
        // Opponent names leave out the player's own, as it stands at each draw.
        Language.OwnUserName = () => _userName;
    }

    public string? GetUsername() => _userName;

    public void ChangeName(string newName)
    {
        _userName = newName;
        Bus.Notify(ObserverEvent.Meta.OnNameChanged, newName);
        SetDirty();
    }

    public bool IsPayer() => _payer;

    public void SetAsPayer()
    {
        if (_payer) return;
        _payer = true;
        SetDirty();
    }

    public bool IsFirstTopUpClaimed() => _firstTopUpClaimed;

    public void FirstTopUpClaimed()
    {
        if (_firstTopUpClaimed) return;
        _firstTopUpClaimed = true;
        SetDirty();
    }

    public bool IsOrderGranted(string grantId) => _grantedOrders.Contains(grantId);

    public void MarkOrderGranted(string grantId)
    {
        if (_grantedOrders.Add(grantId)) SetDirty();
    }

    public void SetHasNoAds(bool value)
    {
        hasNoAds = value;
        SetDirty();
    }

    public bool CanShowRateUs()
    {
        if (_rated) return false;
        var s = SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;
        if (_currentStage >= s) return false;
        _currentStage = s;
        if (!_firstRateShown) return s > 2;
        return Clock.Now - _lastRateTine >= TimeSpan.FromHours(24);
    }

    public void OnRateUsShown()
    {
        _firstRateShown = true;
        _lastRateTine = Clock.Now;
        SetDirty();
    }

    public void OnRated()
    {
        _rated = true;
        SetDirty();
    }
}

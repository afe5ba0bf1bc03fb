using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;
using RemoteSettings;

/// <summary>One rewarded placement's attempts and the clock that refills them.</summary>
public class RewardedAdData
{
    [JsonInclude] private int _availableAttemptCount;
    [JsonInclude] private DateTime _lastUpdateTime = AdClock.Now;
    [JsonIgnore] private string? _id;

    [JsonIgnore] public int AvailableAttemptCount => _availableAttemptCount;
    [JsonIgnore] public DateTime LastUpdateTime => _lastUpdateTime;
    [JsonIgnore] public string? Id => _id;

    [JsonIgnore]
    public RewardedAdConfig? Config => _id == null ? null : RemoteConfigManager.GetConfig<AdConfig>()?.RewardedAds.GetValueOrDefault(_id);

    public void Initialize(string id, bool firstTime)
    {
        _id = id;
        var config = Config;
        if (config == null) return;
        _availableAttemptCount = firstTime ? config.initialAttempt : Math.Min(_availableAttemptCount, config.maxAttempt);
    }

    /// <summary>
    /// Unlimited placements are always ready; others refill one attempt per whole cooldown passed, each refill
    /// moving the clock to now. A placement whose configuration a remote update removed is not ready.
    /// </summary>
    public bool IsReady()
    {
        var config = Config;
        if (config == null)
        {
            Log.Error("RewardedAdData config is null. Rewarded id: " + _id);
            return false;
        }
        if (config.maxAttempt == 0) return true;
        if (_availableAttemptCount < config.maxAttempt)
        {
            var now = AdClock.Now;
            var elapsed = now - _lastUpdateTime;
            var cooldown = TimeSpan.FromSeconds(config.attempRefreshCooldown);
            while (elapsed > cooldown)
            {
                elapsed -= cooldown;
                _availableAttemptCount++;
                _lastUpdateTime = now;
                if (_availableAttemptCount >= config.maxAttempt) break;
            }
        }
        return _availableAttemptCount > 0;
    }

    public TimeSpan GetRemainingTime()
    {
        var config = Config;
        if (config == null) return TimeSpan.Zero;
        var left = TimeSpan.FromSeconds(config.attempRefreshCooldown) - (AdClock.Now - _lastUpdateTime);
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    public void OnShown()
    {
        var config = Config;
        if (config == null || config.maxAttempt == 0) return;
        if (_availableAttemptCount == config.maxAttempt) _lastUpdateTime = AdClock.Now;
        _availableAttemptCount--;
    }

    /// <summary>The attempt of an ad that never displayed comes back (a full placement's clock no longer matters).</summary>
    public void OnFailedToShow()
    {
        var config = Config;
        if (config == null || config.maxAttempt == 0) return;
        _availableAttemptCount = Math.Min(_availableAttemptCount + 1, config.maxAttempt);
    }
}

using Gorsefall.Engine.Storage;
using ObserverSystem;

namespace Gameplay;

/// <summary>
/// The application services the single run uses. Level reports go to the analytics layer; the advert and sound
/// services plug in through the hooks (no advert is ever ready and sounds go out on the bus until they do).
/// </summary>
public sealed class RunPlatform : IRunPlatform
{
    public Func<string, bool> CanShowRewardedHook { get; init; } = _ => false;

    public Func<string, bool> TryShowInterstitialHook { get; init; } = _ => false;

    public Action TryStartInterstitialTimersHook { get; init; } = () => { };

    /// <summary>Plays a sound on a named source; by default the sound id is published for the sound manager.</summary>
    public Action<string, string> PlaySoundHook { get; init; } =
        (id, _) => ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, id);

    public Action<string> ChangeMusicHook { get; init; } = _ => { };

    public void ReportLevelEnd(int endCondition, int progressPercent, int reviveCount) =>
        EventManager.OnLevelEnd((EventManager.EndCondition)endCondition, progressPercent, reviveCount);

    public bool CanShowRewarded(string placement) => CanShowRewardedHook(placement);

    public bool TryShowInterstitial(string placement) => TryShowInterstitialHook(placement);

    public void TryStartInterstitialTimers() => TryStartInterstitialTimersHook();

    public void PlaySound(string soundId, string sourceId) => PlaySoundHook(soundId, sourceId);

    public void ChangeMusic(string musicId) => ChangeMusicHook(musicId);

    public void LogError(string message) => Log.Error(message);

    public void LogDebug(string message) => Log.Debug(message);
}

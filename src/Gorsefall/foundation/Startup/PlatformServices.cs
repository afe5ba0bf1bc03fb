using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Services.Ads;

namespace CustomUtility;

/// <summary>
/// The outside services of this build, made once per run of the engine: the local ad network (played in the
/// window, or answering from the scripted outcome of "--ads" and in headless runs). The start-up chain starts
/// them; the managers reach them here.
/// </summary>
public static class PlatformServices
{
    private static IAdNetwork? _ads;
    private static bool _hooked;

    public static IAdNetwork Ads
    {
        get
        {
            Hook();
            return _ads ??= CreateAds();
        }
        set
        {
            Hook();
            _ads = value;
        }
    }

    /// <summary>The local network: its ads play as long as the ad configuration says.</summary>
    public static LocalAdNetwork CreateAds() => new()
    {
        Scripted = GameHost.Current?.Options.AdOutcome,
        Length = kind =>
        {
            var config = RemoteConfigManager.GetConfig<AdConfig>() ?? new AdConfig();
            return kind == AdKind.Rewarded ? config.RewardedAdSeconds : config.InterstitialAdSeconds;
        },
    };

    private static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        // Every run of the engine (each test host) starts with a network of its own.
        GameHost.EngineReset += () => _ads = null;
    }
}

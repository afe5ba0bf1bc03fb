using Analytics;
using Gorsefall.Engine.Hosting;

namespace CustomUtility;

/// <summary>Activates the product analytics service once, before the first scene loads.</summary>
public static class AppMetricaActivator
{
    public const int SessionTimeoutSeconds = 300;

    private static bool _activated;
    private static bool _hooked;

    /// <summary>The activation settings: an existing save means an older version was played, so this counts as an update.</summary>
    public static ProductAnalyticsConfig Configuration() =>
        new(PlatformSettings.ProductAnalyticsApiKey, Logs: true, LocationTracking: false, SessionTimeoutSeconds, FirstActivationAsUpdate: Savable.HasSave());

    public static void Activate()
    {
        if (!_hooked)
        {
            _hooked = true;
            // Each run of the engine has its own data folder; its reports go there.
            GameHost.EngineReset += () =>
            {
                if (!_activated) return;
                _activated = false;
                AnalyticsServices.Reset();
            };
        }
        if (_activated) return;
        _activated = true;
        var sink = AnalyticsServices.UseJsonLines(Gorsefall.Engine.Storage.DataFolder.Path);
        sink.Activate(Configuration());
    }

    public static bool IsFirstLaunch() => !Savable.HasSave();
}

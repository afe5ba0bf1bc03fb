/*
 * Reports ad revenue to the social service in two ways: an app event for each accepted impression,
 * and a summed purchase once the buffer is full. EventManager.OnAdImpression calls SendAdEvent,
 * which sends, buffers, and then either empties the buffer or logs its progress. Impressions
 * refused by the opening checks are neither sent nor counted.
 */
using System.Text.Json.Serialization;
using Analytics;
using CustomUtility;
using Gorsefall.Engine.Storage;

namespace Savables;

/// <summary>Batches ad revenue for the social service: one purchase event per 15 impressions. The buffer is
/// saved, so a restart keeps the count.</summary>
public class FacebookEventManager : Savable
{
    public const int FbPurchaseEventsBufferSize = 15;

    [JsonInclude] private List<FBPurchaseEvent> _fbPurchaseEvents = new();

    [JsonIgnore] public IReadOnlyList<FBPurchaseEvent> PurchaseEvents => _fbPurchaseEvents;

    /// <summary>
    /// Uses "at least" rather than "exactly", so a loaded buffer that is already longer still goes
    /// out at the next impression.
    /// </summary>
    public bool IsBufferFull() => _fbPurchaseEvents.Count >= FbPurchaseEventsBufferSize;

    public void SendAdEvent(AdImpression impression)
    {
        var social = AnalyticsServices.Social;
        if (social == null || !social.IsInitialized) return;
        if (string.Equals(impression.AdFormat, "BANNER", StringComparison.OrdinalIgnoreCase)
            || string.Equals(impression.AdFormat, "LEADER", StringComparison.OrdinalIgnoreCase)) return;

        // The floor of 0.01 applies to the app event alone. An impression of 0.002 is reported as
        // 0.01 but buffered as 0.002, so the purchase sums real revenue.
        var value = Math.Max(impression.Revenue, 0.01);
        social.LogAppEvent("ad_revenue_max", (float)value,
        [
            new("value", value),
            new("fb_num_items", 1),
            new("fb_currency", "USD"),
            new("fb_content_type", impression.AdFormat),
            new("fb_content_id", impression.NetworkName),
        ]);
        Log.Info($"[Facebook] ad_revenue_max format: {impression.AdFormat} value: {value} revenue: {impression.Revenue} currency: USD network: {impression.NetworkName}");

        _fbPurchaseEvents.Add(new FBPurchaseEvent { revenue = impression.Revenue });
        if (IsBufferFull())
        {
            // Summed as double and narrowed to float once, which keeps rounding small. Sum and
            // count must be taken before Clear.
            var sum = (float)_fbPurchaseEvents.Sum(e => e.revenue);
            var count = _fbPurchaseEvents.Count;
            social.LogPurchase(sum, "USD",
            [
                new("fb_num_items", count),
                new("fb_currency", "USD"),
                new("fb_content_type", "ad_revenue"),
            ]);
            Log.Info($"[Facebook] purchase format: {impression.AdFormat} count: {count} sum: {sum} currency: USD content type: ad_revenue");
            _fbPurchaseEvents.Clear();
        }
        else
        {
            Log.Info($"[Facebook] collected {_fbPurchaseEvents.Count}/{FbPurchaseEventsBufferSize} impressions");
        }
        // Reached after both branches, since the buffer has changed whether it grew or was
        // emptied.
        SetDirty();
    }
}

public class FBPurchaseEvent
{
    public double revenue;
}

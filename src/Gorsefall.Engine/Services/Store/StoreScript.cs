using System.Text.Json;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Services.Store;

/// <summary>How a scripted store answers one purchase.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ScriptedOutcome>))]
public enum ScriptedOutcome
{
    Bought,
    Declined,
    /// <summary>Waits for approval until <see cref="LocalStore.ApproveDeferred"/>.</summary>
    Deferred,
    /// <summary>Waits for approval, which comes on the store's next tick.</summary>
    DeferredThenApproved,
    Unavailable,
    Disconnected,
    /// <summary>Bought, with <see cref="StoreScript.ExtraItem"/> in the same cart.</summary>
    TwoItemCart,
}

/// <summary>
/// The answers of a store without a buyer (headless runs and tests), one per purchase in order; once they run out
/// every purchase is declined, so nothing is ever bought unasked. Headless runs read it from "store_script.json"
/// in the data folder.
/// </summary>
public sealed class StoreScript
{
    public const string FileName = "store_script.json";

    public List<ScriptedOutcome> Outcomes { get; set; } = new();

    /// <summary>The second product of a two-item cart.</summary>
    public string ExtraItem { get; set; } = "";

    /// <summary>Products the scene buys by itself once the store is ready, standing in for the buyer's presses.</summary>
    public List<string> Purchases { get; set; } = new();

    /// <summary>Confirmations are never completed: the order stays pending, as when the game dies before confirming.
    /// Each held confirmation is announced on standard output.</summary>
    public bool HoldConfirmations { get; set; }

    private int _next;

    public ScriptedOutcome Next() => _next < Outcomes.Count ? Outcomes[_next++] : ScriptedOutcome.Declined;

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The data folder's script, or an empty one (every purchase declined).</summary>
    public static StoreScript FromDataFolder()
    {
        var path = DataFolder.Combine(FileName);
        if (!File.Exists(path)) return new StoreScript();
        try
        {
            return JsonSerializer.Deserialize<StoreScript>(File.ReadAllText(path), Options) ?? new StoreScript();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error("[LocalStore] " + FileName + " unreadable: " + e.Message);
            return new StoreScript();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this);
}

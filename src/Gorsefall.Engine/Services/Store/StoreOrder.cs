using System.Text.Json.Serialization;

namespace Gorsefall.Engine.Services.Store;

[JsonConverter(typeof(JsonStringEnumConverter<OrderState>))]
public enum OrderState
{
    /// <summary>Paid, waiting for the game to grant it and confirm.</summary>
    Pending = 0,
    /// <summary>Waiting for someone's approval before it is paid.</summary>
    Deferred = 1,
    /// <summary>Granted and confirmed by the game: complete.</summary>
    Confirmed = 2,
}

/// <summary>One order: its id, the products in its cart and where it stands.</summary>
public sealed class StoreOrder
{
    public string Id { get; init; } = "";
    public List<string> Cart { get; init; } = new();
    public OrderState State { get; set; }
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    UserCancelled,
    ProductUnavailable,
    StoreDisconnected,
    DuplicateTransaction,
}

/// <summary>A purchase that failed: the product asked for and why.</summary>
public sealed record FailedOrder(string ProductId, PurchaseFailureReason Reason, string Message);

using System.Text.Json.Serialization;

namespace Gorsefall.Engine.Services.Store;

/// <summary>The store's product kinds; their values are the ones a catalogue passes on unchanged.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ProductKind>))]
public enum ProductKind
{
    Consumable = 0,
    NonConsumable = 1,
    Unknown = 3,
}

/// <summary>What the game asks the store to sell: an id and its kind.</summary>
public sealed record ProductDefinition(string Id, ProductKind Kind);

/// <summary>A product's shop texts: the localized price text, the currency code and the price itself.</summary>
public sealed record ProductMetadata(string Title, string LocalizedPriceString, string IsoCurrencyCode, decimal LocalizedPrice);

/// <summary>A product the store sells, with its metadata.</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, ProductMetadata Metadata, bool AvailableToPurchase);

/// <summary>The store's retry rule for connecting and fetching: give up after <paramref name="Limit"/> attempts.</summary>
public sealed record TimeLimitRetryPolicy(int Limit);

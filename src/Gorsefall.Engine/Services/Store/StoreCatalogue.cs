/*
 * Reads a store catalogue from JSON and checks it product by product, so a catalogue that Parse
 * returns has non-blank ids without repeats, a price text and currency for each product, and
 * prices of zero or more.
 */
using System.Text.Json;

namespace Gorsefall.Engine.Services.Store;

/// <summary>The local store's catalogue: what it sells, of which kind, at which localized price.</summary>
public sealed class StoreCatalogue
{
    /// <summary>
    /// Field names are matched case-sensitively with the JSON property names. One left out keeps
    /// its initial value: available stays true, while an empty id, priceText or currency then fails
    /// Parse.
    /// </summary>
    public sealed class Entry
    {
        public string id = "";
        public ProductKind kind;
        public string title = "";
        public string priceText = "";
        public string currency = "";
        public decimal price;
        public bool available = true;
    }

    public List<Entry> products = new();

    public Entry? Find(string id) => products.Find(p => p.id == id);

    /// <summary>Reads a catalogue document; a product without an id, price text or currency is an error naming it.</summary>
    public static StoreCatalogue Parse(string json, string source)
    {
        // Without IncludeFields the serializer would skip these public fields and leave products
        // empty. The JSON text null deserializes to null and ends in the exception.
        var catalogue = JsonSerializer.Deserialize<StoreCatalogue>(json, new JsonSerializerOptions { IncludeFields = true })
                        ?? throw new InvalidDataException(source + ": empty store catalogue");
        for (var i = 0; i < catalogue.products.Count; i++)
        {
            var p = catalogue.products[i];
            if (string.IsNullOrWhiteSpace(p.id)) throw new InvalidDataException($"{source}: products[{i}].id is empty");
            if (string.IsNullOrWhiteSpace(p.priceText)) throw new InvalidDataException($"{source}: products[{i}] ({p.id}).priceText is empty");
            if (string.IsNullOrWhiteSpace(p.currency)) throw new InvalidDataException($"{source}: products[{i}] ({p.id}).currency is empty");
            if (p.price < 0) throw new InvalidDataException($"{source}: products[{i}] ({p.id}).price is negative");
            // FindIndex gives the first product with this id, so a repeat finds an earlier index:
            // ids a, b, a fail at i = 2, where it returns 0.
            if (catalogue.products.FindIndex(o => o.id == p.id) != i) throw new InvalidDataException($"{source}: products[{i}].id '{p.id}' repeats");
        }
        return catalogue;
    }
}

/*
 * Maps an offer id to two template names, which are turned into node factories through Templates
 * when they are read.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace UI;

public class OfferReference
{
    public string buttonTemplate = "";
    public string popupTemplate = "";

    /// <summary>
    /// Looked up on every read and kept out of the JSON, so the table can load before the offer
    /// screens register their templates.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> ButtonTemplate => Templates.Get(buttonTemplate);
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> PopupTemplate => Templates.Get(popupTemplate);
}

/// <summary>Per offer id, the templates of its menu button and its popup (registered by the offer screens).</summary>
public sealed class OfferReferences : ReferenceTable<OfferReferences>
{
    public SerializedDictionary<string, OfferReference> references = new();

    /// <summary>
    /// An unknown id is logged and then thrown, so callers never receive null.
    /// </summary>
    public OfferReference GetOfferReference(string id)
    {
        if (references.TryGetValue(id, out var r)) return r;
        var message = "No OfferReference found of ID:" + id;
        Log.Error(message);
        throw new KeyNotFoundException(message);
    }
}

/*
 * Parses the stored colour strings once and builds panel and button looks from the result on
 * demand. UIReferences calls Resolve at the end of its own load, and this must come before any
 * colour or look is read, because the indexer searches the parsed colours and not the stored
 * strings. A table with a bad or missing colour is rejected at that point, not when a screen first
 * draws.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The one visual language of every screen: a named palette, the panel and button looks built from it, and the
/// four text sizes (body text never below 28 reference pixels).
/// </summary>
public sealed class UiStyle
{
    public SerializedDictionary<string, string> colors = new();
    public float titleSize = 56;
    public float headingSize = 44;
    public float bodySize = 34;
    public float smallSize = 28;
    public int panelRadius = 36;
    public int buttonRadius = 30;

    /// <summary>
    /// Parsed form of colors, filled by Resolve; names match by exact case.
    /// </summary>
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>The smallest size any label of the game may use.</summary>
    public const float MinimumTextSize = 28;

    internal void Resolve(string table)
    {
        if (smallSize < MinimumTextSize) throw new ResourceException($"{table}: style.smallSize is below {MinimumTextSize}");
        // Emptied first so that a name dropped from the table does not survive a second Resolve.
        _colors.Clear();
        foreach (var (name, hex) in colors)
        {
            if (!Color.TryParse(hex, out var c)) throw new ResourceException($"{table}: style colour '{name}' is not a colour: '{hex}'");
            _colors[name] = c;
        }
        // Runs after parsing, so extra names are allowed but none of the required ones may be
        // absent.
        foreach (var required in RequiredColors)
            if (!_colors.ContainsKey(required)) throw new ResourceException($"{table}: style colour '{required}' is missing");
    }

    /// <summary>
    /// Holds each name the properties below read, including those Button puts together; a new look
    /// needs its names added here.
    /// </summary>
    internal static readonly string[] RequiredColors =
    [
        "panelTop", "panelBottom", "panelBorder", "insetTop", "insetBottom", "insetBorder", "headerTop", "headerBottom",
        "text", "textDim", "accent", "dim", "goldTop", "goldBottom", "goldBorder", "goldText", "greenTop", "greenBottom",
        "greenBorder", "blueTop", "blueBottom", "blueBorder", "redTop", "redBottom", "redBorder", "toastTop", "toastBottom",
        "toastBorder", "shadow",
    ];

    public Color this[string name] => _colors.TryGetValue(name, out var c) ? c
        : throw new KeyNotFoundException($"No style colour named '{name}'");

    [System.Text.Json.Serialization.JsonIgnore]
    public Color Text => this["text"];
    [System.Text.Json.Serialization.JsonIgnore]
    public Color TextDim => this["textDim"];
    [System.Text.Json.Serialization.JsonIgnore]
    public Color Accent => this["accent"];

    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Panel => new(this["panelTop"], this["panelBottom"], this["panelBorder"], Text, panelRadius, 5);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Inset => new(this["insetTop"], this["insetBottom"], this["insetBorder"], Text, 22, 3, false);
    /// <summary>
    /// Shares the panel's border colour, so there is no headerBorder entry.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Header => new(this["headerTop"], this["headerBottom"], this["panelBorder"], Accent, 28, 4, false);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Toast => new(this["toastTop"], this["toastBottom"], this["toastBorder"], Text, 40, 4);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Gold => Button("gold", this["goldText"]);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Green => Button("green", Text);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Blue => Button("blue", Text);
    [System.Text.Json.Serialization.JsonIgnore]
    public PanelStyle Red => Button("red", Text);

    /// <summary>
    /// Joins the prefix with Top, Bottom and Border: "gold" reads goldTop, goldBottom and
    /// goldBorder. Renaming a palette entry therefore breaks a button without a compile error.
    /// </summary>
    private PanelStyle Button(string name, Color text) =>
        new(this[name + "Top"], this[name + "Bottom"], this[name + "Border"], text, buttonRadius, 5);
}

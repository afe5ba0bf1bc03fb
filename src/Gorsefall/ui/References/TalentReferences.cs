/*
 * Looks up a talent's icon, title or description by type. OnLoaded turns the stored icon names
 * into sprites as the table loads, so it has to run before GetIcon gives a usable result.
 */
using Gameplay;
using Gorsefall.Engine.Graphics;

namespace UI;

public class TalentReference
{
    public string title = "";
    public string description = "";
    public string icon = "";
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite Icon { get; internal set; } = null!;
}

/// <summary>Title, description and icon of each talent.</summary>
public sealed class TalentReferences : ReferenceTable<TalentReferences>
{
    public SerializedDictionary<TalentType, TalentReference> dict = new();

    protected override void OnLoaded()
    {
        foreach (var (type, r) in dict) r.Icon = ParseSprite(r.icon, $"dict.{type}.icon");
    }

    /// <summary>
    /// GetIcon, GetDesc and GetTitle share this look-up, so a talent without an entry fails with
    /// its name.
    /// </summary>
    private TalentReference Entry(TalentType type) =>
        dict.TryGetValue(type, out var r) ? r : throw new KeyNotFoundException($"No talent reference for {type}");

    public Sprite GetIcon(TalentType type) => Entry(type).Icon;
    public string GetDesc(TalentType type) => Entry(type).description;
    public string GetTitle(TalentType type) => Entry(type).title;
}

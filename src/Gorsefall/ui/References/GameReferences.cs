using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>The battlefield card view templates (a plain card and a champion), named in data and registered by the battle screens.</summary>
public sealed class GameReferences : ReferenceTable<GameReferences>
{
    public string unitVisualTemplate = "";
    public string championUnitVisualTemplate = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> UnitVisualTemplate => Templates.Get(unitVisualTemplate);
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> ChampionUnitVisualTemplate => Templates.Get(championUnitVisualTemplate);
}

/*
 * Holds league looks and position badges as text and resolves them to sprites and colours after
 * loading. League data is resolved in place on each LeagueInfo, while badges go to a separate
 * array.
 */
using Gorsefall.Engine.Graphics;

namespace UI;

public class LeagueInfo
{
    public string name = "";
    public string icon = "";
    public string color = "";
    /// <summary>
    /// Null until OnLoaded fills it, so read it from a table obtained through Instance.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite Icon { get; internal set; } = null!;
    [System.Text.Json.Serialization.JsonIgnore]
    public Color Color { get; internal set; }
}

/// <summary>League names and icons by league index, and the table position badges.</summary>
public sealed class PvpReferences : ReferenceTable<PvpReferences>
{
    public List<LeagueInfo> leagueInfos = new();
    public string[] positionSprites = [];
    private Sprite[] _positions = [];

    protected override void OnLoaded()
    {
        for (int i = 0; i < leagueInfos.Count; i++)
        {
            leagueInfos[i].Icon = ParseSprite(leagueInfos[i].icon, $"leagueInfos[{i}].icon");
            leagueInfos[i].Color = ParseColor(leagueInfos[i].color, $"leagueInfos[{i}].color");
        }
        _positions = ParseSprites(positionSprites, nameof(positionSprites));
    }

    /// <summary>
    /// League lookups are not clamped: an index outside 0 to Count - 1 throws.
    /// </summary>
    public Sprite GetLeagueIcon(int league) => leagueInfos[league].Icon;
    public string GetLeagueName(int league) => leagueInfos[league].name;
    public Color GetLeagueColor(int league) => leagueInfos[league].Color;
    /// <summary>
    /// Positions are zero-based and clamped: with three badges, position 7 gives the one at index
    /// 2.
    /// </summary>
    public Sprite GetPositionSprite(int position) => Clamped(_positions, position);
}

using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Meta;

namespace UI;

/// <summary>One balance's tile look and texts.</summary>
public class RewardItemReference
{
    public string icon = "";
    public string bg = "";
    public string title = "";
    public string description = "";
    /// <summary>Tint of the glyph icon; white when empty.</summary>
    public string iconColor = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite Icon { get; internal set; } = null!;
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite Bg { get; internal set; } = null!;
    [System.Text.Json.Serialization.JsonIgnore]
    public Color IconColor { get; internal set; } = Color.White;
}

/// <summary>The reward tile templates and, per balance, the tile's icon, background, title and description.</summary>
public sealed class RewardItemReferences : ReferenceTable<RewardItemReferences>
{
    public string rewardItemTemplate = "";
    public string championRewardItemTemplate = "";
    public string randomChampionRewardItemTemplate = "";
    public SerializedDictionary<BalanceType, RewardItemReference> references = new();

    protected override void OnLoaded()
    {
        foreach (var (type, r) in references)
        {
            r.Icon = ParseSprite(r.icon, $"references.{type}.icon");
            r.Bg = ParseSprite(r.bg, $"references.{type}.bg");
            r.IconColor = string.IsNullOrEmpty(r.iconColor) ? Color.White : ParseColor(r.iconColor, $"references.{type}.iconColor");
        }
        if (!references.ContainsKey(BalanceType.Gold))
            throw new Gorsefall.Engine.Storage.ResourceException($"{Path}: the Gold entry is missing (champion copies use it)");
    }

    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> RewardItemTemplate => Templates.Get(rewardItemTemplate);
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> ChampionRewardItemTemplate => Templates.Get(championRewardItemTemplate);
    [System.Text.Json.Serialization.JsonIgnore]
    public Func<Node> RandomChampionRewardItemTemplate => Templates.Get(randomChampionRewardItemTemplate);

    /// <summary>The entry of a balance; champion copy balances use the entry of Gold.</summary>
    public RewardItemReference GetReference(BalanceType type)
    {
        if (type.ToString().Contains("Champ", StringComparison.Ordinal)) return references[BalanceType.Gold];
        return references.TryGetValue(type, out var r) ? r
            : throw new KeyNotFoundException($"No reward item reference for {type}");
    }

    /// <summary>The tile template a reward shows with: champion copies the champion tile, random champions their own.</summary>
    public static Func<Node> GetRewardItemTemplate(Reward reward) => reward.GetRewardItemKind() switch
    {
        RewardItemKind.Champion => Instance.ChampionRewardItemTemplate,
        RewardItemKind.RandomChampion => Instance.RandomChampionRewardItemTemplate,
        _ => Instance.RewardItemTemplate,
    };
}

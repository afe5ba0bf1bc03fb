using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>Level by level, what a hero earns, with a bar filled up to the level reached.</summary>
public class LevelRewardsPopup : CustomPopup
{
    public Node? levelRewardParent;
    public Func<Node>? levelRewardItemTemplate;
    public Image? barTop, barBot;
    public Sprite? barDefaultSprite, barFilledSprite;

    private readonly List<LevelRewardItem> _rows = new();

    public IReadOnlyList<LevelRewardItem> Rows => _rows;

    /// <summary>The fill of the row of <paramref name="level"/>: full below the level reached, half on it, empty above.</summary>
    public static float FillOf(int level, int heroLevel, int maxLevel)
    {
        var next = level + 1;
        if (heroLevel < maxLevel && next >= heroLevel) return next == heroLevel ? 0.5f : 0f;
        return 1f;
    }

    public void Initialize(string id)
    {
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        var max = heroes.GetHeroMaxLevel(id);
        var lvl = heroes.GetHeroLevel(id);
        if (levelRewardItemTemplate != null && levelRewardParent != null)
            for (var level = 0; level < max; level++)
            {
                var row = Node.Instantiate<LevelRewardItem>(levelRewardItemTemplate, levelRewardParent);
                row.Initialize(id, level, FillOf(level, lvl, max));
                _rows.Add(row);
            }
        if (barTop != null)
        {
            barTop.Sprite = lvl < 1 ? barDefaultSprite : barFilledSprite;
            barTop.Node.SetAsLastSibling();
        }
        if (barBot != null)
        {
            barBot.Sprite = lvl < max ? barDefaultSprite : barFilledSprite;
            barBot.Node.SetAsLastSibling();
        }
    }
}

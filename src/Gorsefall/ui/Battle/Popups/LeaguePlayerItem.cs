using System.Globalization;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI;

/// <summary>One row of the league table: place, hero, name, wins, the reward chest and the promotion or demotion arrow.</summary>
public sealed class LeaguePlayerItem : Behaviour
{
    public Sprite? bgSprite, bgSelfSprite, bgRankDownSprite;
    public Label? nameTmp, positionTmp, winsTmp, heroTmp;
    public Image? bgImage, positionImage;
    public Node? chestGo, rankUpGo, rankDownGo;

    /// <summary>The medal colours of places 1-3.</summary>
    public Color[] medalColors = [];

    public PvpPlayerInfo? Info { get; private set; }

    public void Initialize(PvpPlayerInfo playerInfo, bool selfUI)
    {
        Info = playerInfo;
        var place = playerInfo.index;
        if (positionTmp != null) positionTmp.Text = (place + 1).ToString(CultureInfo.InvariantCulture);
        if (positionImage != null)
        {
            positionImage.Node.SetActive(place < medalColors.Length);
            if (place < medalColors.Length) positionImage.Color = medalColors[place];
        }
        if (nameTmp != null) nameTmp.Text = playerInfo.name ?? "";
        if (heroTmp != null) heroTmp.Text = playerInfo.heroType.ToString();
        if (winsTmp != null) winsTmp.Text = playerInfo.WinCount.ToString(CultureInfo.InvariantCulture);
        if (bgImage != null)
            bgImage.Sprite = playerInfo.isSelf ? bgSelfSprite : playerInfo.rankChange < 0 ? bgRankDownSprite ?? bgSprite : bgSprite;
        var league = SaveLoadManager.GetSavable<LeagueData>();
        chestGo?.SetActive(league?.GetRankRewards(place) != null);
        rankUpGo?.SetActive(playerInfo.rankChange > 0);
        rankDownGo?.SetActive(playerInfo.rankChange < 0);
    }
}

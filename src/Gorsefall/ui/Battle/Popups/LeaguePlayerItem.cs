using System.Globalization;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gameplay.Heroes;
using Savables;

namespace UI;

/// <summary>One row of the league table: place, hero, name, wins, the reward chest and the promotion or demotion arrow.</summary>
public sealed class LeaguePlayerItem : Behaviour
{
    public Sprite? bgSprite, bgSelfSprite, bgRankDownSprite;
    public Label? nameTmp, positionTmp, winsTmp, heroTmp;
    public Image? bgImage, positionImage;
    public Node? chestGo, rankUpGo, rankDownGo;
    /// <summary>The badge of the league the row moves to, beside its arrow.</summary>
    public Image? rankImage;

    /// <summary>Where the row's hero stands, and the figure's scale there.</summary>
    public Node? skeletonGraphicParent;
    public float figureScale = 0.42f;

    /// <summary>The medal colours of places 1-3.</summary>
    public Color[] medalColors = [];

    public const string SelfMark = "<color=green>(YOU) </color>";

    private Node? _skeletonGraphic;

    public PvpPlayerInfo? Info { get; private set; }

    /// <summary>The hero the row's figure shows, once drawn.</summary>
    public HeroType? PictureHero { get; private set; }

    /// <summary>The player's own row shows the hero the player plays, the others their drawn hero.</summary>
    public static HeroType HeroOf(PvpPlayerInfo info) =>
        info.isSelf && SaveLoadManager.GetSavable<HeroData>() is { } heroes ? HeroData.GetHeroType(heroes.GetSelectedHeroId()) : info.heroType;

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
        if (nameTmp != null) nameTmp.Text = (playerInfo.isSelf ? SelfMark : "") + (playerInfo.name ?? "");
        var hero = HeroOf(playerInfo);
        if (heroTmp != null) heroTmp.Text = hero.ToString();
        ShowHero(hero);
        if (winsTmp != null) winsTmp.Text = CustomUtility.Language.FormatNumber(playerInfo.WinCount, 2, true);
        // The pinned own row keeps the look its template gave it.
        if (bgImage != null && !selfUI)
            bgImage.Sprite = playerInfo.isSelf ? bgSelfSprite : playerInfo.rankChange < 0 ? bgRankDownSprite ?? bgSprite : bgSprite;
        var league = SaveLoadManager.GetSavable<LeagueData>();
        chestGo?.SetActive(league?.GetRankRewards(place) != null);
        rankUpGo?.SetActive(playerInfo.rankChange > 0);
        rankDownGo?.SetActive(playerInfo.rankChange < 0);
        if (rankImage != null && league != null)
        {
            var target = league.GetCurrentLeague() + Math.Sign(playerInfo.rankChange);
            var moves = playerInfo.rankChange != 0 && target >= 0 && target < PvpReferences.Instance.leagueInfos.Count;
            rankImage.Node.SetActive(moves);
            if (moves)
            {
                rankImage.Sprite = PvpReferences.Instance.GetLeagueIcon(target);
                rankImage.Color = PvpReferences.Instance.GetLeagueColor(target);
            }
        }
    }

    // The figure follows the row's player: a row re-used for another player after a re-sort shows that player's hero.
    private void ShowHero(HeroType hero)
    {
        if (skeletonGraphicParent == null || PictureHero == hero) return;
        if (_skeletonGraphic != null) Node.Destroy(_skeletonGraphic);
        var node = new Node("Figure", skeletonGraphicParent)
        {
            AnchorMin = new System.Numerics.Vector2(0.5f, 1), AnchorMax = new System.Numerics.Vector2(0.5f, 1), Pivot = new System.Numerics.Vector2(0.5f, 1),
            LocalScale = new System.Numerics.Vector2(figureScale, figureScale),
        };
        var view = node.AddBehaviour<Gameplay.HeroBodyView>();
        view.Build(hero, false);
        if (view.Puppet != null) view.Puppet.UnscaledTime = true;
        _skeletonGraphic = node;
        PictureHero = hero;
    }
}

/*
 * Shows one hero in detail and routes clicks to buying, selecting, levelling up and the level
 * rewards. Initialize stores the hero id and draws the texts and figure that do not depend on
 * progress, then UpdateState redraws the card tiles, buttons, XP and level. UpdateState runs again
 * after a purchase event and after a successful level-up, while a selection refreshes only the
 * buttons and the mark. The helper that creates a card tile is static, and LevelRewardItem uses it
 * for its own rows.
 */
using CustomUtility;
using System.Globalization;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// A hero's details: description, level, XP, the cards it plays with, and the controls to buy, select and level
/// it up and to see its level rewards. The cards listed describe themselves for this hero while it is open.
/// </summary>
public class HeroPopup : CustomPopup
{
    public PopupTemplate? cardEnhancedPopup, levelRewardsPopup, heroBuyPopup;
    public Node? buyGo, selectGo, levelUpGo;
    public TutorialReference? tutorialReference;
    public Label? descTmp, nameTmp, levelTmp, xpTmp, gemCostTmp;
    public Node? commonCardsParent, heroCardsParent, visualParent;
    public Image? xpSlider;
    public Node? selectedGo, gemCostGo, bottomGo;
    public Func<Node>? unitInfoTemplate;
    public float figureScale = 1f;

    private readonly List<UnitInfoMeta> _units = new();
    private string _heroId = "";

    public IReadOnlyList<UnitInfoMeta> Units => _units;

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    protected override void OnEnable() => UiBus.Subscribe<string>(ObserverEvent.Hero.OnBought, OnHeroBought);

    protected override void OnDisable() => UiBus.Unsubscribe<string>(ObserverEvent.Hero.OnBought, OnHeroBought);

    /// <summary>
    /// The id is ignored: a purchase of any hero redraws the one shown, from the saved data.
    /// </summary>
    private void OnHeroBought(string id) => UpdateState();

    public string GetHeroId() => _heroId;

    public HeroType GetHeroType() => HeroData.GetHeroType(GetHeroId());

    public void Initialize(string heroId)
    {
        _heroId = heroId;
        if (descTmp != null) descTmp.Text = UIReferences.GetColorParsedString(Heroes.GetHeroDescription(heroId));
        if (nameTmp != null) nameTmp.Text = Heroes.GetHeroName(heroId);
        if (visualParent != null) HeroFigure.Build(visualParent, heroId, Heroes.GetHeroUIPanelOffset(heroId), figureScale).SetAnimation(0, "idle", true);
        UpdateState();
    }

    public static string FormatWhole(double value) => Language.FormatNumber(value, 2, true);

    public void UpdateState()
    {
        // Purchase events are subscribed in OnEnable, not in Initialize, so this can be reached
        // with no hero set yet.
        if (string.IsNullOrEmpty(_heroId)) return;
        SetUnits();
        UpdateButtons();
        var req = Heroes.GetXpReq(_heroId);
        // XP beyond the requirement is cut off: 130 against 100 counts as 100 and fills the bar
        // exactly.
        var xp = Math.Min(req, Heroes.GetCurrentXp(_heroId));
        var maxed = Heroes.IsHeroMaxLevel(_heroId);
        if (xpTmp != null) xpTmp.Text = maxed ? "MAXED" : FormatWhole(xp) + "/" + FormatWhole(req);
        // A maxed hero gets a full bar whatever its XP, and a requirement of 0 gives an empty bar
        // instead of a division by zero.
        if (xpSlider != null) xpSlider.FillAmount = maxed ? 1 : (float)(req > 0 ? xp / req : 0);
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}", Heroes.GetHeroLevel(_heroId) + 1);
        selectedGo?.SetActive(_heroId == Heroes.GetSelectedHeroId());
    }

    public void SetUnits()
    {
        // The tiles are rebuilt on each update, so the old set has to go first or every refresh
        // would add another one.
        DestroyAndClear(_units);
        if (commonCardsParent != null) CreateUnitInfos(MenuCards.Common(), commonCardsParent, false);
        if (heroCardsParent != null) CreateUnitInfos(Heroes.GetAvailableUnits(_heroId), heroCardsParent, false);
    }

    public void CreateUnitInfos(IEnumerable<IUnitSettingDefinition> settings, Node parent, bool isLocked)
    {
        foreach (var setting in settings)
        {
            var tile = CreateUnitInfo(unitInfoTemplate ?? UnitTileTemplate, parent);
            // With a null click action the tile adds no listener of its own to its button.
            tile.Initialize(MenuCards.UnitOf(setting), isLocked, null);
            _units.Add(tile);
        }
    }

    /// <summary>The shared card tile template the interface references name.</summary>
    public static Func<Node> UnitTileTemplate => Templates.Get(UIReferences.Instance.unitInfoMetaTemplate);

    public static UnitInfoMeta CreateUnitInfo(Func<Node> template, Node parent)
    {
        var node = Node.Instantiate(template, parent);
        node.SetActive(true);
        // A template without the behaviour fails here by name, rather than later as a null tile in
        // some list.
        return node.GetBehaviour<UnitInfoMeta>() ?? throw new InvalidOperationException($"Card tile '{node.Name}' has no UnitInfoMeta.");
    }

    public static void DestroyAndClear<T>(List<T> collection) where T : Behaviour
    {
        // Items may already have been destroyed elsewhere, so those are skipped. The list is
        // emptied after the loop, because changing it during the foreach would throw.
        foreach (var item in collection)
            if (!item.IsDestroyed) Node.Destroy(item.Node);
        collection.Clear();
    }

    public void UpdateButtons()
    {
        var owned = Heroes.IsHeroBought(_heroId);
        var selected = _heroId == Heroes.GetSelectedHeroId();
        var maxed = Heroes.IsHeroMaxLevel(_heroId);
        // An unowned hero shows only the buy control. An owned one shows select unless it is
        // already selected, and level up unless it is maxed, so an owned, unselected hero below
        // the maximum shows both.
        buyGo?.SetActive(!owned);
        selectGo?.SetActive(owned && !selected);
        levelUpGo?.SetActive(owned && !maxed);
        var cost = Heroes.GetLevelUpGemCost(_heroId);
        // A level-up that costs no gems hides the price altogether.
        gemCostGo?.SetActive(cost > 0);
        if (gemCostTmp != null) gemCostTmp.Text = FormatWhole(cost);
        // An owned hero that is both maxed and selected has none of the three controls left, so
        // the whole bottom area goes.
        bottomGo?.SetActive(!(maxed && selected));
    }

    public void OpenBuyPopup()
    {
        if (heroBuyPopup == null || PopupManager.Instance is not { } popups) return;
        ((HeroBuyPopup)popups.OpenPopup(heroBuyPopup)).Initialize(_heroId);
    }

    public void OnClickSelect()
    {
        // A refused selection leaves the screen as it is. After a successful one the tiles, XP and
        // level stay valid, so only the buttons and the mark are refreshed.
        if (!Heroes.TrySelectHero(_heroId, false)) return;
        UpdateButtons();
        selectedGo?.SetActive(_heroId == Heroes.GetSelectedHeroId());
    }

    public void OnClickLevelUp()
    {
        if (!Heroes.TryLevelUpHero(_heroId)) return;
        // The redraw comes before the early returns below, so the new level shows even when no
        // card was enhanced.
        UpdateState();
        var unitId = Heroes.GetLastUpgradedUnitId(_heroId);
        // A card the level adds is new, not enhanced: only a card the hero starts with has a before and after.
        if (string.IsNullOrEmpty(unitId) || Heroes.GetBaseUnitSetting(_heroId, unitId) == null) return;
        if (cardEnhancedPopup == null || PopupManager.Instance is not { } popups) return;
        ((CardEnhancedPopup)popups.OpenPopup(cardEnhancedPopup)).Initialize(_heroId, unitId);
    }

    public void OnClickLevelRewards()
    {
        if (levelRewardsPopup == null || PopupManager.Instance is not { } popups) return;
        ((LevelRewardsPopup)popups.OpenPopup(levelRewardsPopup)).Initialize(_heroId);
    }
}

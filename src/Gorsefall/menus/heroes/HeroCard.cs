/*
 * Shows one hero in a list and opens that hero's popup on a click. Initialize stores the id and
 * builds the figure, then UpdateState redraws what can change from the saved hero data. The card
 * listens to no events itself; HeroPanel calls UpdateState when a hero is selected, bought or
 * levelled up.
 */
using System.Globalization;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>One hero in the collection: figure, name, level, a dot when it can level up, a mark when selected.</summary>
public class HeroCard : Behaviour
{
    public CustomButton? button;
    public PopupTemplate? heroPopup;
    public Node? visualParent;
    public Label? nameTmp, levelTmp;
    public Node? notificationGo, selectedGo;
    public float figureScale = 0.82f;

    private string _heroId = "";
    private Puppet? _figure;

    public string HeroId => _heroId;

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    /// <summary>
    /// Meant to run once per card, since each call builds another figure under visualParent.
    /// </summary>
    public void Initialize(string heroId)
    {
        _heroId = heroId;
        if (visualParent != null) _figure = HeroFigure.Build(visualParent, heroId, Heroes.GetHeroUICardOffset(heroId), figureScale);
        UpdateState();
    }

    public void UpdateState()
    {
        if (_figure != null) HeroFigure.Tint(_figure, Heroes.IsHeroBought(_heroId));
        if (nameTmp != null) nameTmp.Text = Heroes.GetHeroName(_heroId);
        // Levels are stored from zero and shown from one, so a stored 0 reads "1".
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}", Heroes.GetHeroLevel(_heroId) + 1);
        notificationGo?.SetActive(Heroes.CanLevelUp(_heroId));
        selectedGo?.SetActive(_heroId == Heroes.GetSelectedHeroId());
    }

    public void OnClick()
    {
        if (heroPopup == null || PopupManager.Instance is not { } popups) return;
        ((HeroPopup)popups.OpenPopup(heroPopup)).Initialize(_heroId);
    }
}

using System.Globalization;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>Sells a hero for 900 gems.</summary>
public class HeroBuyPopup : CustomPopup
{
    public const double GemCost = 900.0;

    public Node? visualParent;
    public Label? nameTmp, gemPrice;
    public CustomButton? gemButton;
    public float figureScale = 1.2f;

    private string _heroId = "";

    public string HeroId => _heroId;

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    public void Initialize(string heroId)
    {
        _heroId = heroId;
        if (visualParent != null) HeroFigure.Build(visualParent, heroId, Heroes.GetHeroUIPanelOffset(heroId), figureScale);
        if (nameTmp != null) nameTmp.Text = Heroes.GetHeroName(heroId);
        if (gemPrice != null) gemPrice.Text = string.Format(CultureInfo.InvariantCulture, "Buy {0}", GemCost);
    }

    public void OnClickGem()
    {
        if (Heroes.IsHeroBought(_heroId)) return;
        // Without the gems the wallet opens the gem offer itself.
        if (!SaveLoadManager.GetSavable<BalanceData>()!.TrySpend(BalanceType.Gem, GemCost)) return;
        Heroes.OnHeroBought(_heroId, false);
        Close();
    }
}

/*
 * Shows a unit card before and after its enhancement and plays a timed reveal. Initialize fills
 * both cards and the text, calls SetupInitial to hide and offset the parts, then BuildSequence to
 * animate them into place. That order matters because the sequence aims at the ribbon position
 * SetupInitial records. The last callback sets IsAnimationComplete, and Close does nothing until
 * then.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>After a level-up that upgrades a card: the card before and after, revealed step by step; it closes only once shown.</summary>
public class CardEnhancedPopup : CustomPopup
{
    public Node? closeGo;
    public TutorialReference? tutorialReference;
    public UnitIcon? baseIcon, upgradedIcon;
    public Label? infoTmp, baseTitle, upgradedTitle, baseDesc, upgradedDesc;
    public Node? ribbon, arrow;
    public CanvasGroup? ribbonCg, baseCardCg, arrowCg, upgradedCardCg, infoCg;
    public Node? tapToCloseGo;

    private Sequence? _seq, _arrowLoop;
    private float _ribbonY;

    public bool IsAnimationComplete { get; private set; }

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    public void Initialize(string heroId, string unitId)
    {
        var baseSetting = Heroes.GetBaseUnitSetting(heroId, unitId);
        // Without a base setting the updated one is used here too, and both cards show the same
        // unit.
        var baseUnit = MenuCards.UnitOf(baseSetting ?? Heroes.GetUpdatedUnitSetting(heroId, unitId));
        var upgraded = MenuCards.UnitOf(Heroes.GetUpdatedUnitSetting(heroId, unitId));
        baseIcon?.Initialize(baseUnit, false, false);
        upgradedIcon?.Initialize(upgraded, false, false);
        if (baseTitle != null) baseTitle.Text = baseUnit.Title;
        if (upgradedTitle != null) upgradedTitle.Text = upgraded.Title;
        if (baseDesc != null) baseDesc.Text = baseUnit.GetDescription();
        if (upgradedDesc != null) upgradedDesc.Text = upgraded.GetDescription();
        if (infoTmp != null) infoTmp.Text = baseUnit.Title + " permanently enhanced to " + UIReferences.GetColorString(upgraded.Title, ColorType.Positive);
        SetupInitial();
        BuildSequence();
    }

    /// <summary>Refuses to close until the reveal has finished.</summary>
    public override void Close()
    {
        if (!IsAnimationComplete) return;
        base.Close();
    }

    public void SetupInitial()
    {
        closeGo?.SetActive(false);
        tapToCloseGo?.SetActive(false);
        if (ribbon != null)
        {
            // The resting position is saved before the shift: a ribbon at 100 starts at -60 and
            // slides back to 100.
            _ribbonY = ribbon.AnchoredPosition.Y;
            // Canvas y runs down: the ribbon starts 160 above its place.
            ribbon.AnchoredPosition = new Vector2(ribbon.AnchoredPosition.X, _ribbonY - 160);
        }
        foreach (var cg in new[] { ribbonCg, baseCardCg, arrowCg, upgradedCardCg, infoCg })
            if (cg != null) cg.Alpha = 0;
        if (arrow != null) arrow.LocalScale = new Vector2(0.9f, 0.9f);
        if (baseIcon != null) baseIcon.Node.LocalScale = new Vector2(1.785f, 1.785f);
        if (upgradedIcon != null) upgradedIcon.Node.LocalScale = new Vector2(1.785f, 1.785f);
    }

    /// <summary>
    /// Appended steps run one after another, and joined steps share the start of the step before
    /// them. With all parts assigned, the reveal takes about 1.73 s.
    /// </summary>
    public void BuildSequence()
    {
        _seq?.Kill();
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable);
        seq.AppendInterval(0.02f);
        if (ribbonCg != null) seq.Append(ribbonCg.FadeTo(1, 0.175f));
        if (ribbon != null) seq.Join(ribbon.AnchorMoveYTo(_ribbonY, 0.35f).SetEase(Ease.OutCubic));
        seq.AppendInterval(0.08f);
        AppendCard(seq, baseCardCg, baseIcon);
        seq.AppendInterval(0.04f);
        if (arrowCg != null) seq.Append(arrowCg.FadeTo(1, 0.12f));
        if (arrow != null) seq.Join(arrow.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack, 1.4f));
        // Starts once the arrow has reached full size, since the pulse works on the same scale.
        seq.AppendCallback(StartArrowPulse);
        seq.AppendInterval(0.08f);
        AppendCard(seq, upgradedCardCg, upgradedIcon);
        seq.AppendInterval(0.08f);
        if (infoCg != null) seq.Append(infoCg.FadeTo(1, 0.22f).SetEase(Ease.OutQuad));
        // The close controls appear in the same callback that lifts the block in Close, so they
        // show only once they work.
        seq.AppendCallback(() =>
        {
            tapToCloseGo?.SetActive(true);
            closeGo?.SetActive(true);
            IsAnimationComplete = true;
        });
        _seq = seq;
    }

    /// <summary>
    /// Fades the card in while it grows from 1.785 to 2.2, then settles it at 2.1, 0.33 s in all.
    /// </summary>
    private static void AppendCard(Sequence seq, CanvasGroup? cg, UnitIcon? icon)
    {
        if (cg != null) seq.Append(cg.FadeTo(1, 0.15f));
        if (icon == null) return;
        seq.Join(icon.Node.ScaleTo(2.2f, 0.25f).SetEase(Ease.OutBack, 1.6f));
        seq.Append(icon.Node.ScaleTo(2.1f, 0.08f));
    }

    /// <summary>
    /// Runs as its own sequence, because an endless loop inside the reveal would keep the later
    /// steps from being reached. Each round is a 0.35 s punch and a 0.3 s rest.
    /// </summary>
    public void StartArrowPulse()
    {
        _arrowLoop?.Kill();
        if (arrow == null) return;
        _arrowLoop = Tweens.Sequence().SetUpdate(true).SetLink(Node, LinkBehaviour.KillOnDisable)
            .Append(arrow.PunchScale(new Vector2(0.08f, 0.08f), 0.35f, 1, 0.6f))
            .AppendInterval(0.3f)
            .SetLoops(-1);
    }
}

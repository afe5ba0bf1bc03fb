/*
 * Draws one objective from its ObjectiveData and lets the player collect its reward. Initialize
 * binds the data and UpdateState redraws from it; Claim collects, announces the row on UiBus so
 * that popups and chests can react, and redraws.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Objective;
using ObserverSystem;

namespace UI.Meta;

/// <summary>One objective row: progress bar, description, and a claim, go-now or claimed control.</summary>
public class ObjectiveItem : Behaviour
{
    public Image? sliderFill;
    public Sprite? sliderFillYellow, sliderFillGreen;
    public Node? claimGo, goNowGo, claimedGo;
    public Label? descTmp, sliderTmp;
    public Image? slider;

    public ObjectiveData? Data { get; set; }

    public void Initialize(ObjectiveData data)
    {
        Data = data;
        UpdateState();
    }

    public virtual void UpdateState()
    {
        if (Data == null) return;
        var completed = Data.IsCompleted();
        // Completed rules out claimable, so the three flags below show one control at a time:
        // claimed, claim, or go-now when neither holds.
        var claimable = !completed && Data.CanClaim();
        claimedGo?.SetActive(completed);
        claimGo?.SetActive(claimable);
        goNowGo?.SetActive(!completed && !claimable);
        if (sliderFill != null) sliderFill.Sprite = completed || claimable ? sliderFillGreen : sliderFillYellow;
        if (sliderTmp != null) sliderTmp.Text = string.Format("{0}/{1}", Data.GetProgressForUI(), Data.GetTargetForUI());
        if (slider != null) slider.FillAmount = Data.GetProgressFloat();
        if (descTmp != null) descTmp.Text = Data.GetDescription();
    }

    public virtual void Claim()
    {
        // TryCollectReward both decides and collects; a refusal sends no event, so listeners hear
        // only of successful claims.
        if (Data == null || !Data.TryCollectReward(true)) return;
        UiBus.Notify(ObserverEvent.Objective.OnClaimed, this);
        UpdateState();
    }

    public void GoNow() => Data?.GoNow();
}

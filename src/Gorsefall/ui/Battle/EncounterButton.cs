/*
 * Shows one event choice and runs its action when invoked. Initialize sets the whole view from its
 * arguments and can be called again on the same button. A certain choice lights the icons of its
 * outcomes, while a chanced one hides them and cycles their sprites through a single image. The
 * looping sequence is the state to guard: Initialize and OnDisable both kill it.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One choice of an event encounter: its title, its chance line and the icons of what it can bring.</summary>
public sealed class EncounterButton : Behaviour
{
    public Label? titleTmp;
    public Label? descriptionTmp;
    public Dictionary<EventOutcomeType, Image> outcomeIcons = new();
    public Image? noOutcomeImage;
    public Image? chancedImage;
    public CustomButton? button;

    private Action? _action;
    private Sequence? _chancedSeq;

    public bool HasAction => _action != null;
    public Sprite? ChancedSprite => chancedImage?.Sprite;

    public void Initialize(string title, string description, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced)
    {
        if (titleTmp != null) titleTmp.Text = title;
        if (descriptionTmp != null)
        {
            descriptionTmp.Node.SetActive(!string.IsNullOrEmpty(description));
            // "Chance" only where the outcome is a gamble; a certain one reads as what it does.
            descriptionTmp.Text = string.IsNullOrEmpty(description) ? "" : chanced ? "Chance: " + description : description;
        }
        // A null action leaves the button visible but disabled, and InvokeAction then does
        // nothing.
        _action = action;
        button?.ToggleDisabled(action == null);
        foreach (var (type, icon) in outcomeIcons) icon.Node.SetActive(!chanced && outcomes.Contains(type));
        // A bare choice (a final step's Continue) is only its title, centred; nothing under it to explain.
        var bare = string.IsNullOrEmpty(description) && outcomes.Count == 0 && !chanced;
        noOutcomeImage?.Node.SetActive(outcomes.Count == 0 && !bare);
        PlaceTitle(bare);
        chancedImage?.Node.SetActive(chanced);

        // The old loop must go first, or two loops would write to the same image after a second
        // call.
        _chancedSeq?.Kill();
        _chancedSeq = null;
        if (!chanced || chancedImage == null || outcomes.Count == 0) return;
        var seq = Tweens.Sequence().SetUpdate(true).SetLoops(-1);
        foreach (var outcome in outcomes)
        {
            // An outcome with no icon gives a null sprite but still takes its half second.
            var sprite = outcomeIcons.TryGetValue(outcome, out var img) ? img.Sprite : null;
            seq.AppendCallback(() => chancedImage.Sprite = sprite).AppendInterval(0.5f);
        }
        // A lone outcome alternates with the no-outcome sprite, so the image still changes: half a
        // second each, a one-second loop. Two outcomes also take one second, without that extra
        // step.
        if (outcomes.Count == 1)
        {
            var none = noOutcomeImage?.Sprite;
            seq.AppendCallback(() => chancedImage.Sprite = none).AppendInterval(0.5f);
        }
        _chancedSeq = seq.SetLink(Node);
    }

    /// <summary>
    /// The title's layout before it was first centred; null until PlaceTitle first runs.
    /// </summary>
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 At)? _titleHome;

    private void PlaceTitle(bool centred)
    {
        if (titleTmp == null) return;
        var n = titleTmp.Node;
        // Captured once, before any change; reading it on each call would record the centred
        // layout as home after a bare choice.
        _titleHome ??= (n.AnchorMin, n.AnchorMax, n.Pivot, n.AnchoredPosition);
        var home = _titleHome.Value;
        (n.AnchorMin, n.AnchorMax, n.Pivot, n.AnchoredPosition) = centred
            ? (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero)
            : home;
    }

    public void InvokeAction() => _action?.Invoke();

    protected override void OnDisable()
    {
        _chancedSeq?.Kill();
        _chancedSeq = null;
    }
}

/*
 * Draws a value as two fills over one maximum, with a text, and fades the bar in or out. UpdateBar
 * works out the value before and after the hurt, bounds both, and turns them into fill fractions
 * through Ratio. Toggle leaves the values alone and only animates the canvas group.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>A value bar: the main fill shows the value after the hurt part, the second fill the value before it.</summary>
public class AnimatedBar : Behaviour
{
    public Label? tmp;
    public Image? slider;
    public Image? hurtSlider;
    public CanvasGroup? cg;
    private Tween? _fadeTween;

    public Label? Tmp => tmp;

    /// <summary>
    /// With currentValue 80, maxValue 100 and hurt 30, the main fill is 0.5 and the hurt fill 0.8.
    /// With showNegatives the values are capped at maxValue but have no lower bound.
    /// </summary>
    public void UpdateBar(double currentValue, double maxValue, string? overrideText = null, bool showNegatives = false, double hurt = 0)
    {
        double current, shown;
        if (showNegatives)
        {
            current = Math.Min(currentValue, maxValue);
            shown = Math.Min(current - hurt, maxValue);
        }
        else
        {
            // The inner Max keeps the upper bound from falling below 0, since Math.Clamp throws
            // when max is less than min.
            current = Math.Clamp(currentValue, 0, Math.Max(0, maxValue));
            shown = Math.Clamp(current - hurt, 0, Math.Max(0, maxValue));
        }
        if (tmp != null)
            tmp.Text = !string.IsNullOrEmpty(overrideText) ? overrideText
                : Language.FormatNumber(shown, 2, true) + "/" + Language.FormatNumber(maxValue, 2, true);
        if (slider != null) slider.FillAmount = Ratio(shown, maxValue);
        if (hurtSlider != null) hurtSlider.FillAmount = Ratio(current, maxValue);
    }

    private static float Ratio(double value, double max)
    {
        // A maximum of 0 gives NaN or infinity, which is drawn as an empty fill.
        var r = value / max;
        return double.IsFinite(r) ? (float)r : 0f;
    }

    public void Toggle(bool on)
    {
        if (cg == null) return;
        _fadeTween?.Kill();
        _fadeTween = cg.FadeTo(on ? 1 : 0, 0.25f).SetLink(Node);
    }
}

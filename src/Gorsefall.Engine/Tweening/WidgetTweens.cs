using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tweening;

/// <summary>Tweens of the UI widgets' animated properties. Each has the widget as its target.</summary>
public static class WidgetTweens
{
    /// <summary>Fades a canvas group (and so everything under it).</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades an image's or a label's colour alpha.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration).SetTarget(graphic);

    public static Tweener<Color> ColorTo(this Graphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    /// <summary>Moves a slider's value (raising its value-changed event as a drag would).</summary>
    public static Tweener<float> ValueTo(this Slider slider, float value, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);

    /// <summary>Reveals or hides characters of a label (counted without tags), one whole character at a time.</summary>
    public static Tweener<float> VisibleCharactersTo(this Label label, int count, float duration) =>
        Tweens.To(() => Math.Min(label.MaxVisibleCharacters, label.Parsed.Length), v => label.MaxVisibleCharacters = v, count, duration)
            .SetTarget(label);

    /// <summary>Types a label's text out from nothing to its full length.</summary>
    public static Tweener<float> TypeText(this Label label, float duration)
    {
        label.MaxVisibleCharacters = 0;
        return label.VisibleCharactersTo(label.Parsed.Length, duration);
    }

    /// <summary>Scrolls to a vertical normalised position (1 top, 0 bottom).</summary>
    public static Tweener<float> VerticalScrollTo(this ScrollView scroll, float position, float duration) =>
        Tweens.To(() => scroll.VerticalNormalizedPosition, v => { scroll.StopMovement(); scroll.VerticalNormalizedPosition = v; }, position, duration)
            .SetTarget(scroll);

    public static Tweener<float> HorizontalScrollTo(this ScrollView scroll, float position, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => { scroll.StopMovement(); scroll.HorizontalNormalizedPosition = v; }, position, duration)
            .SetTarget(scroll);
}

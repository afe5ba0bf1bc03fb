/*
 * Maps each colour preset to a hex colour and an underlay taken from the shared UIReferences
 * instance, then writes both to the label.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>Four text looks: a colour and an underlay (the text drawn again behind itself) from the reference table.</summary>
public static class CustomTmp
{
    public enum ColorPreset
    {
        Red = 0,
        Green = 1,
        White = 2,
        WhiteWithGreenUnderlay = 3,
    }

    public static void SetColor(Label text, ColorPreset colorPreset)
    {
        var r = UIReferences.Instance;
        // Both values are settled before the label is touched, so an undefined preset throws and
        // leaves the label as it was. The two white presets differ only in their underlay.
        var (hex, underlay) = colorPreset switch
        {
            ColorPreset.Red => ("#FF6161", r.BlackUnderlay),
            ColorPreset.Green => ("#7AFF6E", r.GreenUnderlay),
            ColorPreset.White => ("#FFFFFF", r.BlackUnderlay),
            ColorPreset.WhiteWithGreenUnderlay => ("#FFFFFF", r.GreenUnderlay),
            _ => throw new ArgumentOutOfRangeException(nameof(colorPreset), colorPreset, "Unknown colour preset"),
        };
        text.Underlay = underlay;
        text.Color = Color.FromHex(hex);
    }
}

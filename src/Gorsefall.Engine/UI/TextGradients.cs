/*
 * Keeps a process-wide table from gradient name to a top and a bottom colour. The static
 * constructor fills it through Reset before first use, Register adds to it, and TryGet reads it,
 * returning false for an unknown name.
 */
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>Named top-to-bottom colour gradients for the &lt;gradient=Name&gt; tag.</summary>
public static class TextGradients
{
    static readonly Dictionary<string, (Color top, Color bottom)> Presets = new(StringComparer.OrdinalIgnoreCase);

    static TextGradients() => Reset();

    /// <summary>
    /// Replaces an entry whose name differs only in letter case, built-in ones included:
    /// registering "gold" overrides Gold until Reset.
    /// </summary>
    public static void Register(string name, Color top, Color bottom) => Presets[name] = (top, bottom);

    public static bool TryGet(string name, out (Color top, Color bottom) gradient) => Presets.TryGetValue(name, out gradient);

    /// <summary>Back to the built-in presets only.</summary>
    public static void Reset()
    {
        Presets.Clear();
        Register("Gold", Color.FromHex("#FFF1A8"), Color.FromHex("#F2A322"));
        Register("Fire", Color.FromHex("#FFE07A"), Color.FromHex("#E8462E"));
        Register("Ice", Color.FromHex("#E8FBFF"), Color.FromHex("#4DA6E8"));
        Register("Poison", Color.FromHex("#D6FF8A"), Color.FromHex("#3E9B3A"));
        Register("Royal", Color.FromHex("#F0C8FF"), Color.FromHex("#8A4AD9"));
        Register("Silver", Color.FromHex("#FFFFFF"), Color.FromHex("#9AA3B0"));
    }
}

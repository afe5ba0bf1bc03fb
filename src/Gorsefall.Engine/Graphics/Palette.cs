/*
 * Fixed colours shared by name, each built once at run time and never reassigned; none is computed
 * from another, so changing one leaves the rest as they are.
 */
namespace Gorsefall.Engine.Graphics;

/// <summary>The engine's default look: a dark, warm fantasy palette with bright accents.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#1A1220");        // letterbox and deepest background
    public static readonly Color Backdrop = Color.FromHex("#2A1C2A");     // screen background
    public static readonly Color BackdropLight = Color.FromHex("#3F2A36");
    public static readonly Color Panel = Color.FromHex("#4A3240");        // panel body
    public static readonly Color PanelLight = Color.FromHex("#6A4A55");   // panel top edge / header
    public static readonly Color PanelDark = Color.FromHex("#2E1F2A");
    public static readonly Color Parchment = Color.FromHex("#F3E2C0");
    public static readonly Color Gold = Color.FromHex("#F7C04A");
    /// <summary>
    /// Not an even scaling of Gold: red drops from 247 to 185 (about 0.75) but blue from 74 to 30
    /// (about 0.41), so it must be matched by hand if Gold changes.
    /// </summary>
    public static readonly Color GoldDark = Color.FromHex("#B9791E");
    public static readonly Color Ember = Color.FromHex("#F0703A");
    public static readonly Color Crimson = Color.FromHex("#D9435A");
    public static readonly Color Leaf = Color.FromHex("#72C85A");
    public static readonly Color LeafDark = Color.FromHex("#3E8A3A");
    public static readonly Color Sky = Color.FromHex("#5AB6E8");
    public static readonly Color SkyDark = Color.FromHex("#2D6FA8");
    public static readonly Color Violet = Color.FromHex("#A46AE0");
    public static readonly Color Text = Color.FromHex("#FFF4E0");
    public static readonly Color TextDim = Color.FromHex("#C9B29E");
    /// <summary>
    /// Alpha 0.55 lets what lies beneath show through, so a quad with this corner colour fails
    /// FrameQueue's 0xFF alpha test and hides nothing under it.
    /// </summary>
    public static readonly Color Shadow = new(0.05f, 0.02f, 0.05f, 0.55f);
}

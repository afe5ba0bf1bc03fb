using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down nested groups; a group that is not
/// interactable stops its buttons and sliders reacting; one that does not block raycasts lets the
/// pointer pass through everything under it.
/// </summary>
public class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one (alpha and the two flags).</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha this group's subtree is drawn with, after every enabled group above it.</summary>
    public static float EffectiveAlpha(Node node)
    {
        float a = 1;
        for (var n = node; n != null; n = n.Parent)
            foreach (var b in n.Behaviours)
                if (b is CanvasGroup { Enabled: true } g)
                {
                    a *= g.Alpha;
                    if (g.IgnoreParentGroups) return a;
                }
        return a;
    }

    /// <summary>Whether controls on this node may react: every enabled group above is interactable.</summary>
    public static bool IsInteractable(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var b in n.Behaviours)
                if (b is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}

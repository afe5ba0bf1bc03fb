using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Scenes;
using Savables;

namespace UI.Meta;

/// <summary>A hero's figure in the menus: the battle puppet in the hero's colours, idling on real time.</summary>
public static class HeroFigure
{
    public static Puppet Build(Node parent, string heroId, Vector2 anchoredPosition, float scale)
    {
        var node = new Node("Figure", parent)
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            LocalScale = new Vector2(scale, scale),
        };
        node.AnchoredPosition = anchoredPosition;
        var view = node.AddBehaviour<HeroBodyView>();
        view.Build(HeroData.GetHeroType(heroId), false);
        var puppet = view.Puppet!;
        puppet.UnscaledTime = true;
        return puppet;
    }

    /// <summary>The selected look for owned heroes, a dim silhouette for the others.</summary>
    public static void Tint(Puppet puppet, bool owned) =>
        puppet.Color = owned ? Gorsefall.Engine.Graphics.Color.White : new Gorsefall.Engine.Graphics.Color(0.32f, 0.3f, 0.36f, 1);
}

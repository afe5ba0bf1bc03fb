using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>Overrides what layout groups read of a node; negative sizes mean "not set".</summary>
public class LayoutElement : Behaviour
{
    /// <summary>Layout groups skip this node entirely (it keeps its own placement).</summary>
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    /// <summary>Share of the space left over that this node takes when its group expands children.</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

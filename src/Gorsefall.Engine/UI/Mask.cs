using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>Clips its node's children to the node's rect (on screen, its axis-aligned bounds), for drawing and for the pointer.</summary>
public class Mask : Behaviour
{
    /// <summary>Draw the node's own graphic (the mask shape) as well as clipping by it.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

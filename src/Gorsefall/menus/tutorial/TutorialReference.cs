using Gorsefall.Engine.Scenes;

namespace UI.Meta;

/// <summary>Marks, inside a screen, the control a menu tutorial step copies or uses.</summary>
public class TutorialReference : Behaviour
{
    public CustomButton? button;

    /// <summary>Marks <paramref name="button"/>'s node as the control a tutorial step uses.</summary>
    public static TutorialReference On(CustomButton button)
    {
        var reference = button.Node.AddBehaviour<TutorialReference>();
        reference.button = button;
        return reference;
    }
}

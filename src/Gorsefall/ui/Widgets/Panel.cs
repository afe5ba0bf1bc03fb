using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>Base of the menu panels; the navigation bar calls <see cref="OnClosed"/> before it destroys one.</summary>
public class Panel : Behaviour
{
    public virtual void OnClosed() { }
}

using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The auto-battle toggle under the battle button: a tick when on, a cross when off.</summary>
public sealed class AutoBattleButton : Behaviour
{
    public Node? rt;
    public Node? checkGo;
    public Node? crossGo;
    public CustomButton? button;

    public bool IsOn { get; private set; }

    public void Toggle(bool autoPlay)
    {
        IsOn = autoPlay;
        checkGo?.SetActive(autoPlay);
        crossGo?.SetActive(!autoPlay);
    }

    public CustomButton? GetButton() => button;
}

using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>One relic offer: its icon, title and rule, and a press when the popup offers a choice.</summary>
public class RelicDraftItem : Behaviour
{
    public Label? title, description;
    public Image? icon;
    public CustomButton? button;

    public BaseRelic? Relic { get; private set; }

    public void Initialize(BaseRelic relic, Action? onClick)
    {
        Relic = relic;
        button?.RemoveAllListeners();
        if (icon != null)
        {
            icon.Sprite = PopupLook.RelicIcon(relic.icon);
            icon.Color = PopupLook.RelicTint(relic.icon);
            icon.PreserveAspect = true;
        }
        if (title != null) title.Text = relic.title;
        if (description != null) description.Text = relic.GetDescription();
        if (onClick != null) button?.AddOnClick(onClick);
    }
}

using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI;

/// <summary>The haptics on/off switch of the settings. Desktop has no haptics; the choice is still kept and stored.</summary>
public class HapticSwitch : Behaviour
{
    public Image? onImage, offImage, icon;
    public Sprite? offSprite, onSprite;
    private bool _switchOn = true;

    public bool IsOn => _switchOn;

    protected override void OnEnable() => UpdateState();

    public void UpdateState()
    {
        var settings = SaveLoadManager.GetSavable<SettingsData>();
        _switchOn = settings == null || !settings.HapticDisabled;
        onImage?.Node.SetActive(_switchOn);
        offImage?.Node.SetActive(!_switchOn);
        if (icon != null) icon.Sprite = _switchOn ? onSprite : offSprite;
    }

    public void OnClicked()
    {
        SaveLoadManager.GetSavable<SettingsData>()?.ToggleHaptic(_switchOn);
        UpdateState();
    }
}

/*
 * Ties a slider to the stored music or effect volume. OnEnable loads the value and attaches the
 * listener; each change then goes through OnValueChanged to the settings and refreshes the icon
 * and percentage.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;
using SFX;

namespace UI;

/// <summary>The music or effect volume slider of the settings, stored in the settings record.</summary>
public class VolumeSlider : Behaviour
{
    public SoundType soundType;
    public Slider? slider;
    public Image? icon;
    public Sprite? onSprite, offSprite;
    /// <summary>Optional percentage readout beside the slider.</summary>
    public Label? valueText;

    protected override void OnEnable()
    {
        // The choice below treats whatever is not Music as Effect, so other types must stop here.
        if (soundType is not (SoundType.Music or SoundType.Effect))
            throw new InvalidOperationException($"A volume slider needs Music or Effect, not {soundType}.");
        if (slider == null) return;
        var settings = SaveLoadManager.GetSavable<SettingsData>();
        // Set without notifying, so loading is not taken for a user change; without settings the
        // slider shows full volume.
        slider.SetValueWithoutNotify(settings == null ? 1 : soundType == SoundType.Music ? settings.MusicVolume : settings.EffectVolume);
        // OnEnable can run many times; clearing first keeps one listener, but also drops listeners
        // added elsewhere.
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(OnValueChanged);
        UpdateIcon();
    }

    public void OnValueChanged(float value)
    {
        SaveLoadManager.GetSavable<SettingsData>()?.OnSoundVolumeChanged(soundType, value);
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (slider == null) return;
        if (icon != null) icon.Sprite = slider.Value == 0 ? offSprite : onSprite;
        if (valueText != null) valueText.Text = $"{MathF.Round(slider.Value * 100)}%";
    }
}

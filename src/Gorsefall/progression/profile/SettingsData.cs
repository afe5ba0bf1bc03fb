/*
 * Stores the two volumes and the haptics switch, and passes volume changes on over the bus.
 * OnSoundVolumeChanged sets the property before it notifies, so a listener that reads the property
 * back already sees the new value, and marks the data dirty last. Loading also announces the
 * stored effect volume.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using ObserverSystem;
using SFX;

namespace Savables;

/// <summary>Music and effect volume and the haptics switch.</summary>
public class SettingsData : Savable, ISoundVolumes
{
    [JsonInclude] public float MusicVolume { get; set; } = 1;
    [JsonInclude] public float EffectVolume { get; set; } = 1;
    [JsonInclude] public bool HapticDisabled { get; set; }

    protected override void OnEveryLoad()
    {
        Bus.Notify(ObserverEvent.Sound.OnEffectVolume, EffectVolume);
        base.OnEveryLoad();
    }

    public void OnSoundVolumeChanged(SoundType type, float value)
    {
        switch (type)
        {
            case SoundType.Music:
                MusicVolume = value;
                Bus.Notify(ObserverEvent.Sound.OnMusicVolume, value);
                break;
            case SoundType.Effect:
                EffectVolume = value;
                Bus.Notify(ObserverEvent.Sound.OnEffectVolume, value);
                break;
        }
        SetDirty();
    }

    public void ToggleHaptic(bool disable)
    {
        HapticDisabled = disable;
        SetDirty();
    }
}

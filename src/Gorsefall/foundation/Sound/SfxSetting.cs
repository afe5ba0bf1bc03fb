namespace SFX;

/// <summary>How one sound id plays: its clips come from the synthesised sound library under the same id.</summary>
public sealed class SfxSetting
{
    public float volumeScale = 1f;
    public bool randomizePitch;
    public bool stopPlaying;
    public float pitchMultiplier = 1f;

    private static readonly SfxSetting Plain = new();

    // Hits and swings repeat many times a turn: a varied pitch keeps them from sounding mechanical.
    private static readonly Dictionary<string, SfxSetting> Settings = new(StringComparer.Ordinal)
    {
        ["HitSound"] = new() { randomizePitch = true, volumeScale = 0.8f },
        ["SwingSound"] = new() { randomizePitch = true, volumeScale = 0.7f },
        ["Grunt"] = new() { randomizePitch = true, volumeScale = 0.8f },
        ["Card/MovementStart"] = new() { randomizePitch = true, volumeScale = 0.5f },
        ["Card/Merge"] = new() { volumeScale = 0.9f },
        ["Card/Buff"] = new() { randomizePitch = true, volumeScale = 0.7f },
        ["EventSpin"] = new() { volumeScale = 0.6f },
        ["GameMusic"] = new() { stopPlaying = true },
        ["MenuMusic"] = new() { stopPlaying = true },
        ["ReviveMusic"] = new() { stopPlaying = true },
    };

    /// <summary>The setting of "SFX/" + id; an id without its own entry plays plainly.</summary>
    public static SfxSetting Get(string id) => Settings.GetValueOrDefault(id, Plain);
}

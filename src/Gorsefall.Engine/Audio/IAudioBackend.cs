namespace Gorsefall.Engine.Audio;

/// <summary>Plays clips on a sound device (or pretends to, with none).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A real device is open.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a clip at once; volume in 0..1, pitch as a speed factor (1 = as recorded).</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once per frame: restarts loops and releases finished voices.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void Stop();
}

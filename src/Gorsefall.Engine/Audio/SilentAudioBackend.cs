namespace Gorsefall.Engine.Audio;

/// <summary>
/// The backend without a device: nothing is heard, but voices keep their clip's length (at their pitch) on the
/// frame clock, so "is playing" and music that restarts when it ends behave as with sound. Remembers the last
/// plays for inspection.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public readonly record struct Play(AudioClip Clip, float Volume, float Pitch, bool Loop);

    const int HistoryLimit = 256;
    readonly List<Voice> _voices = new();
    readonly List<Play> _history = new();

    public bool HasDevice => false;

    /// <summary>The most recent plays, oldest first.</summary>
    public IReadOnlyList<Play> History => _history;

    public void ClearHistory() => _history.Clear();

    IAudioVoice IAudioBackend.Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_history.Count == HistoryLimit) _history.RemoveAt(0);
        _history.Add(new Play(clip, volume, pitch, loop));
        var v = new Voice(clip, volume, pitch, loop);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
        _voices.RemoveAll(static v => !v.IsPlaying);
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    sealed class Voice(AudioClip clip, float volume, float pitch, bool loop) : IAudioVoice
    {
        float _played;
        bool _stopped;

        public AudioClip Clip { get; } = clip;
        public float Volume { get; private set; } = volume;
        public float Pitch { get; private set; } = pitch;
        public bool IsPlaying => !_stopped && (loop || _played < Clip.Length);

        public void Advance(float dt)
        {
            if (_stopped) return;
            _played += dt * Pitch;
            if (loop && Clip.Length > 0f) _played %= Clip.Length;
        }

        public void SetVolume(float v) => Volume = v;
        public void SetPitch(float p) => Pitch = p;
        public void Stop() => _stopped = true;
    }
}

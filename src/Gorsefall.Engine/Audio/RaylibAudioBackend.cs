/*
 * Keeps two layers of native handles: one raylib sound per AudioClip instance, uploaded on its
 * first play and held until Dispose, and one alias per play, wrapped in a Voice. TryCreate is the
 * way in, as the constructor is private. Play starts a voice and lists it; Update must then run
 * each frame, because it restarts finished loops and frees voices that ended or were stopped.
 * Stopping a voice only silences it; its alias stays loaded until the next Update or Dispose.
 */
using Raylib_cs;

namespace Gorsefall.Engine.Audio;

/// <summary>Plays clips through raylib: each clip becomes one sound uploaded from its PCM, and each play an alias of
/// it, so one clip can overlap itself. Main thread only.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> _voices = new();
    bool _disposed;

    RaylibAudioBackend() { }

    /// <summary>Opens the default device; null when there is none (or the native library is missing).</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        return null;
    }

    public bool HasDevice => !_disposed;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        var v = new Voice(clip, alias, loop);
        v.SetVolume(volume);
        v.SetPitch(pitch);
        Raylib.PlaySound(alias);
        _voices.Add(v);
        return v;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        // The array is pinned only for the upload: raylib copies the samples into its own buffer.
        fixed (short* data = clip.Pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards so RemoveAt shifts only entries already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Tick()) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases share the sample data of their sound, so they are unloaded before the sounds,
        // and the device closes last.
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class Voice(AudioClip clip, Sound alias, bool loop) : IAudioVoice
    {
        bool _stopped, _released;

        public AudioClip Clip { get; } = clip;
        /// <summary>
        /// A loop counts as playing even in the gap between its clip's end and the next Tick;
        /// otherwise AudioSource.Prune could drop it.
        /// </summary>
        public bool IsPlaying => !_stopped && !_released && (loop || Raylib.IsSoundPlaying(alias));

        /// <summary>Restarts a finished loop; false once the voice is done.</summary>
        public bool Tick()
        {
            if (_stopped) return false;
            if (Raylib.IsSoundPlaying(alias)) return true;
            if (!loop) return false;
            Raylib.PlaySound(alias);
            return true;
        }

        public void SetVolume(float volume) { if (!_released) Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f)); }
        public void SetPitch(float pitch) { if (!_released) Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch)); }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            if (!_released) Raylib.StopSound(alias);
        }

        public void Release()
        {
            if (_released) return;
            // Stop comes before the flag is set, since it skips the native call once _released is
            // true.
            Stop();
            _released = true;
            Raylib.UnloadSoundAlias(alias);
        }
    }
}

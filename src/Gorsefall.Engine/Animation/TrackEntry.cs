namespace Gorsefall.Engine.Animation;

/// <summary>One animation queued or playing on a puppet track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, PuppetClip clip, bool loop)
    {
        TrackIndex = track;
        Clip = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }
    internal PuppetClip Clip { get; }
    public string Animation => Clip.Name;
    public bool Loop { get; set; }
    /// <summary>Seconds before this entry starts moving, in its scaled time (it holds its first pose meanwhile).</summary>
    public float Delay { get; set; }
    /// <summary>This entry's speed, on top of the puppet's time scale.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds played, in the entry's own (scaled) time; negative while delayed.</summary>
    public float TrackTime { get; internal set; }
    public float Duration => Clip.Duration;
    /// <summary>The clip time shown now (looped or held at the end).</summary>
    public float AnimationTime => TrackTime <= 0 ? 0 : Loop ? TrackTime % Duration : Math.Min(TrackTime, Duration);
    /// <summary>True once the clip has played to its end at least once.</summary>
    public bool IsComplete => TrackTime >= Duration;

    /// <summary>For a queued entry: the previous entry's track time at which this one takes over.</summary>
    internal float StartAt;
    internal TrackEntry? Next;
    internal bool Started;

    public event Action<TrackEntry>? Start;
    /// <summary>Raised each time the clip reaches its end (every loop when looping).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Raised when the entry is replaced or its track cleared.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>A named event of the clip ("Attack").</summary>
    public event Action<TrackEntry, string>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(string name) => Event?.Invoke(this, name);

    public override string ToString() => $"{Animation} (track {TrackIndex})";
}

namespace Gorsefall.Engine.Time;

/// <summary>
/// The frame clock. The host advances it once per frame; a time scale of 0 pauses the game clock
/// while the unscaled clock keeps running (pause menus, real-time fades).
/// </summary>
public static class GameTime
{
    /// <summary>Longest frame step the clock accepts, so a stall (window drag, debugger) does not jump the game.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static double _time;
    private static double _unscaledTime;
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, independent of <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float Time => (float)_time;

    /// <summary>Real seconds since the host started.</summary>
    public static float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled time in double precision, so long sessions keep exact waits.</summary>
    public static double TimeAsDouble => _time;

    public static double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Multiplier of the game clock; 0 pauses it.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    internal static void Advance(float realSeconds)
    {
        var step = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = step;
        DeltaTime = step * _timeScale;
        _unscaledTime += step;
        _time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _time = 0;
        _unscaledTime = 0;
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }
}

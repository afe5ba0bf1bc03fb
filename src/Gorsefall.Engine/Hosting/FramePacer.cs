using System.Diagnostics;
using Raylib_cs;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Times window frames from one start to the next and holds a frame back until its share of a second has passed,
/// for frames that end without the window library's end of frame (which does both for the frames it ends).
/// </summary>
internal sealed class FramePacer
{
    private long _frameStart;

    /// <summary>Frames a second to hold to; 0 runs free.</summary>
    public int TargetFps { get; set; }

    /// <summary>A frame starts: the seconds since the last one started (0 for the first).</summary>
    public float FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        return seconds;
    }

    /// <summary>Whether the frame has time left of its share of a second (never when running free).</summary>
    public bool HasTimeLeft => TargetFps > 0 && _frameStart != 0 && Stopwatch.GetElapsedTime(_frameStart).TotalSeconds < 1.0 / TargetFps;

    /// <summary>Waits out what is left of the frame's share of a second, if anything.</summary>
    public void WaitForFrameEnd()
    {
        if (TargetFps <= 0 || _frameStart == 0) return;
        var left = 1.0 / TargetFps - Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }
}

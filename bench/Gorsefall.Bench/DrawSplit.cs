using System.Diagnostics;
using Gorsefall.Engine.Hosting;

namespace Gorsefall.Bench;

/// <summary>
/// Where a drawn frame's time goes: beginning the window's frame, the draw pass (building the quads and sending them,
/// which on a software renderer includes much of the rasterising) and presenting it (the copy and the buffer swap).
/// </summary>
internal sealed class DrawSplit
{
    private static long _passStart, _passEnd;
    private static bool _installed;
    private readonly List<double> _begin = [], _pass = [], _present = [];

    public DrawSplit()
    {
        if (_installed) return;
        _installed = true;
        // Around every other draw system: the first and the last of the draw phase.
        GameHost.AddSystem(FramePhase.Draw, static () => _passStart = Stopwatch.GetTimestamp(), int.MinValue, "bench draw start");
        GameHost.AddSystem(FramePhase.Draw, static () => _passEnd = Stopwatch.GetTimestamp(), int.MaxValue, "bench draw end");
    }

    /// <summary>Draws the host's frame and keeps how long each part took.</summary>
    public void Draw(GameHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.DrawFrame();
        var end = Stopwatch.GetTimestamp();
        _begin.Add(Stopwatch.GetElapsedTime(start, _passStart).TotalMilliseconds);
        _pass.Add(Stopwatch.GetElapsedTime(_passStart, _passEnd).TotalMilliseconds);
        _present.Add(Stopwatch.GetElapsedTime(_passEnd, end).TotalMilliseconds);
    }

    public override string ToString() =>
        $"begin {Medians.F(Medians.Median(_begin))} ms, draw pass {Medians.F(Medians.Median(_pass))} ms, present {Medians.F(Medians.Median(_present))} ms (medians)";
}

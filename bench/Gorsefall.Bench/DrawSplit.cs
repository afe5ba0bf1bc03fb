using System.Diagnostics;
using Gorsefall.Engine.Hosting;

namespace Gorsefall.Bench;

/// <summary>
/// Where a drawn frame's time goes: beginning the window's frame, the draw pass building the quads, sending them (on a
/// software renderer this includes much of the rasterising, and the copy of the kept frame) and the buffer swap.
/// </summary>
internal sealed class DrawSplit
{
    private static long _passStart, _passEnd;
    private static bool _installed;
    private readonly List<double> _begin = [], _build = [], _send = [], _present = [];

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
        var send = Gorsefall.Engine.Graphics.Renderer.LastSendTime.TotalMilliseconds;
        _build.Add(Stopwatch.GetElapsedTime(_passStart, _passEnd).TotalMilliseconds - send);
        _send.Add(send);
        _present.Add(Stopwatch.GetElapsedTime(_passEnd, end).TotalMilliseconds);
    }

    public override string ToString() =>
        $"begin {Medians.F(Medians.Median(_begin))} ms, building quads {Medians.F(Medians.Median(_build))} ms, sending them {Medians.F(Medians.Median(_send))} ms, present {Medians.F(Medians.Median(_present))} ms (medians)";
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Gorsefall.Engine.Hosting;

namespace Gorsefall.Bench;

/// <summary>
/// Where a drawn frame's time goes: beginning the window's frame, the draw pass building the quads, sending them (on a
/// software renderer this includes much of the rasterising, and the copy of the kept frame) and the buffer swap. Also
/// the main thread's CPU time in the draw pass and in the present: time waiting for the renderer's threads is not in
/// it, and other work on the machine swings it far less than the wall time.
/// </summary>
internal sealed class DrawSplit
{
    private static long _passStart, _passEnd;
    private static double _passCpuStart, _passCpuEnd;
    private static bool _installed;
    private readonly List<double> _begin = [], _build = [], _send = [], _present = [], _passCpu = [], _presentCpu = [];

    public DrawSplit()
    {
        if (_installed) return;
        _installed = true;
        // Around every other draw system: the first and the last of the draw phase.
        GameHost.AddSystem(FramePhase.Draw, static () =>
        {
            _passStart = Stopwatch.GetTimestamp();
            _passCpuStart = ThreadCpuMs();
        }, int.MinValue, "bench draw start");
        GameHost.AddSystem(FramePhase.Draw, static () =>
        {
            _passCpuEnd = ThreadCpuMs();
            _passEnd = Stopwatch.GetTimestamp();
        }, int.MaxValue, "bench draw end");
    }

    /// <summary>Draws the host's frame and keeps how long each part took.</summary>
    public void Draw(GameHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.DrawFrame();
        var endCpu = ThreadCpuMs();
        var end = Stopwatch.GetTimestamp();
        _passCpu.Add(_passCpuEnd - _passCpuStart);
        _presentCpu.Add(endCpu - _passCpuEnd);
        _begin.Add(Stopwatch.GetElapsedTime(start, _passStart).TotalMilliseconds);
        var send = Gorsefall.Engine.Graphics.Renderer.LastSendTime.TotalMilliseconds;
        _build.Add(Stopwatch.GetElapsedTime(_passStart, _passEnd).TotalMilliseconds - send);
        _send.Add(send);
        _present.Add(Stopwatch.GetElapsedTime(_passEnd, end).TotalMilliseconds);
    }

    public override string ToString() =>
        $"begin {Medians.F(Medians.Median(_begin))} ms, building quads {Medians.F(Medians.Median(_build))} ms, sending them {Medians.F(Medians.Median(_send))} ms, present {Medians.F(Medians.Median(_present))} ms (medians); main thread CPU: draw pass {Medians.F(Medians.Median(_passCpu))} ms, present {Medians.F(Medians.Median(_presentCpu))} ms (medians)";

    /// <summary>CPU time this thread has used, in milliseconds (0 where the clock cannot be read).</summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

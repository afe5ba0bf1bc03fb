using System.Diagnostics;

namespace Gorsefall.Bench;

/// <summary>
/// Tells when the JIT has settled: no method compiled over a number of steps in a row, and for at least a second.
/// Until then a step runs code the tiered JIT has not finished optimising, which measures the compiler more than the
/// game. The runtime waits a while (in time, not steps) after the last new method before it counts calls and
/// optimises hot ones, so quick steps alone would call it settled before that has begun.
/// </summary>
internal sealed class JitSettle(int quietSteps, int maxSteps)
{
    private static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(1);

    private long _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    private int _quiet;
    private long _quietSince = Stopwatch.GetTimestamp();

    public int Steps { get; private set; }

    public bool Settled => _quiet >= quietSteps && Stopwatch.GetElapsedTime(_quietSince) >= QuietTime;

    /// <summary>Counts one more step; true while warming should go on.</summary>
    public bool Warming()
    {
        if (Settled || Steps >= maxSteps) return false;
        Steps++;
        var now = System.Runtime.JitInfo.GetCompiledMethodCount();
        if (now == _compiled) _quiet++;
        else
        {
            _quiet = 0;
            _quietSince = Stopwatch.GetTimestamp();
        }
        _compiled = now;
        return true;
    }

    public override string ToString() => $"{Steps} warm-up frames ({(Settled ? "JIT settled" : "JIT still compiling")})";
}

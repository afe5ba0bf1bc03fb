namespace Gorsefall.Bench;

/// <summary>
/// Tells when the JIT has settled: no method compiled over a number of steps in a row. Until then a step runs code the
/// tiered JIT has not finished optimising, which measures the compiler more than the game.
/// </summary>
internal sealed class JitSettle(int quietSteps, int maxSteps)
{
    private long _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    private int _quiet;

    public int Steps { get; private set; }

    public bool Settled => _quiet >= quietSteps;

    /// <summary>Counts one more step; true while warming should go on.</summary>
    public bool Warming()
    {
        if (Settled || Steps >= maxSteps) return false;
        Steps++;
        var now = System.Runtime.JitInfo.GetCompiledMethodCount();
        _quiet = now == _compiled ? _quiet + 1 : 0;
        _compiled = now;
        return true;
    }

    public override string ToString() => $"{Steps} warm-up frames ({(Settled ? "JIT settled" : "JIT still compiling")})";
}

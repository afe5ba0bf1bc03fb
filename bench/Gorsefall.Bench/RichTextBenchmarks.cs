using BenchmarkDotNet.Attributes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Bench;

/// <summary>Parsing typed or hostile text: a long run of '&lt;' with no tag must stay linear in its length.</summary>
[MemoryDiagnoser]
public class RichTextBenchmarks
{
    string _run = "";

    [Params(10_000, 160_000)]
    public int Length;

    [GlobalSetup]
    public void Setup() => _run = new string('<', Length);

    [Benchmark]
    public int OpenBracketRun() => RichText.Parse(_run).Length;
}

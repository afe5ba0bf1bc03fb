using BenchmarkDotNet.Attributes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Bench;

/// <summary>One headless frame of the host: the fixed cost of the loop, and the cost per live node.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private GameHost _host = null!;
    private Node[] _nodes = [];

    /// <summary>Nodes in the scene, each with one updating behaviour; 0 is the empty scene.</summary>
    [Params(0, 1000)]
    public int Nodes;

    public sealed class Spin : Behaviour
    {
        protected override void Update() => Node.LocalRotation += 90f * GameTime.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameOptions { Headless = true }, new HeadlessBackend());
        SceneManager.Register("Bench", _ =>
        {
            // Ten groups of a hundred, as a board or a scroll list would be.
            var root = new Node("Root");
            for (var g = 0; g < Nodes / 100; g++)
            {
                var group = new Node($"Group{g}", root);
                for (var i = 0; i < 100; i++) new Node($"Item{i}", group).AddBehaviour<Spin>();
            }
        });
        SceneManager.LoadScene("Bench");
        _host.RunFrame();
        _nodes = [.. SceneManager.ActiveScene.RootNodes.SelectMany(r => r.GetBehavioursInChildren<Spin>()).Select(s => s.Node)];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>Reading every node's world position, as a draw or hit-test pass does.</summary>
    [Benchmark]
    public float WorldPositions()
    {
        var sum = 0f;
        foreach (var node in _nodes) sum += node.Position.X;
        return sum;
    }
}

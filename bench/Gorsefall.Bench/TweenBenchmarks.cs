using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Bench;

/// <summary>One frame of 200 running tweens: node moves, scales, rotations and colour-free floats, plus sequences
/// with callbacks, all looping for ever so every iteration steps the same load.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    GameHost _host = null!;
    readonly TweenManager _manager = Tweens.Manager;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameOptions { Headless = true }, new HeadlessBackend());
        var root = new Node("Root");
        int callbacks = 0;
        // 150 single tweens on nodes, linked so the link check is part of the cost.
        for (int i = 0; i < 50; i++)
        {
            var n = new Node($"Card{i}", root);
            n.LocalMoveTo(new Vector2(100f, i), 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).SetLink(n);
            n.ScaleTo(1.3f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(n, LinkBehaviour.CompleteAndKillOnDisable);
            n.RotateTo(-20f, 0.1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        }
        // 10 sequences of five steps each (50 tweens) with callbacks, as the card and popup choreography builds them.
        for (int s = 0; s < 10; s++)
        {
            var n = new Node($"Seq{s}", root);
            Tweens.Sequence()
                .Append(n.ScaleTo(1.35f, 0.15f).SetEase(Ease.OutBack))
                .Join(n.AnchorMoveYTo(50f, 0.25f).SetEase(Ease.OutSine))
                .AppendCallback(() => callbacks++)
                .Append(n.ScaleTo(1f, 0.1f).SetEase(Ease.InOutSine))
                .Insert(0.05f, n.ShakeRotation(0.3f, 5f, 20, 50f))
                .Append(n.PunchScale(0.2f, 0.2f, 1, 0.6f))
                .InsertCallback(0.15f, () => callbacks++)
                .SetLoops(-1)
                .SetLink(n);
        }
        _manager.Update(1f / 60f, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Clear();
        _host.Dispose();
    }

    [Benchmark]
    public void Step200Tweens() => _manager.Update(1f / 60f, 1f / 60f);
}

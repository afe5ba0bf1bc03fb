using System.Numerics;
using BenchmarkDotNet.Attributes;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Meta;
using Savables;
using UI.Meta;

namespace Gorsefall.Bench;

/// <summary>
/// The menu scene as the game builds it: one frame that switches panels (the shown panel destroyed, the new one
/// built and laid out) and back, and a frame with a 15-particle currency flow in flight.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    /// <summary>Frames a 15-particle flow is measured over (the flights last at most 0.75 s at 60 frames a second).</summary>
    public const int FlowFrames = 45;

    private TestHost _host = null!;
    private MetaSceneBuilder.Parts _menu = null!;

    [Params(NavBar.Heroes, NavBar.Champions, NavBar.Talents)]
    public int Panel;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 1 });
        Program.RegisterScenes();
        AppServices.Ensure();
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        balance.Gain(new Reward(BalanceType.Gold, 50_000, false), false, true);
        foreach (var champion in SaveLoadManager.GetSavable<ChampionData>()!.GetChampionSettings().Take(6))
            balance.Gain(new Reward(champion.BalanceType, 3, false), false, true);
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        _host.Step(3);
        _menu = MetaSceneBuilder.Last!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Two switches, each with its frame: to the panel and back to the battle panel.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void SwitchPanelAndBack()
    {
        _menu.NavBar.ChangePanel(Panel);
        _host.Step();
        _menu.NavBar.ChangePanel(NavBar.Battle);
        _host.Step();
    }

    /// <summary>Per frame while 15 particles fly from the start point into the gold counter.</summary>
    [Benchmark(OperationsPerInvoke = FlowFrames)]
    public void FlowOfFifteenParticles()
    {
        var icon = _menu.Gold.icon!.Node;
        _menu.Flow.CreateAndAttractFlow(icon, new Vector2(1.7f, 1.7f), icon.Position, "Gold", FlowManager.MaxParticles, 1, null);
        _host.Step(FlowFrames);
    }
}

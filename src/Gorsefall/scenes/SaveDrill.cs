using CustomUtility;
using Gorsefall.Engine.Scenes;
using Meta;
using Savables;

namespace Gorsefall.Scenes;

/// <summary>
/// The save drill ("--scene SaveDrill"): on the real records and save, each frame gains one gold, one hero
/// experience point and one stage attempt, then saves, and says so on standard output: "loaded G X A" once
/// the records are read, "saving N" before each save and "saved N" after it. A crash test kills the process
/// at moments these lines decide and checks what the next start loads.
/// </summary>
public sealed class SaveDrill : Behaviour
{
    public const string SceneName = "SaveDrill";

    public static void Register() => SceneManager.Register(SceneName, _ =>
    {
        AppServices.Ensure();
        new Node("Drill").AddBehaviour<SaveDrill>();
    });

    protected override void Start()
    {
        var (gold, xp, attempts) = Counters();
        Say($"loaded {gold} {xp} {attempts}");
    }

    protected override void Update()
    {
        SaveLoadManager.GetSavable<BalanceData>()!.Gain(new Reward(BalanceType.Gold, 1, false), false, true);
        SaveLoadManager.GetSavable<HeroData>()!.GainHeroXp(1);
        SaveLoadManager.GetSavable<StageData>()!.IncreaseAttempt();
        var (gold, _, _) = Counters();
        Say($"saving {gold}");
        SaveLoadManager.SaveAllDirty();
        Say($"saved {gold}");
    }

    private static (long Gold, long Xp, long Attempts) Counters() =>
        ((long)SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gold),
            (long)SaveLoadManager.GetSavable<HeroData>()!.GetCurrentXp(null),
            SaveLoadManager.GetSavable<StageData>()!.GetAttempt());

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}

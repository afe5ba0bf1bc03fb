using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Meta;
using Meta.Unlockables;
using ObserverSystem;
using Savables;
using Tutorial;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// The menu's entry queue in the real window, entry by entry as a player meets them: the play lesson of an early
/// stage, then a menu with everything due at once (a saved run's continue offer, unlock popups, every menu lesson
/// step by step, the rate-us prompt, an offer). Each is saved as artifacts/tutorial-meta-*.png or
/// artifacts/menu-queue-*.png and checked by sampling what must show.
/// </summary>
public sealed class MenuQueueWindowTests(ITestOutputHelper output)
{
    private TestWindow? _window;
    private readonly List<string> _failures = new();

    private void Frames(int n) => _window!.Step(n);

    private static MetaTutorialManager Tutorial => MetaSceneBuilder.Last!.Tutorial;
    private static MenuQueueManager Queue => MetaSceneBuilder.Last!.Queue;
    private static PopupManager Popups => PopupManager.Instance!;

    private void EnterMenu()
    {
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(2);
        ObserverService.Instance!.Notify(ObserverEvent.UI.OnLoadingComplete);
        Frames(1);
    }

    /// <summary>A lesson step: its copy and the hand show over a layer that dims the rest of the menu.</summary>
    private void LessonShot(string name)
    {
        var frame = _window!.Shot(name);
        MenuShots.Check(frame, output, _failures, name, Tutorial.LastClone, Tutorial.tutorialHand!.Node);
        var copy = DrawnFrame.OnScreen(Tutorial.LastClone!);
        // Away from the copy the menu is dimmed: most of the frame is dark.
        var dark = frame.Share(frame.Whole, c => c.R + c.G + c.B < 150);
        var copyDark = frame.Share(copy, c => c.R + c.G + c.B < 60);
        output.WriteLine($"{name}: dark {dark:P0}, copy dark {copyDark:P0}");
        // The steps inside a popup (equip, the level-up's close) clear the layer: the popup is what the player looks at.
        var dimmed = Tutorial.bg!.Node.ActiveInHierarchy && Tutorial.bg.Color.A > 0.5f;
        if (dimmed && dark < 0.6) _failures.Add($"{name}: the layer does not dim the menu (dark {dark:P0})");
        if (copyDark > 0.9) _failures.Add($"{name}: the copy is dimmed with the rest ({copyDark:P0} dark)");
    }

    [WindowFact]
    public void The_entry_queue_and_each_menu_lesson_step_are_drawn()
    {
        using var window = _window = new TestWindow(new GameOptions { Seed = 5 });
        Program.RegisterScenes();
        AppServices.Ensure();
        MenuProgress.UseClock().Now = new DateTime(2026, 3, 10, 10, 0, 0);
        try
        {
            PlayLesson();
            EverythingDue();
        }
        finally
        {
            MenuProgress.RestoreClock();
        }
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }

    // Stage 1, the talents open but no gold to spend: the menu points at the battle button.
    private void PlayLesson()
    {
        StagePlayer.ReachStage(1);
        var unlocks = SaveLoadManager.GetSavable<UnlockableData>()!;
        unlocks.UnlockFeature(UnlockableType.Talent);
        unlocks.OnFlowed(UnlockableType.Talent);
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        balance.Spend(BalanceType.Gold, balance.GetBalance(BalanceType.Gold));
        EnterMenu();
        Assert.True(RunUntil(() => Tutorial.CurrentButton != null, 600), "no play lesson");
        Frames(30);
        Assert.Equal(MetaTutorialType.ForcePlay, Tutorial.CurrentType);
        LessonShot("tutorial-meta-forceplay-0");
    }

    // A saved stage 3 run, gold, hero XP and found champions: every entry of the queue is due at once.
    private void EverythingDue()
    {
        StagePlayer.ReachStage(3);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Assert.True(RunUntil(() => GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState(), 3000), "the run never started");
        Assert.True(SaveLoadManager.GetSavable<ContinueData>()!.CanContinue());
        MenuPlayer.Grant(BalanceType.Gold, 20_000);
        MenuPlayer.Grant(BalanceType.Gem, 3_000);
        SaveLoadManager.GetSavable<HeroData>()!.GainHeroXp(150);
        foreach (var champion in MenuPlayer.ChampionsByRarity().Take(3)) MenuPlayer.Grant(champion.BalanceType, 3);
        EnterMenu();

        var shown = new List<string>();
        for (var guard = 0; guard < 200; guard++)
        {
            Assert.True(RunUntil(() => !Queue.IsBusy && !Popups.AnyPopupOpen() && !Tutorial.IsRunning
                                       || Tutorial is { IsRunning: true, CurrentButton: not null }
                                       || Popups.OpenPopups.Count > 0 && Popups.OpenPopups[^1].OpenSequenceDone && !Tutorial.IsRunning, 1200),
                "the menu's queue stalled: " + string.Join(", ", shown));
            if (!Queue.IsBusy && !Popups.AnyPopupOpen() && !Tutorial.IsRunning) break;
            if (Tutorial is { IsRunning: true, CurrentButton: { } button })
            {
                // The hand and the layer fade in.
                Frames(30);
                if (!ReferenceEquals(Tutorial.CurrentButton, button)) continue;
                var name = $"tutorial-meta-{Tutorial.CurrentType.ToString().ToLowerInvariant()}-{Tutorial.CurrentStepIndex - 1}";
                if (Once(shown, name)) LessonShot(name);
                Assert.True(button.Press(), name + ": its copy did not answer");
                Frames(20);
                continue;
            }
            var top = Popups.OpenPopups[^1];
            // Unlock icons and the continue offer's parts settle after the opening.
            Frames(40);
            switch (top)
            {
                case ContinuePopup:
                    if (Once(shown, "menu-queue-continue")) Shot("menu-queue-continue", top.Node.Find("Content/Panel/Continue"), top.Node.Find("Content/Panel/Abandon"), top.Node.FindInDescendants("Title"));
                    Assert.True(top.Node.Find("Content/Panel/Abandon")!.GetBehaviour<CustomButton>()!.Press());
                    break;
                case UnlockablePopup unlock:
                    // A feature without rewards leaves its reward row empty: only a filled row must show something.
                    if (Once(shown, "menu-queue-unlock"))
                        Shot("menu-queue-unlock", [unlock.icon!.Node, unlock.titleTmp!.Node, unlock.infoTmp!.Node,
                            .. unlock.rewardItemParent!.ChildCount > 0 ? [unlock.rewardItemParent] : Array.Empty<Node>()]);
                    Assert.True(unlock.Node.FindInDescendants("Claim")!.GetBehaviour<CustomButton>()!.Press());
                    break;
                case RateUsPopup:
                    if (Once(shown, "menu-queue-rate-us")) Shot("menu-queue-rate-us", top.Node.FindInDescendants("Body"));
                    top.Close();
                    break;
                case MultiDayOfferPopup offer:
                    if (Once(shown, "menu-queue-offer")) Shot("menu-queue-offer", offer.rewardParents[0], offer.rewardParents[1], offer.iapGo, offer.remainingTimeTmp!.Node);
                    offer.Close();
                    break;
                default:
                    // What a lesson's step brought up (a chest's opening, a reward) is the player's to close.
                    output.WriteLine("closed " + top.GetType().Name);
                    top.Close();
                    break;
            }
            Frames(40);
        }
        output.WriteLine("shown: " + string.Join(", ", shown));
        string[] expected =
        [
            // Each lesson is queued once its feature has flown into its tab: heroes, champions, then the shop.
            "menu-queue-continue", "menu-queue-unlock", "tutorial-meta-talent-0", "tutorial-meta-talent-1",
            "tutorial-meta-heroes-0", "tutorial-meta-heroes-1", "tutorial-meta-heroes-2", "tutorial-meta-heroes-3",
            "tutorial-meta-champion-0", "tutorial-meta-champion-1", "tutorial-meta-champion-2",
            "tutorial-meta-shop-0", "tutorial-meta-shop-1", "menu-queue-rate-us", "menu-queue-offer",
        ];
        Assert.Equal(expected, shown.Where(expected.Contains));
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
    }

    private static bool Once(List<string> shown, string name)
    {
        if (shown.Contains(name)) return false;
        shown.Add(name);
        return true;
    }

    private void Shot(string name, params Node?[] mustShow) => MenuShots.Shot(_window!, output, _failures, name, mustShow);

    private bool RunUntil(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }
}

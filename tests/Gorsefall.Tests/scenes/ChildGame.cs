using System.Globalization;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Savables;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The game as a separate process for tests that stop it from outside: the game's own start
/// (<see cref="Program.Start"/>) on the headless backend, with a
/// <see cref="StagePlayer"/> pressing for the player (and the menu's play button). It prints a line when the run's snapshot of encounter
/// <c>N</c> is taken ("saved N deck id:level,..."; printed once the snapshot is on disk, so a kill after the line finds it), then waits, making one unsaved settings change
/// ("dirty"), for the test to end it.
/// <para>Started as <c>dotnet Gorsefall.Tests.dll --child-game N</c> followed by the game's options.</para>
/// </summary>
internal static class ChildGame
{
    public const string Flag = "--child-game";
    public const float ChangedVolume = 0.3f;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Battle.Run.SeededRunsChild.Flag) return Battle.Run.SeededRunsChild.Main(args);
        if (args.Length < 2 || args[0] != Flag) return 64;
        var target = int.Parse(args[1], CultureInfo.InvariantCulture);
        HeadlessBackend? backend = null;
        var player = new StagePlayer();
        long frame = 0;
        bool release = false, reported = false;

        using var driver = GameHost.AddSystem(FramePhase.AfterLateUpdate, () =>
        {
            frame++;
            if (backend == null) return;
            if (release)
            {
                backend.PointerDown = false;
                release = false;
                return;
            }
            if (reported) return;
            if (frame % 1200 == 0)
                Console.Out.WriteLine($"frame {frame}: scenes {string.Join(",", Engine.Scenes.SceneManager.LoadedScenes.Select(x => x.Name))}; popups "
                    + string.Join(",", UI.PopupManager.Instance?.OpenPopups.Select(p => p.GetType().Name) ?? [])
                    + $"; tutorial {UI.Meta.MetaTutorialManager.Instance?.IsRunning} {UI.Meta.MetaTutorialManager.Instance?.CurrentButton?.Node.Name}; blocks {UI.UIManager.Instance?.InputBlockCount}");
            var record = SaveLoadManager.GetSavable<ContinueData>();
            // Reported once the snapshot is on disk (written at a save point's frame end), so a kill after the line finds it.
            if (record != null && record.CanContinue() && !record.IsDirty && record.EncountersSaveData?.CurrentEncounterIndex == target)
            {
                var deck = string.Join(",", record.DeckSaveData!.UnitSaveData.Select(u => $"{u.Id}:{u.Level}"));
                Console.Out.WriteLine($"saved {target} deck {deck}");
                // A change that only a clean quit writes.
                SaveLoadManager.GetSavable<SettingsData>()!.OnSoundVolumeChanged(SFX.SoundType.Music, ChangedVolume);
                Console.Out.WriteLine("dirty");
                Console.Out.Flush();
                reported = true;
                return;
            }
            var (press, _) = player.Decide(frame);
            // The menu shows what is due first (unlocks, prompts, lessons); the player answers each.
            if (press == null && frame % 30 == 0 && !Engine.Scenes.SceneManager.IsLoaded(GameSceneBuilder.SceneName))
                press = MenuAnswer();
            // A player past the lessons starts in the menu: its battle panel's play button starts the run.
            if (press == null && !Engine.Scenes.SceneManager.IsLoaded(GameSceneBuilder.SceneName)
                && MetaSceneBuilder.Last?.NavBar.CurrentPanel is UI.Meta.BattlePanel { playButton: { ActiveInHierarchy: true } play }
                && frame % 60 == 0)
                press = play;
            if (press == null) return;
            backend.PointerPosition = UISystem.ScreenCenter(press);
            backend.PointerDown = true;
            release = true;
        }, name: "child-game-player");

        return Program.Start(args[2..], options => backend = new HeadlessBackend(options.FixedDeltaTime));
    }

    /// <summary>The control that answers what the menu's entry queue shows now; a prompt without one is closed here.</summary>
    private static Engine.Scenes.Node? MenuAnswer()
    {
        if (UI.Meta.MetaTutorialManager.Instance is { IsRunning: true, CurrentButton: { } copy }) return copy.Node;
        if (UI.PopupManager.Instance is not { } popups) return null;
        // A lesson may have left another tab open: back to the battle panel.
        if (popups.OpenPopups.Count == 0)
            return MetaSceneBuilder.Last?.NavBar is { CurrentPanel: not null and not UI.Meta.BattlePanel } nav ? nav.navBarItems[UI.Meta.NavBar.Battle].Node : null;
        var top = popups.OpenPopups[^1];
        if (!top.OpenSequenceDone) return null;
        if (top is UI.Meta.UnlockablePopup) return top.Node.FindInDescendants("Claim");
        top.Close();
        return null;
    }
}

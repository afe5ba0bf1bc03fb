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
/// <c>N</c> is taken ("saved N deck id:level,..."; the game writes it at once, so a kill after the line finds it), then waits, making one unsaved settings change
/// ("dirty"), for the test to end it.
/// <para>Started as <c>dotnet Gorsefall.Tests.dll --child-game N</c> followed by the game's options.</para>
/// </summary>
internal static class ChildGame
{
    public const string Flag = "--child-game";
    public const float ChangedVolume = 0.3f;

    public static int Main(string[] args)
    {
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
            var record = SaveLoadManager.GetSavable<ContinueData>();
            if (record != null && record.CanContinue() && record.EncountersSaveData?.CurrentEncounterIndex == target)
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
}

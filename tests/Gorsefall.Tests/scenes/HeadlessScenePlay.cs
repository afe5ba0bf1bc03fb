using CustomUtility;
using Gameplay.Heroes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// One whole run of the real battle scene, headless, on a pinned seed: a new player who reached the stage with the
/// hero selected and auto battle on, presses as a player would make them. Ends with a fingerprint of the run's end.
/// </summary>
internal static class HeadlessScenePlay
{
    public sealed record Outcome(bool Done, IReadOnlyList<string> Errors, string Fingerprint, IReadOnlyList<string> Popups);

    /// <param name="frameStarting">Called before each frame with its number (a watchdog's or a trace's hook).</param>
    public static Outcome Play(int seed, HeroType hero, int stage, Action<long>? frameStarting = null, Action? frameEnded = null)
    {
        // Adverts answer at once as watched, so a run is the battle alone.
        using var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = seed, AdOutcome = Engine.Services.Ads.ScriptedAdOutcome.Watched });
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        var id = HeroData.IdOf(hero);
        if (!heroes.IsHeroBought(id)) heroes.OnHeroBought(id, false);
        heroes.TrySelectHero(id, true);
        SaveLoadManager.GetSavable<GameData>()!.SetAutoPlay(true);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        var player = new StagePlayer();
        long frame = 0;
        var stalled = false;
        for (; frame < 120_000 && !player.Done && !(stalled = player.Stalled(frame)); frame++)
        {
            frameStarting?.Invoke(frame);
            host.Step();
            frameEnded?.Invoke();
            var (press, _) = player.Decide(frame);
            if (press != null)
            {
                host.Click(StagePlayer.ScreenPoint(press));
                frame += 2;
            }
        }
        var run = GameSceneBuilder.Last?.Run;
        var fingerprint = run?.Hero is { } h
            ? $"encounter {run.Encounters.CurrentEncounterIndex} hp {h.CurrentHealth:R} " +
              $"deck {string.Join(",", run.Deck.GetUnits().Select(u => u.ID + ":" + u.GetRawLevel()))} " +
              $"relics {string.Join(",", h.GetRelics().GetOwnedRelicIds())}"
            : "no run";
        if (!player.Done && run?.Manager is { } m)
            fingerprint += $" ({(stalled ? "stalled" : "stopped")} at frame {frame} in {m.CurrentState}, paused {m.PauseCount}, speed {Engine.Time.GameTime.TimeScale})";
        return new Outcome(player.Done, [.. host.Errors], fingerprint, [.. player.Log]);
    }
}

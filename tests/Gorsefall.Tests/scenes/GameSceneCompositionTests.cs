/*
 * Loads the battle scene at each of the first four stages and checks that the run is built from
 * that stage's settings. LoadStage creates the host, advances the stage, loads the scene and steps
 * until the run has a hero; the test then looks up the settings itself and compares them with the
 * run.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

/// <summary>The run the battle scene builds: the stage's own draft pool and encounter generation.</summary>
public sealed class GameSceneCompositionTests : IDisposable
{
    private TestHost? _host;

    public void Dispose() => _host?.Dispose();

    private GameSceneRun LoadStage(int stage)
    {
        _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 5 });
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(stage);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        // Stops as soon as a hero exists, or after 600 steps, which is 30 s of game time at 1/20 s
        // each.
        for (int i = 0; i < 600 && GameSceneBuilder.Last?.Run.Hero == null; i++) _host.Step();
        var run = GameSceneBuilder.Last!.Run;
        Assert.NotNull(run.Hero);
        return run;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_scene_drafts_from_the_tutorial_stage_s_pool_and_generates_the_stage_s_encounters(int stage)
    {
        var run = LoadStage(stage);
        var settings = GameSettings.Instance.GetCurrentStageSettings(stage, new RunProgress().IsSpeedLessonComplete);

        Assert.Same(EncounterGenerationCatalogue.Get(settings.GetEncounterGenerationSettings()), run.Encounters.GenerationSettings());
        var offered = new HashSet<string>();
        // Drafts are sampled: 40 draws of 3 collect the distinct card IDs in a set.
        for (int i = 0; i < 40; i++)
            foreach (var card in run.Composition.Drafter.GetDraftedUnits(3)) offered.Add(card.ID);
        if (stage < 2)
        {
            Assert.NotEmpty(settings.initialUnits);
            // Each offered ID must be among the initial units; an initial unit that was not drawn
            // does not fail the test.
            Assert.Subset(settings.initialUnits.ToHashSet(), offered);
        }
        else Assert.True(offered.Count > 4, "a later stage drafts from the whole deck pool: " + string.Join(", ", offered));
        Assert.Same(run.Composition.Grid, run.Grid);
        Assert.Same(run.Composition.Manager, run.Manager);
    }
}

using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The home panel: the stage and its final boss, and the play control that starts a run.</summary>
public sealed class BattlePanelTests : IDisposable
{
    private MenuHost? _menu;

    public void Dispose() => _menu?.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_panel_names_the_stage_and_its_final_boss_and_stands_the_boss_in_the_scene(int stage)
    {
        _menu = new MenuHost(() => Scenes.StagePlayer.ReachStage(stage));
        var panel = Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);
        var settings = GameSettings.Instance.GetCurrentStageSettings();
        Assert.Equal($"{stage + 1}. {settings.finalBossName}", panel.stageText!.Text);
        Assert.Same(MenuHost.Parts.Meta.renderTransform, panel.Boss!.Parent);
    }

    [Fact]
    public void Play_counts_the_attempt_and_starts_the_run_scene()
    {
        _menu = new MenuHost(() => Scenes.StagePlayer.ReachStage(3));
        var stages = MenuHost.Record<StageData>();
        var before = stages.GetAttempt();
        var panel = (BattlePanel)MenuHost.Nav.CurrentPanel!;

        // A second tap while the run loads must not count a second attempt.
        var at = Gorsefall.Engine.UI.UISystem.ScreenCenter(panel.playButton!);
        _menu.Host.Click(at);
        _menu.Host.Click(at);
        _menu.Step(5);

        Assert.Equal(before + 1, stages.GetAttempt());
        Assert.True(SceneManager.IsLoaded(GameSceneBuilder.SceneName));
        Assert.False(SceneManager.IsLoaded(MetaSceneBuilder.SceneName));
    }
}

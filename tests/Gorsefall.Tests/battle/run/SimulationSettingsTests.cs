/*
 * Exercises the two settings classes that replay runs unattended. ChampionsSimulationSettings
 * steps through champion presets and wounds the hero at the start; ProgressSimulationSettings
 * writes a CSV row per finished run and moves the stage on after a win. In both,
 * TryContinueOnGameOver is called once per finished run and tells whether another should follow.
 */
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Tests.Progression;
using Meta;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class SimulationSettingsTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_champion_harness_plays_every_preset_its_repeats_then_stops()
    {
        var settings = new ChampionsSimulationSettings
        {
            ChampionSource = () => [BalanceType.ChampAttackCommon1, BalanceType.ChampBuffRare1],
        };
        // Builds the presets, an empty one first as the baseline and then one per champion, and
        // also moves the stage to 2 and grants the champions.
        settings.OnFirstLoad();
        Assert.Equal(2, _w.Get<StageData>().GetCurrentStage());
        Assert.Equal([[], ["ChampAttackCommon1"], ["ChampBuffRare1"]], settings.ChampionPresets);
        Assert.True(_w.Get<ChampionData>().IsOwned("ChampAttackCommon1"));

        var answers = new List<bool>();
        var equipped = new List<string>();
        // Three presets with three tries each make nine runs, so only the ninth answer is false.
        for (var i = 0; i < 9; i++)
        {
            settings.LoadPreset();
            equipped.Add(string.Join(",", _w.Get<ChampionData>().EquippedChampionIds.Where(id => !string.IsNullOrEmpty(id))));
            // Ten turns per try: 30 turns over a preset's three tries average 10, as the summary
            // reports.
            settings.cumulativeTurnCount += 10;
            answers.Add(settings.TryContinueOnGameOver());
        }

        Assert.Equal([true, true, true, true, true, true, true, true, false], answers);
        Assert.Equal(["", "", "", "ChampAttackCommon1", "ChampAttackCommon1", "ChampAttackCommon1", "ChampBuffRare1", "ChampBuffRare1", "ChampBuffRare1"], equipped);
        Assert.Contains("[ChampAttackCommon1] Try 3/3 , Avg Turn: 10", settings.Summary);
    }

    [Fact]
    public void The_progress_harness_writes_its_header_and_a_line_and_quits_at_its_attempt_limit()
    {
        var quit = 0;
        var settings = new ProgressSimulationSettings { saveFileName = "sim", maxAttempt = 1, Quit = () => quit++ };

        // With maxAttempt at 1, the first finished run already reaches the limit: its row is
        // written, Quit runs once and the answer is false.
        Assert.False(settings.TryContinueOnGameOver(false));

        Assert.Equal(1, quit);
        var lines = File.ReadAllLines(Path.Combine(_w.DataDir, "sim.csv"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("Cum Attempt,Stage,Attempt,Result,Progress,AP,Talent Count,Champions", lines[0]);
        Assert.StartsWith("1,0,1,LOSE,0,", lines[1]);
        Assert.EndsWith(",---", lines[1]);
    }

    [Fact]
    public void A_won_progress_run_moves_the_stage_on_and_the_next_line_follows()
    {
        var settings = new ProgressSimulationSettings { saveFileName = "sim" };
        Assert.True(settings.TryContinueOnGameOver(true));
        Assert.True(settings.TryContinueOnGameOver(false));

        Assert.Equal(1, _w.Get<StageData>().GetCurrentStage());
        var lines = File.ReadAllLines(Path.Combine(_w.DataDir, "sim.csv"));
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("1,0,1,WIN,1,", lines[1]);
        // The cumulative attempt goes on to 2, while the attempt within the stage starts again at
        // 1 because the win moved the stage from 0 to 1.
        Assert.StartsWith("2,1,1,LOSE,0,", lines[2]);
    }

    [Fact]
    public void A_stage_the_won_run_already_advanced_is_not_advanced_again()
    {
        var settings = new ProgressSimulationSettings { saveFileName = "sim" };
        _w.Get<StageData>().IncreaseStage(); // the run's own advance after its win on stage 0

        // The saved stage is already 1 but the run was played on 0, so the stage stays put and the
        // row still names stage 0.
        Assert.True(settings.TryContinueOnGameOver(true, playedStage: 0));

        Assert.Equal(1, _w.Get<StageData>().GetCurrentStage());
        Assert.StartsWith("1,0,1,WIN,", File.ReadAllLines(Path.Combine(_w.DataDir, "sim.csv"))[1]);
    }

    /// <summary>
    /// The rows fit a loss of 300 health with a floor of 1: 1000 leaves 700, while 300 and 120
    /// would reach zero or below and stop at 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 700)]
    [InlineData(300, 1)]
    [InlineData(120, 1)]
    public void The_champion_harness_wounds_the_hero_but_leaves_it_standing(double health, double left)
    {
        var hero = new Warrior { BaseMaxHealth = health, CurrentHealth = health };
        new ChampionsSimulationSettings().OnGameStart(hero);
        Assert.Equal(left, hero.CurrentHealth, 6);
        Assert.False(hero.IsDead());
    }
}

/*
 * Checks when features unlock, what unlocking pays, and which tutorials are then offered or
 * recorded. Reach moves StageData to a stage and adds attempts there, and the tests then ask
 * UnlockableData or the tutorial records what is available. Tests that need their own rule replace
 * the static SettingLister and load UnlockableData again, in that order, so the record is built
 * from the new rule. Analytics go to a JSON lines sink in the world's data folder, where the
 * tutorial test reads them back.
 */
using Analytics;
using Meta;
using Meta.Unlockables;
using Savables;
using Tutorial;

namespace Gorsefall.Tests.Progression;

public sealed class UnlockTests : IDisposable
{
    private readonly ProgressionWorld _w;
    private readonly JsonLinesAnalyticsSink _sink;

    /// <summary>
    /// The world comes first because the sink writes into its data folder.
    /// </summary>
    public UnlockTests()
    {
        _w = new ProgressionWorld();
        _sink = AnalyticsServices.UseJsonLines(_w.DataDir);
    }

    public void Dispose() => _w.Dispose();

    private StageData Stages => _w.Get<StageData>();
    private UnlockableData Unlocks => _w.Get<UnlockableData>();

    /// <summary>
    /// Only climbs: a stage already passed is left as it is. The attempts are added after the
    /// climb, so they count for the stage reached.
    /// </summary>
    private void Reach(int stage, int attempts)
    {
        while (Stages.GetCurrentStage() < stage) Stages.IncreaseStage();
        for (var i = 0; i < attempts; i++) Stages.IncreaseAttempt();
    }

    private static UnlockableSetting Rule(UnlockableType type, int stage, int attempt) =>
        new() { unlockableType = type, stage = stage, attempt = attempt, priority = 5 };

    /// <summary>
    /// Each row first makes 2 attempts at stage 0, then 1 or 2 at stage 3. The stage rule needs 2
    /// at the current stage, so 1 fails although the total is 3. The attempt rule needs 4 overall,
    /// so 2 + 1 fails and 2 + 2 passes.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1, false)]
    [InlineData(4, 2, 2, true)]
    [InlineData(-1, 4, 1, false)]
    [InlineData(-1, 4, 2, true)]
    public void A_stage_rule_counts_the_current_stages_attempts_and_an_attempt_rule_counts_them_all(
        int stage, int attempt, int attemptsAtStageThree, bool met)
    {
        UnlockableData.SettingLister = () => [Rule(UnlockableType.GloryRoad, stage, attempt)];
        SaveLoadManager.LoadSavable<UnlockableData>(false);
        Reach(0, 2);
        Reach(3, attemptsAtStageThree);
        Assert.Equal(met, Unlocks.GetUnlockableFeatures().Any(f => f.type == UnlockableType.GloryRoad));
    }

    /// <summary>
    /// The rule's stage counts from one and the reached stage from zero, so stage 4 is met at index
    /// 3. Past that stage the attempts no longer matter, as (4, 2, 4, 0) shows. -1 switches a
    /// condition off, and a rule with both switched off is never met.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 3, 1, false)]
    [InlineData(4, 2, 3, 2, true)]
    [InlineData(4, 2, 4, 0, true)]
    [InlineData(4, -1, 3, 0, true)]
    [InlineData(4, -1, 2, 9, false)]
    [InlineData(-1, 3, 0, 3, true)]
    [InlineData(-1, 3, 0, 2, false)]
    [InlineData(-1, -1, 9, 9, false)]
    public void Feature_rules_by_stage_and_attempts(int stage, int attempt, int reachStage, int attempts, bool met)
    {
        UnlockableData.SettingLister = () => [Rule(UnlockableType.GloryRoad, stage, attempt)];
        SaveLoadManager.LoadSavable<UnlockableData>(false);
        Reach(reachStage, attempts);
        Assert.Equal(met, Unlocks.GetUnlockableFeatures().Any(f => f.type == UnlockableType.GloryRoad));
    }

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    [InlineData(3, false, true)]
    public void The_shop_opens_from_stage_three_or_after_the_speed_lesson(int stage, bool speedDone, bool met)
    {
        Reach(stage, 0);
        // The lesson opens the shop one stage early: at stage 2 it makes the difference, while
        // stage 3 is enough alone.
        if (speedDone) _w.Get<TutorialData>().OnTutorialComplete(GameTutorialType.GameSpeed);
        Assert.Equal(met, Unlocks.GetUnlockableFeatures().Any(f => f.type == UnlockableType.Shop));
    }

    [Fact]
    public void Unlocking_the_patrol_twice_pays_and_starts_it_once()
    {
        UnlockableData.SettingLister = () =>
        [
            new UnlockableSetting { unlockableType = UnlockableType.Patrol, stage = 1, rewards = [new Reward(BalanceType.Gem, 25, false)] },
        ];
        SaveLoadManager.LoadSavable<UnlockableData>(false);
        Unlocks.UnlockFeature(UnlockableType.Patrol);
        Unlocks.UnlockFeature(UnlockableType.Patrol);
        // 25 and not 50: the second unlock pays nothing.
        Assert.Equal(25, _w.Wallet.GetBalanceToShow(BalanceType.Gem));
        Assert.True(Unlocks.IsUnflowed(UnlockableType.Patrol));
        // Unlocking starts the patrol with six hours already on its clock, so there is something
        // to collect at once.
        Assert.Equal(6, _w.Get<PatrolData>().TimePassed(true).TotalHours, 6);
        _w.Restart();
        Assert.True(Unlocks.IsFeatureUnlocked(UnlockableType.Patrol));
        // The unlock is saved, but this mark lasts only for the session and is gone after a
        // restart.
        Assert.False(Unlocks.IsUnflowed(UnlockableType.Patrol));
    }

    /// <summary>
    /// Step 5 is too far ahead and is dropped. Step 1 is accepted before step 0, and its repetition
    /// is ignored, so three reports remain in the order 1, 0, 2.
    /// </summary>
    [Fact]
    public void Tutorial_steps_are_reached_in_order_and_reported_once()
    {
        var steps = _w.Get<TutorialEventData>();
        steps.CompleteStep(5);
        steps.CompleteStep(1);
        steps.CompleteStep(0);
        steps.CompleteStep(1);
        steps.CompleteStep(2);
        Assert.False(steps.IsStepComplete(5));
        Assert.True(steps.IsStepComplete(2));
        // The json property is itself a string holding JSON, so it is compared as text, spacing
        // included.
        var names = _sink.ReadAll().Where(d => d.RootElement.GetProperty("event").GetString() == "tutorial")
            .Select(d => d.RootElement.GetProperty("json").GetString()).ToList();
        Assert.Equal(["{\"step_name\":\"step_01\"}", "{\"step_name\":\"step_00\"}", "{\"step_name\":\"step_02\"}"], names);
    }

    [Fact]
    public void Menu_tutorials_wait_for_their_feature_and_condition()
    {
        var meta = _w.Get<MetaTutorialData>();
        Assert.Empty(meta.GetAvailableTutorials());
        Assert.True(meta.CheckForcePlay());

        Reach(1, 0);
        Unlocks.UnlockFeature(UnlockableType.Talent);
        // 50 gold is the price of the first talent; the lesson is offered once the feature is open
        // and the purchase can be paid.
        _w.Give(BalanceType.Gold, 50);
        Assert.Equal([MetaTutorialType.Talent], meta.GetAvailableTutorials());
        Assert.False(meta.CheckForcePlay());

        meta.OnTutorialComplete(MetaTutorialType.Talent);
        Assert.Empty(meta.GetAvailableTutorials());
        // The cast makes a value outside the known kinds, which must be refused loudly instead of
        // being stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => meta.OnTutorialComplete((MetaTutorialType)9));
    }

    [Fact]
    public void Force_play_stops_after_stage_two()
    {
        Reach(3, 0);
        // Unlocking happens inside the loop, so the list being walked must not be changed by
        // UnlockFeature.
        foreach (var (type, _) in Unlocks.GetUnlockableFeatures()) Unlocks.UnlockFeature(type);
        Assert.False(_w.Get<MetaTutorialData>().CheckForcePlay());
    }

    [Fact]
    public void Winning_a_stage_records_its_battle_tutorials_except_the_first_kind()
    {
        // Must be in place before IncreaseStage, since winning the stage is what reads its
        // tutorials from this source.
        ProgressionServices.StageSettings = new TutorialStages();
        Stages.IncreaseStage();
        var tutorials = _w.Get<TutorialData>();
        Assert.True(tutorials.IsTutorialComplete(GameTutorialType.MergeTrigger));
        Assert.False(tutorials.IsTutorialComplete(GameTutorialType.PickUnit));
        Assert.True(tutorials.CanShowTutorial(GameTutorialType.Deck));
    }

    /// <summary>
    /// Gives the same two tutorials for each stage and no rewards, so the result depends only on
    /// the kind of tutorial: MergeTrigger is recorded, PickUnit is not.
    /// </summary>
    private sealed class TutorialStages : IStageSettingsSource
    {
        public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) => new Dictionary<int, List<Reward>>();
        public IEnumerable<GameTutorialType> GetTutorials(int stage) => [GameTutorialType.PickUnit, GameTutorialType.MergeTrigger];
        public string GetFinalBossName(int stage) => "";
    }
}

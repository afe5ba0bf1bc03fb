/*
 * Checks how SpeedManager picks, toggles, sells and expires the battle's speed, by running it
 * against two in-memory fakes. A test fills _records and _battle first, builds a manager with
 * New(), and then reads the outcome from the manager and from the fakes it wrote to. Two clocks
 * are involved and neither moves unless a test moves it: Records.Now is what ownership is measured
 * against, and Battle.GameTime paces the manager's checks for expiry.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public sealed class SpeedTests
{
    private sealed class Records : ISpeedRecords
    {
        public DateTime Now = new(2026, 1, 1);
        /// <summary>
        /// Left unset this is the year 1, long before Now, so a test that does not touch it starts
        /// with no speed owned.
        /// </summary>
        public DateTime End;
        public int GameSpeedIndex { get; set; }
        public void SetGameSpeedIndex(int index) => GameSpeedIndex = index;
        public int Checks;
        /// <summary>
        /// Ownership ends at the very moment of End, since the comparison is strict. The call is
        /// counted so that a test can tell whether the manager asked at all.
        /// </summary>
        public bool HasSpeedPurchased() { Checks++; return Now < End; }
        /// <summary>
        /// 8760 hours are 365 days: with more than that left, the purchase counts as unlimited.
        /// </summary>
        public bool IsInfiniteSpeedPurchased() => End - Now > TimeSpan.FromHours(8760);
        public void OnSpeedPurchased(TimeSpan duration) => End = (HasSpeedPurchased() ? End : Now) + duration;
        public int CurrentStage { get; set; } = 5;
        public bool IsSpeedLessonComplete { get; set; } = true;
    }

    private sealed class Battle : ISpeedBattle
    {
        public float TimeScale { get; set; } = 1;
        public bool IsPaused { get; set; }
        public bool IsTutorialRun { get; set; }
        public float GameTime { get; set; }
    }

    private readonly Records _records = new();
    private readonly Battle _battle = new();
    private SpeedManager New() => new(_records, _battle);

    /// <summary>
    /// Owned speed or a tutorial run lets the stored x2 through, and with neither it falls to x1.
    /// Stage 2 with its lesson undone holds x1 in spite of both, and the stored 7, which is out of
    /// range, comes out as 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 5, true, 0)]
    [InlineData(1, true, false, 5, true, 1)]
    [InlineData(1, false, true, 1, true, 1)]
    [InlineData(1, true, true, 2, false, 0)]
    [InlineData(7, true, false, 5, true, 1)]
    public void Scene_start_picks_the_allowed_speed(int stored, bool owned, bool tutorial, int stage, bool lessonDone, int expected)
    {
        _records.GameSpeedIndex = stored;
        if (owned) _records.End = _records.Now.AddHours(5);
        _battle.IsTutorialRun = tutorial;
        _records.CurrentStage = stage;
        _records.IsSpeedLessonComplete = lessonDone;
        var s = New();
        s.Start();
        Assert.Equal(expected, s.CurrentSpeedIndex);
        Assert.Equal(SpeedManager.SpeedSettings[expected].TimeScale, _battle.TimeScale);
    }

    [Fact]
    public void Toggling_needs_owned_speed_outside_the_tutorial_stages()
    {
        var s = New();
        s.Start();
        s.ToggleSpeed();
        Assert.Equal(0, s.CurrentSpeedIndex);
        _battle.IsTutorialRun = true;
        s.ToggleSpeed();
        Assert.Equal((1, 2f), (s.CurrentSpeedIndex, _battle.TimeScale));
        s.ToggleSpeed();
        Assert.Equal((0, 1f), (s.CurrentSpeedIndex, _battle.TimeScale));
    }

    [Fact]
    public void Buying_while_a_popup_pauses_the_battle_keeps_it_paused_until_the_release()
    {
        var s = New();
        s.Start();
        var shown = new List<string>();
        s.OnSpeedUpdated += setting => shown.Add(setting.DisplayStr);
        _battle.IsPaused = true;
        // The pause shows as a scale of 0. The purchase has to store x2 and announce it without
        // touching that 0, while GetTimeScale already answers 2.
        _battle.TimeScale = 0;
        s.OnPurchaseSpeed(TimeSpan.FromMinutes(15));
        Assert.Equal(0, _battle.TimeScale);
        Assert.Equal(["<color=green>x2</color>"], shown);
        Assert.Equal(2f, s.GetTimeScale());
        Assert.Equal(1, _records.GameSpeedIndex);
    }

    [Fact]
    public void Buying_extends_owned_time()
    {
        _records.End = _records.Now.AddHours(10);
        New().OnPurchaseSpeed(TimeSpan.FromHours(24));
        Assert.Equal(TimeSpan.FromHours(34), _records.End - _records.Now);
    }

    [Fact]
    public void Expired_speed_drops_to_x1_within_a_second_of_game_time()
    {
        _records.End = _records.Now.AddMinutes(1);
        _records.GameSpeedIndex = 1;
        var s = New();
        s.Start();
        s.Update();
        Assert.Equal(1, s.CurrentSpeedIndex);
        // With Now equal to End the speed has expired, but at game time 0.5 the next check is not
        // yet due, so x2 survives until 1.0.
        _records.Now = _records.End;
        _battle.GameTime = 0.5f;
        s.Update();
        Assert.Equal(1, s.CurrentSpeedIndex);
        _battle.GameTime = 1.0f;
        s.Update();
        Assert.Equal((0, 1f), (s.CurrentSpeedIndex, _battle.TimeScale));
    }

    [Fact]
    public void An_unlimited_pass_is_never_rechecked()
    {
        _records.GameSpeedIndex = 1;
        _records.End = _records.Now.AddHours(438000);
        var s = New();
        s.Start();
        // Start may ask about ownership itself, so the counter is cleared to measure Update alone.
        _records.Checks = 0;
        _battle.GameTime = 100;
        s.Update();
        Assert.Equal((1, 0), (s.CurrentSpeedIndex, _records.Checks));
    }
}

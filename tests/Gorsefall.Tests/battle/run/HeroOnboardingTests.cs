/*
 * Tests RunOnboarding, which walks a stage's list of tutorials, shows each lesson and deals cards
 * to suit it. The object is built over live test state: a board fixture, an overlay that records
 * shown texts, a set of finished lessons and a list of reported steps. Tests fill the stage's
 * tutorials and the deck, call the onboarding, and then read the board, the overlay and the
 * tutorial index. WouldMerge3 is tested first and then serves as the yardstick for the card
 * layouts.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;
using Tutorial;

namespace Gorsefall.Tests.Battle.Run;

public sealed class HeroOnboardingTests : IDisposable
{
    private readonly BoardFixture _board = new();
    private readonly InstantTutorialOverlay _overlay = new();
    private readonly List<int> _steps = [];
    private readonly StageSettings _stage = new();
    /// <summary>
    /// Handed to the onboarding as a Contains delegate, so lessons added in mid-test count from the
    /// next check on.
    /// </summary>
    private readonly HashSet<GameTutorialType> _done = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from the same seed and its
    /// random picks can be repeated.
    /// </summary>
    public HeroOnboardingTests() => SeededRandom.Init(99);

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// The hero is supplied as a function that reads the fixture when called. Steps completed by
    /// the onboarding land in _steps.
    /// </summary>
    private RunOnboarding New(int stageIndex = 0) =>
        new(stageIndex, _stage, _overlay, _done.Contains, _steps.Add, _board.Random) { Hero = () => _board.Hero };

    private static HashSet<Vector2Int> Cells(params (int x, int y)[] cells) => cells.Select(c => new Vector2Int(c.x, c.y)).ToHashSet();

    /// <summary>
    /// The other cells are a flat list of x and y pairs. From (2,2), the cells (1,1) and (0,0) form
    /// a chain of three through diagonals, and (1,1) and (3,3) both touch the start. (0,0) and
    /// (4,4) touch neither the start nor each other, so there is no merge.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new int[0], false)]
    [InlineData(2, 2, new[] { 1, 1 }, false)]
    [InlineData(2, 2, new[] { 1, 1, 0, 0 }, true)]
    [InlineData(2, 2, new[] { 1, 1, 3, 3 }, true)]
    [InlineData(2, 2, new[] { 0, 0, 4, 4 }, false)]
    [InlineData(0, 0, new[] { 1, 1, 2, 2 }, true)]
    public void Would_merge_3_walks_connected_cells_diagonals_included(int x, int y, int[] others, bool expected)
    {
        var set = new HashSet<Vector2Int>();
        for (int i = 0; i < others.Length; i += 2) set.Add(new Vector2Int(others[i], others[i + 1]));
        Assert.Equal(expected, RunOnboarding.WouldMerge3(new Vector2Int(x, y), set));
    }

    [Fact]
    public void A_stage_without_a_step_at_the_index_reports_none()
    {
        _stage.tutorials[0] = GameTutorialType.Battle;
        var o = New();
        Assert.Equal(GameTutorialType.Battle, o.GetCurrentTutorial());
        // Slot 1 was left unset, so moving past the only lesson must give none rather than repeat
        // the last one.
        o.IncreaseTutorialIndex();
        Assert.Equal(GameTutorialType.none, o.GetCurrentTutorial());
    }

    [Fact]
    public void The_button_lessons_advance_their_step_and_press_the_real_button()
    {
        _stage.tutorials[0] = GameTutorialType.Battle;
        _stage.tutorials[1] = GameTutorialType.AutoBattle;
        var o = New();
        var pressed = new List<string>();
        o.PressBattleButton = () => pressed.Add("battle");
        o.PressAutoBattleButton = () => pressed.Add("auto");
        // The auto lesson is not current yet, so this early call must neither press a button nor
        // advance the index. Once the battle lesson has moved the index to 1, the same call goes
        // through.
        o.TryShowAutoTutorial();
        Assert.Empty(pressed);
        o.TryShowBattleTutorial();
        o.TryShowAutoTutorial();
        Assert.Equal(["battle", "auto"], pressed);
        Assert.Equal(2, o.GetTutorialIndex());
        Assert.Equal([RunOnboarding.BattleText, RunOnboarding.AutoText], _overlay.Shown);
    }

    [Fact]
    public void The_consumable_lesson_shows_for_a_consumable_on_the_board_and_resolves_after_it()
    {
        _stage.tutorials[0] = GameTutorialType.OneTimeUnitTrigger;
        _board.Place(1, 1, new FakeDefinition { Id = "Bomb", Consumable = true });
        var o = New();
        int resolved = 0;
        // The callback has to run whether or not a lesson is shown, since it stands for the flow
        // that waits on it. The second call, with both unit lessons done, resolves without another
        // text.
        o.AfterSpawnTutorials(() => resolved++);
        Assert.Equal((1, 1), (resolved, o.GetTutorialIndex()));
        Assert.Equal([RunOnboarding.ConsumableText], _overlay.Shown);
        _done.Add(GameTutorialType.CooldownUnitTrigger);
        _done.Add(GameTutorialType.OneTimeUnitTrigger);
        o.AfterSpawnTutorials(() => resolved++);
        Assert.Equal(2, resolved);
        Assert.Single(_overlay.Shown);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(1, new[] { 5, 6 })]
    [InlineData(2, new int[0])]
    public void Enemy_deaths_complete_the_stages_analytics_steps(int stage, int[] expected)
    {
        var o = New(stage);
        for (int i = 0; i < expected.Length; i++) o.CheckTutorialEvents();
        // With no expected steps the loop above makes no call, so one is made here to show that
        // the stage reports nothing.
        if (expected.Length == 0) o.CheckTutorialEvents();
        Assert.Equal(expected, _steps);
    }

    private void FillDeck(params string[] ids)
    {
        foreach (var id in ids) _board.Deck.AddUnit(new FakeDefinition { Id = id }.Make(), false);
    }

    /// <summary>
    /// Hands the onboarding the free cells and an empty task list; it takes used cells out of the
    /// first and adds a task per placed card to the second. Simulated time is then run until the
    /// tasks finish, so callers see a settled board.
    /// </summary>
    private (List<Vector2Int> Positions, List<Task> Tasks) Deal(RunOnboarding o)
    {
        var positions = _board.Grid.GetAvailablePositions().ToList();
        var tasks = new List<Task>();
        o.HandleOnboardingTutorialSpawns(_board.Grid, positions, tasks, 0, Vector2.Zero);
        _board.Time.RunUntil(() => tasks.All(t => t.IsCompleted), 600);
        return (positions, tasks);
    }

    /// <summary>
    /// Five cards are in the deck but only the three swords are dealt, leaving the two maces.
    /// Random filling next to them could blur the lesson's merge.
    /// </summary>
    [Fact]
    public void The_merge_deal_places_three_touching_swords_and_no_fill()
    {
        _stage.tutorials[0] = GameTutorialType.MergeTrigger;
        FillDeck("Sword", "Sword", "Sword", "Mace", "Mace");
        var (positions, tasks) = Deal(New());
        Assert.Equal(3, tasks.Count);
        var swords = _board.Grid.GetUnitDict().Where(p => p.Value.ID == "Sword").Select(p => p.Key).ToHashSet();
        Assert.Equal(3, swords.Count);
        Assert.True(RunOnboarding.WouldMerge3(swords.First(), swords));
        Assert.Equal(2, _board.Deck.GetUnitCount());
        Assert.DoesNotContain(positions, swords.Contains);
    }

    [Fact]
    public void With_the_merge_lesson_done_a_buff_deal_places_just_the_sword_and_its_whetstone()
    {
        _done.Add(GameTutorialType.MergeTrigger);
        _stage.tutorials[0] = GameTutorialType.BuffUnitTrigger;
        FillDeck("Sword", "Whetstone", "Sword", "Mace");
        var (_, tasks) = Deal(New());
        Assert.Equal(2, tasks.Count);
        var placed = _board.Grid.GetUnitDict().ToList();
        Assert.Equal(["Sword", "Whetstone"], placed.Select(p => p.Value.ID).Order());
        var a = placed[0].Key;
        var b = placed[1].Key;
        // The two cards must be neighbours, diagonals included. They can't share a cell, as cells
        // are dictionary keys.
        Assert.True(Math.Abs(a.x - b.x) <= 1 && Math.Abs(a.y - b.y) <= 1);
    }

    /// <summary>
    /// A deck of identical cards is the hardest case, as any three touching ones would merge. Cards
    /// that find no allowed cell stay in the deck, so placed and remaining cards must add up to the
    /// starting number.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(21)]
    public void The_no_merge_fill_never_leaves_three_placed_cards_touching(int cards)
    {
        FillDeck(Enumerable.Repeat("Sword", cards).ToArray());
        Deal(New());
        var placed = _board.Grid.GetUnitDict().Select(p => p.Key).ToHashSet();
        Assert.All(placed, c => Assert.False(RunOnboarding.WouldMerge3(c, placed.Where(p => p != c).ToHashSet())));
        Assert.Equal(cards, placed.Count + _board.Deck.GetUnitCount());
    }

    /// <summary>
    /// Two swords already touch, so a new one beside either would complete a merge. Asking for 0
    /// succeeds with an empty list; 30 cannot be met and returns false, after which the coordinates
    /// are not examined.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(30, false)]
    public void Summoned_swords_find_cells_where_no_three_touch(int count, bool enough)
    {
        _board.Place(0, 1, new FakeDefinition { Id = "Sword" });
        _board.Place(1, 1, new FakeDefinition { Id = "Sword" });
        var o = New();
        Assert.Equal(enough, o.TryGetAvailablePositionPreventSwordMerge(count, out var coords));
        if (!enough) return;
        Assert.Equal(count, coords.Count);
        var swords = Cells((0, 1), (1, 1));
        foreach (var c in coords) swords.Add(c);
        // Tests the old and new swords together, each against the others, because new cells could
        // also form a group among themselves.
        Assert.All(swords, c => Assert.False(RunOnboarding.WouldMerge3(c, swords.Where(p => p != c).ToHashSet())));
    }

    [Fact]
    public void The_speed_lesson_switches_to_double_speed_on_the_press()
    {
        _stage.tutorials[0] = GameTutorialType.GameSpeed;
        var records = new SpeedLessonRecords();
        var battle = new SpeedLessonBattle();
        var o = New(2);
        // The speed manager must be attached and started before the lesson, which changes speed
        // through it.
        o.Speed = new SpeedManager(records, battle);
        o.Speed.Start();
        int resolved = 0;
        o.AfterSpawnTutorials(() => resolved++);
        Assert.Equal((1, 1, 2f), (resolved, o.GetTutorialIndex(), battle.TimeScale));
        Assert.Equal([RunOnboarding.SpeedText], _overlay.Shown);
    }

    /// <summary>
    /// Describes a player on stage 2 who has bought no speed and not finished the speed lesson, so
    /// the double speed in the test comes from the lesson itself.
    /// </summary>
    private sealed class SpeedLessonRecords : ISpeedRecords
    {
        public int GameSpeedIndex { get; set; }
        public void SetGameSpeedIndex(int index) => GameSpeedIndex = index;
        public bool HasSpeedPurchased() => false;
        public bool IsInfiniteSpeedPurchased() => false;
        public void OnSpeedPurchased(TimeSpan duration) { }
        public int CurrentStage => 2;
        public bool IsSpeedLessonComplete => false;
    }

    private sealed class SpeedLessonBattle : ISpeedBattle
    {
        /// <summary>
        /// Starts at 1, so a reading of 2 shows that the press took effect.
        /// </summary>
        public float TimeScale { get; set; } = 1;
        public bool IsPaused => false;
        public bool IsTutorialRun => true;
        public float GameTime => 0;
    }
}

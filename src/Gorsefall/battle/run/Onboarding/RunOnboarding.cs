/*
 * Walks the player through a stage's lessons with one step index, which the stage settings
 * translate into the lesson that is due. Most lessons share a shape: return if another step is
 * due, block input, show the overlay, and in its close callback advance the index, release the
 * block and let the turn go on. The scripted deals read the same index to place cards that make a
 * lesson possible, and keep other cards from merging before the merge lesson is done. The board
 * and deck are reached through Hero, which must be set before any deal. A second index only
 * numbers the analytics steps and is independent of the lessons.
 */
using System.Numerics;
using CustomUtility;
using Tutorial;

namespace Gameplay;

/// <summary>
/// The lessons of the first three stages: the run's step index, which step is due, the scripted deals that set a
/// lesson up, and the steps of the turn loop (welcome, champion, battle button, auto battle, card and speed lessons).
/// </summary>
public sealed partial class RunOnboarding : IRunOnboarding
{
    /// <summary>The interface's highlight colour as RRGGBBAA.</summary>
    public static string Highlight { get; set; } = "FFD34DFF";

    /// <summary>
    /// The texts that use this are properties, built at each read, so a new Highlight shows in the
    /// next lesson.
    /// </summary>
    private static string H(string word) => "<color=#" + Highlight + ">" + word + "</color>";

    public static string WelcomeText => "Welcome, Adventurer. Your " + H("GLORIOUS") + " journey begins!";
    public static string ChampionText => H("CHAMPIONS") + " always stay on battlefield.\nThey get " + H("STRONGER") + " after each encounter.";
    public static string BattleText => "Time to " + H("BATTLE") + "!";
    public static string AutoText => "Ready for continuous battle? Toggle " + H("AUTO") + " mode.";
    public static string CooldownText => "Cards with cooldown need a " + H("FEW TURNS") + " to activate.";
    public static string ConsumableText => "Consumable cards are " + H("DESTROYED") + " on use.";
    public static string SpeedText => "Time to " + H("SPEED UP") + " a bit.";

    private readonly StageSettings _stage;
    private readonly ITutorialOverlay _overlay;
    private readonly Func<GameTutorialType, bool> _isComplete;
    private readonly Action<int> _completeAnalyticsStep;
    private readonly IRunRandom _random;
    /// <summary>
    /// Starts at 0 for each instance and only moves forward; a lesson that fails to advance it
    /// would stay due.
    /// </summary>
    private int _tutorialIndex;
    private int _eventIndex;

    public RunOnboarding(int stageIndex, StageSettings stage, ITutorialOverlay overlay, Func<GameTutorialType, bool> isComplete,
        Action<int> completeAnalyticsStep, IRunRandom seeded)
    {
        _stage = stage;
        _overlay = overlay;
        _isComplete = isComplete;
        _completeAnalyticsStep = completeAnalyticsStep;
        _random = seeded;
        // Stage 0 reports from step 1 and stage 1 from step 5; -1 turns the reports off for other
        // stages.
        _eventIndex = stageIndex switch { 0 => 1, 1 => 5, _ => -1 };
    }

    /// <summary>The hero's board and deck, and the battle screen's buttons.</summary>
    public Func<IPlayer>? Hero { get; set; }
    public Action? PressBattleButton { get; set; }
    public Action? PressAutoBattleButton { get; set; }
    public SpeedManager? Speed { get; set; }
    public Action<bool>? ShowSpeedControl { get; set; }
    /// <summary>A card has a cooldown (its definition's cooldown above 0).</summary>
    public Func<IBoardUnit, bool> HasCooldown { get; set; } = u => u.GetRemainingCooldown() > 0;

    public int GetTutorialIndex() => _tutorialIndex;
    public void IncreaseTutorialIndex() => _tutorialIndex++;

    public GameTutorialType GetCurrentTutorial() => _stage.GetTutorial(_tutorialIndex);

    /// <summary>The forced card of a card-pick step; null when the step names none.</summary>
    public IBoardUnit? GetTutorialUnit() =>
        _stage.forcedUnits.TryGetValue(_tutorialIndex, out var id) ? Hero?.Invoke().Deck.GetNewUnit(id) : null;

    public void ShowWelcomeTutorial(Action onDismissed)
    {
        // The block is taken before the overlay opens because an overlay may call back at once, as
        // InstantTutorialOverlay does, and the callback releases it. This greeting does not
        // advance the step index.
        var block = _overlay.BlockInput();
        _overlay.ShowWelcomeText(WelcomeText, -939, () => _overlay.CloseTutorialCanvas(false, () =>
        {
            block.Dispose();
            onDismissed();
        }));
    }

    public Task TryShowChampionTutorial()
    {
        if (GetCurrentTutorial() != GameTutorialType.Champion) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        var block = _overlay.BlockInput();
        IBoardUnit? champion = null;
        // The lesson expects the champion at cell (0, 4). With no card there the text is still
        // shown, only without a lifted card.
        Hero?.Invoke().Grid.TryGetUnit(new Vector2Int(0, 4), out champion);
        if (champion != null) _overlay.SetCardLayer(champion, "Tutorial");
        _overlay.ShowTriggerTutorial(ChampionText, () => _overlay.CloseTutorialCanvas(false, () =>
        {
            IncreaseTutorialIndex();
            if (champion != null) _overlay.SetCardLayer(champion, "Base");
            block.Dispose();
            // Completed last, since code awaiting the task may run on directly from here and
            // should find the next step due and input released.
            done.TrySetResult();
        }));
        return done.Task;
    }

    public void TryShowBattleTutorial() =>
        ButtonLesson(GameTutorialType.Battle, TutorialButton.Battle, BattleText, () => PressBattleButton?.Invoke());

    public void TryShowAutoTutorial() =>
        ButtonLesson(GameTutorialType.AutoBattle, TutorialButton.AutoBattle, AutoText, () => PressAutoBattleButton?.Invoke());

    /// <summary>
    /// Shows the lesson only when its step is due. The real button's action runs after the index
    /// has advanced and the block is gone, so its handler meets the next step, not this one again.
    /// </summary>
    private void ButtonLesson(GameTutorialType step, TutorialButton button, string text, Action press)
    {
        if (GetCurrentTutorial() != step) return;
        var block = _overlay.BlockInput();
        _overlay.ShowButtonLesson(button, text, -600, () => _overlay.CloseTutorialCanvas(true, () =>
        {
            IncreaseTutorialIndex();
            block.Dispose();
            press();
        }));
    }

    /// <summary>
    /// Runs resolve once on each path: after a card lesson, after the speed lesson, or straight
    /// away. If the due step wants a card that is not on the board, the index stays put and the
    /// lesson can come up after a later spawn.
    /// </summary>
    public void AfterSpawnTutorials(Action resolve)
    {
        // Skips the board scan once both card lessons are recorded as complete.
        if (!_isComplete(GameTutorialType.CooldownUnitTrigger) || !_isComplete(GameTutorialType.OneTimeUnitTrigger))
        {
            var step = GetCurrentTutorial();
            foreach (var card in Hero?.Invoke().Grid.GetUnits() ?? [])
            {
                if (step == GameTutorialType.CooldownUnitTrigger && HasCooldown(card))
                {
                    CardLesson(card, CooldownText, resolve);
                    return;
                }
                if (step == GameTutorialType.OneTimeUnitTrigger && card.Consumable)
                {
                    CardLesson(card, ConsumableText, resolve);
                    return;
                }
            }
        }
        TryShowGameSpeedAnimation(resolve);
    }

    private void CardLesson(IBoardUnit card, string text, Action resolve)
    {
        _overlay.SetCardLayer(card, "Tutorial");
        var block = _overlay.BlockInput();
        _overlay.ShowTriggerTutorial(text, () => _overlay.CloseTutorialCanvas(false, () =>
        {
            IncreaseTutorialIndex();
            _overlay.SetCardLayer(card, "Base");
            // The resolve step starts while input is still blocked; the block is lifted when the
            // call returns.
            resolve();
            block.Dispose();
        }));
    }

    /// <summary>The speed lesson: x1 until the player presses the speed control's copy, then x2.</summary>
    public void TryShowGameSpeedAnimation(Action onComplete)
    {
        // Without a speed manager the step is passed over and the index is left alone, but
        // onComplete must still run or the turn would wait.
        if (GetCurrentTutorial() != GameTutorialType.GameSpeed || Speed == null)
        {
            onComplete();
            return;
        }
        var block = _overlay.BlockInput();
        ShowSpeedControl?.Invoke(true);
        Speed.UpdateSpeed(0);
        _overlay.ShowButtonLesson(TutorialButton.GameSpeed, SpeedText, -650, () => _overlay.CloseTutorialCanvas(true, () =>
        {
            IncreaseTutorialIndex();
            Speed.ToggleSpeed();
            block.Dispose();
            onComplete();
        }));
    }

    /// <summary>
    /// Each call reports the next number, so stage 1 sends 5, then 6, then 7.
    /// </summary>
    public void CheckTutorialEvents()
    {
        if (_eventIndex < 0) return;
        _completeAnalyticsStep(_eventIndex);
        _eventIndex++;
    }

    // ---- scripted deals ----

    public void HandleOnboardingTutorialSpawns(Grid grid, List<Vector2Int> positions, List<Task> tasks, int count, Vector2 spawnPos)
    {
        // Cells used below are removed from positions and each spawn is added to tasks, so the
        // caller's lists show what is left to fill and what to await.
        var deck = ((IPlayer)Hero!.Invoke()).Deck;
        switch (GetCurrentTutorial())
        {
            case GameTutorialType.BuffUnitTrigger:
                SpawnSwordWithNeighbor(grid, deck, positions, tasks, count, "Whetstone", 1, spawnPos);
                break;
            case GameTutorialType.MergeTrigger:
                SpawnSwordWithNeighbor(grid, deck, positions, tasks, count, "Sword", 2, spawnPos);
                // Returns before the merge-avoiding fill, because this deal puts up to three
                // swords together on purpose.
                return;
            case GameTutorialType.OneTimeUnitTrigger:
                SpawnSwordWithNeighbor(grid, deck, positions, tasks, count, "WeaponPolish", 1, spawnPos);
                break;
        }
        if (!_isComplete(GameTutorialType.MergeTrigger)) SpawnPreventMergeTutorial(grid, deck, positions, tasks, count, spawnPos);
    }

    /// <summary>
    /// Null for no cells. A single cell is returned without a draw, so it does not advance the
    /// run's random sequence; with three cells the index is 0 to 2.
    /// </summary>
    private Vector2Int? PickRandom(List<Vector2Int> cells) =>
        cells.Count == 0 ? null : cells.Count == 1 ? cells[0] : cells[_random.Range(0, cells.Count)];

    private void SpawnSwordWithNeighbor(Grid grid, Deck deck, List<Vector2Int> positions, List<Task> tasks, int count,
        string neighborId, int neighbors, Vector2 spawnPos)
    {
        // The sword's cell is picked first and its neighbours are then tried in order. Fewer than
        // the wanted neighbours are placed when adjacent cells are taken or the deck gives no
        // card.
        if (PickRandom(positions) is not { } cell) return;
        var sword = deck.GetUnit("Sword");
        if (sword == null) return;
        positions.Remove(cell);
        tasks.Add(grid.SpawnUnit(cell, spawnPos, sword, count, false));
        int placed = 0;
        foreach (var n in CellUtility.GetNeighborIndices(cell, 1))
        {
            if (placed == neighbors) break;
            if (!positions.Contains(n)) continue;
            var card = deck.GetUnit(neighborId);
            if (card == null) break;
            positions.Remove(n);
            tasks.Add(grid.SpawnUnit(n, spawnPos, card, count, false));
            placed++;
        }
    }

    private void SpawnPreventMergeTutorial(Grid grid, Deck deck, List<Vector2Int> positions, List<Task> tasks, int count, Vector2 spawnPos)
    {
        // Works on a copy so that cells rejected for merging remain in the caller's positions;
        // only filled cells are taken out of both.
        var candidates = new List<Vector2Int>(positions);
        var placed = new HashSet<Vector2Int>();
        // Ends when the deck has no card or no cell is left. Each round uses up a candidate, and a
        // rejected cell can be dropped for good because placed only grows.
        while (true)
        {
            var card = deck.GetRandomUnit();
            if (card == null) return;
            candidates.RemoveAll(c => WouldMerge3(c, placed));
            if (candidates.Count == 0)
            {
                RunLog.Info("Not enough space to spawn swords without merging");
                // The card is already drawn, so it goes back to the deck when no cell can take it.
                deck.AddUnit(card, false);
                return;
            }
            var cell = PickRandom(candidates)!.Value;
            positions.Remove(cell);
            candidates.Remove(cell);
            tasks.Add(grid.SpawnUnit(cell, spawnPos, card, count, false));
            placed.Add(cell);
        }
    }

    /// <summary>A card at <paramref name="pos"/> with the connected cells of <paramref name="current"/> would make a group of 3 or more.</summary>
    public static bool WouldMerge3(Vector2Int pos, HashSet<Vector2Int> current)
    {
        // Floods outward from pos through neighbouring cells of current, counting pos itself. If A
        // touches pos and B touches only A, visited reaches 3 and the result is true; with A alone
        // it is 2 and false. Only positions count, not which cards lie there.
        var visited = new HashSet<Vector2Int> { pos };
        var queue = new Queue<Vector2Int>();
        queue.Enqueue(pos);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var n in CellUtility.GetNeighborIndices(c, 1))
                if (current.Contains(n) && visited.Add(n)) queue.Enqueue(n);
        }
        return visited.Count >= 3;
    }

    /// <summary>Free cells for summoned "Sword" cards such that no three swords touch.</summary>
    public bool TryGetAvailablePositionPreventSwordMerge(int count, out List<Vector2Int> coords)
    {
        // A count of zero or less succeeds with an empty list. On failure the list may hold the
        // cells picked so far, so use it only when the result is true.
        coords = [];
        if (count <= 0) return true;
        var grid = Hero!.Invoke().Grid;
        var swords = grid.GetUnitDict().Where(p => p.Value.ID == "Sword").Select(p => p.Key).ToHashSet();
        var candidates = grid.GetAvailablePositions().Where(c => !WouldMerge3(c, swords)).ToList();
        // Draws from a separate generator, so these picks take nothing from _random.
        var rng = GlobalRandom.NewGenerator();
        while (coords.Count < count)
        {
            // Checked each round because one pick can rule out several cells: with 3 wanted, 1
            // picked and 1 candidate left, 2 is too few. Passing it also guarantees a candidate
            // for the draw below.
            if (coords.Count + candidates.Count < count)
            {
                RunLog.Info("Not enough space to spawn swords without merging");
                return false;
            }
            var pick = candidates[rng.Next(candidates.Count)];
            coords.Add(pick);
            // A pick counts as a sword from now on, so the pruning below judges the remaining
            // cells against it too.
            swords.Add(pick);
            candidates.Remove(pick);
            candidates.RemoveAll(c => WouldMerge3(c, swords));
        }
        return true;
    }
}

using CustomUtility;
using System.Numerics;
using Meta;
using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>
/// The single-player run: one hero against the enemy manager's enemy. Spawns the hero, loads the encounters one
/// after another, keeps the pause count, tallies each encounter's damage, saves the run at every encounter start
/// and ends the run with its rewards. The turn loop is in the phase files.
/// </summary>
public sealed partial class GameManagerSingle : IGameManager
{
    public static readonly Vector2 HeroSpawnPosition = new(-2.25f, 0.67f);

    private readonly RunDependencies _d;
    private IPlayer? player;
    private readonly Grid playerGrid;
    private GameState _currentState;
    private int _pauseCount;
    private int _reviveCount;
    private bool _revivedWithRewarded;
    private float _lastTimeScale;
    private bool _tutorialRun;
    private StageSettings? _stageSettings;
    private int _turnCount;
    private List<Reward> _eventRewards = new();
    private double _totalDamageDoneThisTurn;
    private double _damageDoneByChampionsThisTurn;
    private int _eventIndex;
    private int _lastEncounterIndex = -1;
    private int _stage;

    // The run-end state: set once by the first game over, whatever calls it later.
    private bool _gameOverPopupOpened;
    private bool _gameOverWin;
    private List<Reward> _gameOverRewards = new();

    public GameManagerSingle(RunDependencies dependencies)
    {
        _d = dependencies;
        playerGrid = dependencies.PlayerGrid;
    }

    public bool GameOver { get; private set; }

    public GameState CurrentState => _currentState;

    public int PauseCount => _pauseCount;

    public StageSettings? StageSettings => _stageSettings;

    /// <summary>Raised when an encounter is completed (not part of the battle manager contract).</summary>
    public event Action? OnEncounterCompleted;

    public event Action? OnTurnStart;
    public event Action? OnCombatStart;
    public event Action? OnCombatEnd;
    public event Func<Task>? OnEncounterStartAsync;
    public event Func<Task>? OnAfterCardsDealt;
    public event Action? OnTurnEnd;
    public event Action? OnStartEnemyEncounter;
    public event Action? OnReturnToDeck;

    private IPlayer Player => player ?? throw new InvalidOperationException("The hero has not been spawned.");

    // ----- lifecycle -----

    /// <summary>The manager woke: it becomes the active battle manager.</summary>
    public void OnAwake()
    {
        Instance = this;
        GameManager.Instance = this;
        EffectBattle.Current = this;
    }

    /// <summary>The scene unloads: no battle manager is active any more.</summary>
    public void OnReset()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(GameManager.Instance, this)) GameManager.Instance = null;
        if (ReferenceEquals(EffectBattle.Current, this)) EffectBattle.Current = null;
    }

    /// <summary>The single-player run manager of the loaded battle scene; null outside a run.</summary>
    public static GameManagerSingle? Instance { get; private set; }

    // ----- the battle as card effects see it -----

    IEffectHero IEffectBattle.GetPlayer(int index) =>
        Player as IEffectHero ?? throw new InvalidOperationException("The hero does not serve card effects.");

    bool IEffectBattle.IsPvp => false;

    IEffectEnemies? IEffectBattle.Enemies => _d.Enemies;

    IEffectTutorial? IEffectBattle.Tutorial => _d.Onboarding;

    public Vector2 GetSpawnPos(bool mainPlayer) => _d.Screen.GetSpawnPos(mainPlayer);

    /// <summary>Prepares hero, stage and encounter list; the first encounter loads on <see cref="OnLoadingComplete"/>.</summary>
    public void Start()
    {
        var progress = _d.Progress;
        _stage = progress.CurrentStage;
        _eventIndex = _stage switch { 0 => 1, 1 => 5, _ => -1 };
        _tutorialRun = progress.IsTutorialStage;
        _stageSettings = _d.Settings.GetCurrentStageSettings(_stage, progress.IsSpeedLessonComplete);
        if (_stage == 0) progress.SetAutoPlay(false);
        _d.Screen.InitializeBattleButton(progress.AutoPlay);
        _d.Screen.UpdateBattleText("Standby", 78, true);

        var canContinue = _d.Continue.CanContinue;
        player = _d.Screen.SpawnHero(HeroSpawnPosition);
        _d.Screen.InitializeRelicStrip();
        player.Initialize(0, playerGrid, canContinue, false);
        _stageSettings.Initialize(_d.Random);
        _d.Encounters.Initialize(canContinue);
        if (canContinue && _d.Continue.SavedGameData is { } saved)
        {
            _reviveCount = saved.ReviveCount;
            _revivedWithRewarded = saved.RevivedWithRewarded;
            _eventRewards = saved.EventRewards;
        }
        _d.Platform.TryStartInterstitialTimers();
    }

    /// <summary>The loading screen has finished ("UI_OnLoadingComplete").</summary>
    public void OnLoadingComplete()
    {
        _d.Encounters.InitializeProgressBar();
        LoadEncounter(false);
        playerGrid.OnLoadComplete();
    }

    // ----- the battle manager contract -----

    public IPlayer GetPlayer(int index) => Player;

    public void PauseGame()
    {
        if (_pauseCount == 0) OnPaused();
        _pauseCount++;
    }

    public void UnpauseGame()
    {
        _pauseCount--;
        if (_pauseCount == 0) OnUnPaused();
        else if (_pauseCount < 0) _d.Platform.LogError("pause count negative. something wrong!");
    }

    /// <summary>Stops the battle clock without counting a pause holder.</summary>
    public void OnPaused()
    {
        _lastTimeScale = _d.Time.TimeScale;
        _d.Time.TimeScale = 0;
    }

    /// <summary>Restores the game speed's time scale.</summary>
    public void OnUnPaused() => _d.Time.TimeScale = _d.Speed.GetTimeScale();

    public float LastTimeScale => _lastTimeScale;

    /// <summary>Grows linearly with progress: 0 at the first encounter, 3 at index 24.</summary>
    public double GetChampionScaling() => 3.0 * _d.Encounters.CurrentEncounterIndex / 24;

    /// <summary>1 at the first encounter, 27 at the last, along an in-out sine.</summary>
    public double GetAttackChampionScaling()
    {
        var count = _d.Encounters.EncounterCount;
        // A one-encounter run has no progress to scale with; dividing by count - 1 would give NaN.
        var t = count <= 1 ? 0 : (double)_d.Encounters.CurrentEncounterIndex / (count - 1);
        var s = (1 - Math.Cos(Math.PI * t)) / 2;
        return 1 + 26 * s;
    }

    public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion)
    {
        _totalDamageDoneThisTurn += damage;
        if (isChampion) _damageDoneByChampionsThisTurn += damage;
        _d.Enemies.DamageEnemy(damage, withAnimation, crit);
        Player.OnDamageDealt(damage, crit);
    }

    public bool TryExecuteOpponent(int playerIndex) => _d.Enemies.TryExecuteEnemy();

    public double GetOpponentMaxHp(int playerIndex) => _d.Enemies.GetEnemyMaxHp();

    public float GetOpponentHpPercentage(int playerIndex) => _d.Enemies.GetEnemyHpPercentage();

    public bool IsOpponentDead(int playerIndex) => _d.Enemies.IsEnemyDead();

    public Vector2 GetOpponentPos(int playerIndex) => _d.Enemies.GetEnemyPos();

    public int GetTurnCount() => _turnCount;

    public Task InvokeCardsDealtAsync() => InvokeAllAndWait(OnAfterCardsDealt);

    private Task InvokeEncounterStartAsync() => InvokeAllAndWait(OnEncounterStartAsync);

    private Task InvokeAllAndWait(Func<Task>? handlers) => BattleAwait.InvokeAll(handlers, _d.Time.Token, _d.Platform.LogError);

    // ----- other operations -----

    public bool IsTutorialRun() => _tutorialRun;

    public bool IsStartTurnState() => _currentState == GameState.StartTurn;

    public Grid GetPlayerGrid() => playerGrid;

    public int ReviveCount => _reviveCount;

    public bool RevivedWithRewarded => _revivedWithRewarded;

    public double TotalDamageThisEncounter => _totalDamageDoneThisTurn;

    public GameSaveData GetGameSaveData() => new()
    {
        ReviveCount = _reviveCount,
        RevivedWithRewarded = _revivedWithRewarded,
        EventRewards = _eventRewards,
    };

    public void AddEventRewards(IEnumerable<Reward> rewards) => _eventRewards.AddRange(rewards);

    // ----- encounters -----

    public void LoadEncounter(bool firstEncounter)
    {
        var encounters = _d.Encounters;
        var encounter = encounters.GetCurrentEncounter();
        if (encounters.IsInitialized && encounter == null)
        {
            OnGameOver(true, false);
            return;
        }
        if (encounter == null) return;

        _d.Random.Init(encounter.Seed);
        // The snapshot is the encounter's start before any encounter-start relic acts, so a continue
        // replays those relics once rather than on top of their saved result.
        if (!_tutorialRun) _d.Continue.SaveGameState();
        switch (encounter)
        {
            case IEnemyEncounter enemyEncounter:
                _d.Enemies.InitializeEncounter(enemyEncounter);
                OnStartEnemyEncounter?.Invoke();
                if (encounters.CurrentEncounterIndex != 0 || _stage != 0)
                {
                    ChangeState(GameState.EnemySpawn);
                }
                else
                {
                    _ = _d.Enemies.SpawnEnemy();
                    _d.Onboarding.ShowWelcomeTutorial(() => ChangeState(GameState.Draft));
                }
                break;
            case IEventEncounter eventEncounter:
                _d.Events.Initialize(eventEncounter.EventId, OnEncounterComplete);
                break;
        }
    }

    public void OnEncounterComplete()
    {
        var total = _totalDamageDoneThisTurn;
        var champions = _damageDoneByChampionsThisTurn;
        _d.Platform.LogDebug($"[CDC] Champions damage: {champions}");
        _d.Platform.LogDebug($"[CDC] Total damage: {total}");
        _d.Platform.LogDebug($"[CDC] Champions damage %: {(total == 0 ? 0 : 100 * champions / total)}");
        _totalDamageDoneThisTurn = 0;
        _damageDoneByChampionsThisTurn = 0;
        if (_stage == 2) _d.Progress.CompleteTutorialStep(8);
        _d.Encounters.CompleteEncounter();
        OnEncounterCompleted?.Invoke();
        _turnCount = 0;
        LoadEncounter(false);
        if (!_tutorialRun) _d.Platform.TryShowInterstitial("default");
    }

    // ----- the end of the run -----

    /// <summary>
    /// Ends the run once: analytics, best progress, rewards and the stage advance happen on the first call only.
    /// A later call (the quit popup during the run-end delay) only makes sure the run-end popup is open.
    /// </summary>
    public void OnGameOver(bool win, bool quit)
    {
        if (GameOver)
        {
            OpenGameOverPopup();
            return;
        }
        GameOver = true;

        var encounters = _d.Encounters;
        var progress = win ? 1f : encounters.GetProgress();
        var endCondition = quit ? 2 : win ? 0 : 1;
        _d.Platform.ReportLevelEnd(endCondition, (int)Math.Round(progress * 100, MidpointRounding.ToEven),
            _revivedWithRewarded ? 1 : 0);

        var records = _d.Progress;
        records.TryIncreaseBestProgress(_stage, win ? encounters.CurrentEncounterIndex + 1 : encounters.CurrentEncounterIndex);

        var rewards = new List<Reward>(records.GetStageRewards(progress));
        rewards.AddRange(_eventRewards);
        if (_stage >= 3) rewards.Add(records.GetBattlePassGameOverReward(progress));
        records.SaveCurrentStageTutorials();
        foreach (var reward in rewards) records.Gain(reward);

        if (win)
        {
            _d.Platform.PlaySound("WinSound", "Effect3");
            records.IncreaseStage();
        }
        else
        {
            _d.Platform.PlaySound("LoseSound", "Effect3");
            Player.PlayDeathAnimation();
        }

        _gameOverWin = win;
        _gameOverRewards = rewards;
        var delay = win ? 0.5f : quit ? 0f : 1f;
        if (delay <= 0) OpenGameOverPopup();
        else _ = OpenGameOverPopupAfter(delay);

        _d.Continue.ConsumeSave();
        CarryFamilyHeirloom();
        if (_stage == 2) records.CompleteTutorialStep(win ? 12 : 9);
    }

    private async Task OpenGameOverPopupAfter(float seconds)
    {
        // A quit during the wait cancels it; the quit's own game-over call opens the popup then.
        if (await CancellationTokens.AddCancellationToken(_d.Time.DelayUnscaled(seconds), _d.Time.Token)) return;
        OpenGameOverPopup();
    }

    private void OpenGameOverPopup()
    {
        if (_gameOverPopupOpened) return;
        _gameOverPopupOpened = true;
        _d.Screen.OpenGameOverPopup(_gameOverWin, _gameOverRewards);
        PauseGame();
    }

    private void CarryFamilyHeirloom()
    {
        var relics = Player.GetRelics();
        if (!relics.TryGetRelic(RelicId.FamilyHeirloom, out _)) return;
        var others = relics.GetOwnedRelicIds();
        others.Remove(RelicId.FamilyHeirloom);
        // Every run starts with the default relics anyway; carrying one would give the next run two of it.
        foreach (var name in _d.Settings.GetStartingRelics())
            if (Enum.TryParse<RelicId>(name, out var starting)) others.Remove(starting);
        var chosen = others.Count == 0 ? RelicId.FamilyHeirloom : others[_d.Random.Range(0, others.Count)];
        _d.Continue.AddStartingRelic(chosen);
    }
}

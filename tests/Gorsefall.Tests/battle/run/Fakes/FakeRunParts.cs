/*
 * Doubles for everything around the board that a run talks to: encounters, enemies, events,
 * screen, onboarding, progress, platform, saves and speed. Enemies, events, screen and onboarding
 * write to a journal passed in by the test, so one shared list shows the order of steps across
 * them. Popups and events answer themselves after a short delay on the stepped clock, so a run
 * advances only while the test moves time. The rest return fixed or settable values and count or
 * list what they were asked to do.
 */
using CustomUtility;
using System.Numerics;
using Gameplay;
using Meta;
using Savables;

namespace Gorsefall.Tests.Battle.Run.Fakes;

internal sealed class FakeEnemyEncounter(uint seed, int enemies, bool elite = false) : IEnemyEncounter
{
    public uint Seed { get; } = seed;
    public bool IsElite { get; } = elite;
    /// <summary>
    /// Falls by one per OnEnemyDead and has no floor at zero.
    /// </summary>
    public int RemainingEnemyCount { get; private set; } = enemies;
    public void OnEnemyDead() => RemainingEnemyCount--;
}

internal sealed class FakeEventEncounter(uint seed, string eventId) : IEventEncounter
{
    public uint Seed { get; } = seed;
    public string EventId { get; } = eventId;
}

internal sealed class FakeEncounters(List<IRunEncounter> list) : IRunEncounters
{
    public List<IRunEncounter> List { get; } = list;
    public bool IsInitialized { get; private set; }
    public int CurrentEncounterIndex { get; private set; }
    public int EncounterCount => List.Count;
    public void Initialize(bool canContinue) => IsInitialized = true;
    public void InitializeProgressBar() { }
    /// <summary>
    /// Gives null once the index has passed the last encounter, which CompleteEncounter allows
    /// since it increments without a check.
    /// </summary>
    public IRunEncounter? GetCurrentEncounter() => CurrentEncounterIndex < List.Count ? List[CurrentEncounterIndex] : null;
    public bool IsFinalEncounter() => CurrentEncounterIndex == List.Count - 1;
    public void CompleteEncounter() => CurrentEncounterIndex++;
    /// <summary>
    /// Share of encounters completed, 0 before Initialize: index 1 of 4 gives 0.25. The list needs
    /// at least one entry.
    /// </summary>
    public float GetProgress() => IsInitialized ? (float)CurrentEncounterIndex / List.Count : 0;
    public void SetIndex(int index) => CurrentEncounterIndex = index;
}

/// <summary>Enemies that die after a number of hits and strike the hero on their turn.</summary>
internal sealed class FakeEnemies(IBattleTime time, List<string> journal) : IRunEnemies
{
    /// <summary>
    /// Zero before the first SpawnEnemy, so IsEnemyDead is true until then.
    /// </summary>
    private int _hitsLeft;
    public int HitsToKill { get; set; } = 3;
    public double DamagePerTurn { get; set; } = 5;
    public Func<FakePlayer>? Hero { get; set; }
    public int Spawned { get; private set; }
    public int DamageResets { get; private set; }

    /// <summary>Also strikes when dead (a thorn-like counter), to test a fall in the killing turn.</summary>
    public bool StrikeWhenDead { get; set; }

    public void InitializeEncounter(IEnemyEncounter encounter) => journal.Add("InitializeEncounter");

    public async Task SpawnEnemy()
    {
        journal.Add("EnemySpawn");
        Spawned++;
        // Set before the wait, so the enemy counts as alive during its entrance and hits landing
        // then reduce it.
        _hitsLeft = HitsToKill;
        await time.Delay(0.5f);
    }

    /// <summary>The enemy's turn fails after a moment, as a broken animation or handler would.</summary>
    public bool FailAction { get; set; }

    public async Task DoAction()
    {
        journal.Add("EnemyAction");
        if (FailAction)
        {
            // The wait makes the failure arrive through the task after the caller has moved on,
            // not during the call. The hero takes no damage in this case.
            await time.Delay(0.1f);
            throw new InvalidOperationException("the enemy broke");
        }
        if (!IsEnemyDead() || StrikeWhenDead)
        {
            // Hero must be set before the first strike. It is asked for on each turn, and its
            // health drops before the wait below.
            var hero = Hero!();
            hero.Health -= DamagePerTurn;
        }
        await time.Delay(0.3f);
    }

    public bool IsEnemyDead() => _hitsLeft <= 0;
    /// <summary>
    /// One call is one hit whatever the damage, so HitsToKill 3 means three calls. The count may go
    /// below zero; GetEnemyHpPercentage clamps that to 0.
    /// </summary>
    public void DamageEnemy(double damage, bool withAnimation, bool crit) => _hitsLeft--;

    /// <summary>
    /// Always succeeds, unlike Kill only in that it reports so to the caller.
    /// </summary>
    public bool TryExecuteEnemy()
    {
        _hitsLeft = 0;
        return true;
    }

    public double GetEnemyMaxHp() => HitsToKill;
    public bool IsBossLike => false;
    /// <summary>
    /// Lasts for later turns and stacks: 5 becomes 2.5, then 1.25. ResetEnemyDamage only counts its
    /// calls and does not restore the value.
    /// </summary>
    public void HalveEnemyDamage() => DamagePerTurn *= 0.5;
    public float GetEnemyHpPercentage() => Math.Max(0, (float)_hitsLeft / HitsToKill);
    public Vector2 GetEnemyPos() => new(2.25f, 0.67f);
    public void ResetEnemyDamage() => DamageResets++;
    public void Kill() => _hitsLeft = 0;
}

internal sealed class FakeEvents(IBattleTime time, List<string> journal) : IRunEvents
{
    public void Initialize(string eventId, Action onComplete)
    {
        journal.Add("Event " + eventId);
        // Not awaited, so Initialize returns at once and onComplete comes half a second later on
        // the battle clock, as if the player had finished the event.
        _ = Complete(onComplete);
    }

    private async Task Complete(Action onComplete)
    {
        await time.Delay(0.5f);
        onComplete();
    }
}

internal sealed class FakeRevivePopup : IRevivePopup
{
    /// <summary>
    /// True from creation, so code polling the popup waits until the screen has stored the answer.
    /// </summary>
    public bool IsPending { get; set; } = true;
    public bool Revived { get; set; }
    public bool Closed { get; private set; }
    public void Close() => Closed = true;
}

/// <summary>The battle screen: the draft popup picks the first offer; with auto-play the battle button presses itself.</summary>
internal sealed class FakeScreen(ManualTime time, List<string> journal) : IRunScreen
{
    public GameManagerSingle? Manager { get; set; }
    public FakePlayer? Hero { get; set; }
    public bool AutoPlay { get; set; }
    public bool ButtonActive { get; private set; }
    public List<string> Texts { get; } = new();
    public bool IsDraftPopupOpen { get; private set; }
    public bool IsRelicDraftPopupOpen { get; private set; }
    public bool IsRelicGainedPopupOpen { get; private set; }
    public int DeckCount { get; private set; }
    public bool ReviveChoice { get; set; }
    public FakeRevivePopup? RevivePopup { get; private set; }
    public List<(bool Win, int Rewards)> GameOverPopups { get; } = new();
    public int DraftSize { get; set; } = 3;
    public List<List<IBoardUnit>> Offers { get; } = new();

    public IPlayer SpawnHero(Vector2 position) => Hero!;
    public void InitializeRelicStrip() { }
    /// <summary>
    /// Overwrites any AutoPlay value a test set earlier with the one the run passes in.
    /// </summary>
    public void InitializeBattleButton(bool autoPlay) => AutoPlay = autoPlay;
    public void UpdateBattleText(string text, float size, bool addDots) => Texts.Add(text);

    public void ActivateBattleButton()
    {
        ButtonActive = true;
        // The press comes after a delay, not inside this call, so the run can finish activating
        // the button first. Manager must be set when AutoPlay is on.
        if (AutoPlay) _ = PressSoon();
    }

    private async Task PressSoon()
    {
        await time.DelayUnscaled(0.05f);
        Manager!.OnClickBattle();
    }

    public void DeactivateBattleButton() => ButtonActive = false;
    public Vector2 GetSpawnPos(bool mainPlayer) => new(0, -5);
    public void UpdateDeckCount(int count) => DeckCount = count;

    public void OpenDraftPopup(int level)
    {
        journal.Add("Draft");
        IsDraftPopupOpen = true;
        // Drawn while opening, so Offers holds the cards before the popup closes; the random
        // source is therefore used at this point.
        var offer = Hero!.Drafter.GetDraftedUnits(DraftSize);
        Offers.Add(offer);
        _ = CloseSoon(() =>
        {
            // The card is added before the flag falls, so code waiting for the popup to close
            // finds it in the deck. An empty offer closes with no card added.
            if (offer.Count > 0) Hero.Deck.AddUnit(offer[0], true);
            IsDraftPopupOpen = false;
        });
    }

    public void OpenRelicDraftPopup()
    {
        journal.Add("RelicDraft");
        IsRelicDraftPopupOpen = true;
        _ = CloseSoon(() => IsRelicDraftPopupOpen = false);
    }

    public void OpenRelicGainedPopup(int count)
    {
        journal.Add($"RelicGained {count}");
        IsRelicGainedPopupOpen = true;
        _ = CloseSoon(() => IsRelicGainedPopupOpen = false);
    }

    public IRevivePopup OpenRevivePopup()
    {
        journal.Add("RevivePopup");
        var popup = new FakeRevivePopup();
        RevivePopup = popup;
        _ = CloseSoon(() =>
        {
            // The answer is stored before IsPending falls, so a poller never reads an undecided
            // popup as final. ReviveChoice is read here, at closing, so a test may set it after
            // the popup opened.
            popup.Revived = ReviveChoice;
            popup.IsPending = false;
        });
        return popup;
    }

    public void OpenGameOverPopup(bool win, IReadOnlyList<Reward> rewards)
    {
        journal.Add($"GameOver {win}");
        // Only recorded: no flag is raised and nothing closes by itself, since the run ends here.
        GameOverPopups.Add((win, rewards.Count));
    }

    public void CardToast(object card) => journal.Add("CardToast");

    /// <summary>
    /// Shared by the draft, relic and revive popups. Callers raise their open state first and leave
    /// this task unawaited, so the popup is seen open for 0.2 seconds of unscaled time before the
    /// action runs.
    /// </summary>
    private async Task CloseSoon(Action close)
    {
        await time.DelayUnscaled(0.2f);
        close();
    }
}

internal sealed class FakeOnboarding(ManualTime time, List<string> journal) : IRunOnboarding
{
    public int TutorialEvents { get; private set; }

    public void ShowWelcomeTutorial(Action onDismissed)
    {
        journal.Add("Welcome");
        // Dismissed by itself after 0.1 seconds, so the run has to cope with a callback that comes
        // after the call has returned.
        _ = Later(onDismissed);
    }

    private async Task Later(Action action)
    {
        await time.DelayUnscaled(0.1f);
        action();
    }

    public Task TryShowChampionTutorial() => Task.CompletedTask;
    public void TryShowBattleTutorial() { }
    public void TryShowAutoTutorial() { }
    /// <summary>
    /// Continues within the call, as does ShowTriggerTutorial, so neither adds time to a run.
    /// </summary>
    public void AfterSpawnTutorials(Action resolve) => resolve();
    public void CheckTutorialEvents() => TutorialEvents++;
    public void HandleOnboardingTutorialSpawns(Grid grid, List<Vector2Int> positions, List<Task> tasks, int count, Vector2 spawnPos) { }

    // No card lesson is due in these runs.
    public BattleTutorialStep GetCurrentTutorial() => BattleTutorialStep.none;
    public void IncreaseTutorialIndex() { }
    public bool TryGetAvailablePositionPreventSwordMerge(int count, List<Vector2Int> coords) => false;
    public void ToggleInputBlock(bool on) { }
    public void ShowTriggerTutorial(string text, Action continueAction) => continueAction();
    public Task CloseTutorialCanvas() => Task.CompletedTask;
}

internal sealed class FakeProgress : IRunProgress
{
    /// <summary>
    /// The default of 3 is the first stage that is not a tutorial; a test sets 2 or less to get
    /// tutorial behaviour.
    /// </summary>
    public int CurrentStage { get; set; } = 3;
    public bool IsTutorialStage => CurrentStage < 3;
    public bool IsSpeedLessonComplete { get; set; }
    public bool AutoPlay { get; set; }
    public List<string> Granted { get; } = new();
    public List<string> Calls { get; } = new();
    public int Kills { get; private set; }

    public void SetAutoPlay(bool on) => AutoPlay = on;
    /// <summary>
    /// Packs both numbers into one: stage 3 with encounter 4 is logged as 304.
    /// </summary>
    public void TryIncreaseBestProgress(int stage, int encounterIndex) => Calls.Add($"BestProgress {stage * 100 + encounterIndex}");
    /// <summary>
    /// Gold follows progress, so 0.5 gives 50, while the battle pass reward below is 50 whatever
    /// the progress.
    /// </summary>
    public List<Reward> GetStageRewards(float progress) => [new Reward(BalanceType.Gold, progress * 100, false)];
    public Reward GetBattlePassGameOverReward(float progress) => new(BalanceType.BattlePassXp, 50, false);
    public void Gain(Reward reward) => Granted.Add($"{reward.balanceType} {reward.amount}");
    public void SaveCurrentStageTutorials() => Calls.Add("SaveTutorials");
    public void IncreaseStage() => Calls.Add("IncreaseStage");
    public void ReportEnemyKilled() => Kills++;
    public void CompleteTutorialStep(int index) => Calls.Add($"TutorialStep {index}");
}

internal sealed class FakePlatform : IRunPlatform
{
    public List<(int End, int Progress, int Revives)> LevelEnds { get; } = new();
    public bool RewardedReady { get; set; }
    public int Interstitials { get; private set; }
    public List<string> Sounds { get; } = new();
    public List<string> Music { get; } = new();
    public List<string> Errors { get; } = new();
    public List<string> Debug { get; } = new();

    public void ReportLevelEnd(int endCondition, int progressPercent, int reviveCount) => LevelEnds.Add((endCondition, progressPercent, reviveCount));
    /// <summary>
    /// Needs both the switch and the "revive" placement; other placements get false even when
    /// RewardedReady is on.
    /// </summary>
    public bool CanShowRewarded(string placement) => RewardedReady && placement == "revive";

    public bool TryShowInterstitial(string placement)
    {
        // Counts requests, not ads shown: the answer is false each time, so the caller takes its
        // path without an ad.
        Interstitials++;
        return false;
    }

    public void TryStartInterstitialTimers() { }
    public void PlaySound(string soundId, string sourceId) => Sounds.Add(soundId);
    public void ChangeMusic(string musicId) => Music.Add(musicId);
    public void LogError(string message) => Errors.Add(message);
    public void LogDebug(string message) => Debug.Add(message);
}

internal sealed class FakeContinue : IRunContinue
{
    public bool CanContinue { get; set; }
    public GameSaveData? SavedGameData { get; set; }
    public int Saves { get; private set; }
    public int Consumed { get; private set; }
    public List<RelicId> StartingRelics { get; } = new();
    /// <summary>
    /// Only counts, like ConsumeSave: CanContinue and SavedGameData keep what the test put there.
    /// </summary>
    public void SaveGameState() => Saves++;
    public void ConsumeSave() => Consumed++;
    public void AddStartingRelic(RelicId id) => StartingRelics.Add(id);
}

internal sealed class FakeSpeed : ISpeedSource
{
    /// <summary>
    /// Read at each GetTimeScale call, so a test can change the speed in the middle of a run.
    /// </summary>
    public float Scale { get; set; } = 2;
    public float GetTimeScale() => Scale;
}

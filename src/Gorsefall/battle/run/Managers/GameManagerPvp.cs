using CustomUtility;
using System.Numerics;

namespace Gameplay;

/// <summary>
/// The league duel: the user's hero against a bot hero, each with its own board, deck and drafter. Both boards deal,
/// merge and return together; their effect groups take turns by priority; the bot drafts by its scores before the
/// user's draft popup. No encounters, enemy, relic draft, revive or continue record. The turn loop is in the phase file.
/// </summary>
public sealed partial class GameManagerPvp : IGameManager
{
    /// <summary>Where the two heroes stand.</summary>
    public static readonly Vector2 Player1Position = new(-2.25f, -3f), Player2Position = new(2.25f, -3f);

    /// <summary>Turns over which the champions' scaling grows to its full value.</summary>
    public const int ScalingTurns = 30;

    private readonly DuelDependencies _d;
    private readonly Player player1, player2;
    private readonly Grid player1Grid, player2Grid;
    private GameState _currentState;
    private readonly BotDraftSettings _opponentBotDraftSettings;
    private int _turnCount;
    private bool _firstRound = true;

    private bool _gameOverPopupOpened;
    private bool _gameOverWin;

    public GameManagerPvp(DuelDependencies dependencies)
    {
        _d = dependencies;
        player1 = dependencies.Player1;
        player2 = dependencies.Player2;
        player1Grid = dependencies.Player1Grid;
        player2Grid = dependencies.Player2Grid;
        _opponentBotDraftSettings = dependencies.BotDraftSettings;
    }

    /// <summary>The duel manager of the loaded duel scene; null outside a duel.</summary>
    public static GameManagerPvp? Instance { get; private set; }

    public GameState CurrentState => _currentState;

    public bool GameOver { get; private set; }

    /// <summary>The result once the duel is over.</summary>
    public bool? Won => GameOver ? _gameOverWin : null;

    public BotDraftSettings BotDraftSettings => _opponentBotDraftSettings;

    public event Action? OnTurnStart;
#pragma warning disable CS0067 // a duel has no combat or enemy encounter to announce
    public event Action? OnCombatStart;
    public event Action? OnCombatEnd;
    public event Action? OnStartEnemyEncounter;
#pragma warning restore CS0067
    public event Func<Task>? OnEncounterStartAsync;
    public event Func<Task>? OnAfterCardsDealt;
    public event Action? OnTurnEnd;
    public event Action? OnReturnToDeck;

    // A duel has no encounters; the event exists for the card model's contract only.
    event Action IEffectBattle.OnEncounterCompleted { add { } remove { } }

    // ----- lifecycle -----

    public void OnAwake()
    {
        Instance = this;
        GameManager.Instance = this;
        EffectBattle.Current = this;
    }

    public void OnReset()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(GameManager.Instance, this)) GameManager.Instance = null;
        if (ReferenceEquals(EffectBattle.Current, this)) EffectBattle.Current = null;
    }

    /// <summary>Sets both heroes up for their seats; the first turn begins on <see cref="OnLoadingComplete"/>.</summary>
    public void Start()
    {
        ((IPlayer)player1).Initialize(0, player1Grid, false, true);
        ((IPlayer)player2).Initialize(1, player2Grid, false, true);
    }

    /// <summary>The loading screen has finished ("UI_OnLoadingComplete").</summary>
    public void OnLoadingComplete()
    {
        player1Grid.OnLoadComplete();
        player2Grid.OnLoadComplete();
        ChangeState(GameState.StartTurn);
    }

    public Player GetOpponent(int index) => index == 0 ? player2 : player1;

    // ----- the battle manager contract -----

    public IPlayer GetPlayer(int index) => index == 0 ? player1 : player2;

    // Battle popups never pause a duel.
    public void PauseGame() { }

    public void UnpauseGame() { }

    /// <summary>The share of the scaling period played: 0 at the first turn, 1 from turn 30 on.</summary>
    private static float ScalingProgress(int turnCount) => Math.Min(turnCount, ScalingTurns) / (float)ScalingTurns;

    public static double ChampionScalingAt(int turnCount) => 0.5 * (3 * ScalingProgress(turnCount));

    public static double AttackChampionScalingAt(int turnCount) => 1 + 8 * ScalingProgress(turnCount);

    public double GetChampionScaling() => ChampionScalingAt(_turnCount);

    public double GetAttackChampionScaling() => AttackChampionScalingAt(_turnCount);

    public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion)
    {
        ((IPlayer)GetPlayer(playerIndex)).OnDamageDealt(damage, crit);
        var opponent = GetOpponent(playerIndex);
        var info = opponent.TakeDamage(damage, false);
        opponent.PlayTakeDamageSequence(info);
    }

    public bool TryExecuteOpponent(int playerIndex)
    {
        _d.Platform.LogError("CANNOT EXECUTE IN PVP");
        return false;
    }

    public double GetOpponentMaxHp(int playerIndex) => GetOpponent(playerIndex).GetMaxHp();

    public float GetOpponentHpPercentage(int playerIndex) => GetOpponent(playerIndex).GetHpPercentage();

    public bool IsOpponentDead(int playerIndex) => GetOpponent(playerIndex).IsDead();

    public Vector2 GetOpponentPos(int playerIndex) => playerIndex == 0 ? Player2Position : Player1Position;

    public int GetTurnCount() => _turnCount;

    public Task InvokeCardsDealtAsync() => InvokeAllAndWait(OnAfterCardsDealt);

    private Task InvokeAllAndWait(Func<Task>? handlers) => BattleAwait.InvokeAll(handlers, _d.Time.Token, _d.Platform.LogError);

    // ----- the battle as card effects see it -----

    IEffectHero IEffectBattle.GetPlayer(int index) => index == 0 ? player1 : player2;

    bool IEffectBattle.IsPvp => true;

    IEffectEnemies? IEffectBattle.Enemies => null;

    IEffectTutorial? IEffectBattle.Tutorial => null;

    public Vector2 GetSpawnPos(bool mainPlayer) => _d.Screen.GetSpawnPos(mainPlayer);

    // ----- the end of the duel -----

    /// <summary>
    /// Ends the duel once: sound, the loser's death, then the result popup after 0.5 s (win), 1 s (loss) or at once
    /// (quit), on the unscaled clock. A later call (a quit during that wait) only makes sure the popup opens.
    /// </summary>
    public void OnGameOver(bool win, bool quit)
    {
        if (GameOver)
        {
            OpenResultPopup();
            return;
        }
        GameOver = true;
        _gameOverWin = win;
        _d.Platform.PlaySound(win ? "WinSound" : "LoseSound", "Effect3");
        (win ? player2 : player1).PlayDeathAnimation();
        var delay = win ? 0.5f : quit ? 0f : 1f;
        if (delay <= 0) OpenResultPopup();
        else _ = OpenResultPopupAfter(delay);
    }

    private async Task OpenResultPopupAfter(float seconds)
    {
        // A quit cancels the wait; its own game-over call opens the popup then.
        if (await CancellationTokens.AddCancellationToken(_d.Time.DelayUnscaled(seconds), _d.Time.Token)) return;
        OpenResultPopup();
    }

    private void OpenResultPopup()
    {
        if (_gameOverPopupOpened) return;
        _gameOverPopupOpened = true;
        _d.Screen.OpenPvPEndgamePopup(_gameOverWin);
    }
}

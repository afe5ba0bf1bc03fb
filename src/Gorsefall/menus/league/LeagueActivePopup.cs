using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using Loading;
using Savables;

namespace UI.Meta;

/// <summary>
/// The running league: the table of ten with the player's own row pinned below it, the time left, and the enter-battle
/// button whose short matchmaking wait (cancellable) draws the bot opponent and loads the duel.
/// When the league stops running while the popup is open, it turns into the league result popup.
/// </summary>
public class LeagueActivePopup : CustomPopup
{
    public const string PvpScene = "PvpScene", EndsInText = "League Ends In:";
    public const float MinConnectSeconds = 0.5f, MaxConnectSeconds = 2f;

    public Image? leagueImage;
    public Label? leagueTmp, remainingTimeTmp;
    public Node? connectingGo;
    /// <summary>The league result popup, opened when the league ends while this one is open.</summary>
    public PopupTemplate? leagueRewardPopup;
    public LeaguePlayerItem? selfItem;
    public Func<Node>? leaguePlayerItemTemplate;
    public Node? contentTransform;
    /// <summary>Height of one table row with its gap.</summary>
    public float rowStep = 132;

    private bool _isConnecting;
    private float _connectTime;
    private float _nextStateCheckTime;
    private bool _initialized;
    private bool _duelStarted;
    private readonly List<LeaguePlayerItem> _playerItems = new();

    public bool IsConnecting => _isConnecting;
    public float ConnectTime => _connectTime;
    public bool DuelStarted => _duelStarted;
    public IReadOnlyList<LeaguePlayerItem> PlayerItems => _playerItems;

    private static void LoadScene(string scene)
    {
        if (LoadingManager.Instance is { } loader) loader.LoadScene(scene, true, null, null);
        else SceneManager.LoadScene(scene);
    }

    private static LeagueData League => SaveLoadManager.GetSavable<LeagueData>()!;

    protected override void OnDisable()
    {
        base.OnDisable();
        OnClickQuit();
    }

    public override void Open()
    {
        base.Open();
        var players = League.UpdateAndGetPlayersInfo(true).players;
        if (contentTransform != null && leaguePlayerItemTemplate != null && _playerItems.Count == 0)
        {
            for (var i = 0; i < players.Count; i++)
            {
                var row = Node.Instantiate(leaguePlayerItemTemplate, contentTransform);
                row.AnchoredPosition = new Vector2(0, i * rowStep);
                var item = row.GetBehaviour<LeaguePlayerItem>()!;
                _playerItems.Add(item);
                item.Initialize(players[i], false);
            }
            contentTransform.SizeDelta = new Vector2(contentTransform.SizeDelta.X, players.Count * rowStep + 16);
        }
        var league = League.GetCurrentLeague();
        if (leagueTmp != null) leagueTmp.Text = PvpReferences.Instance.GetLeagueName(league);
        if (leagueImage != null)
        {
            leagueImage.Sprite = PvpReferences.Instance.GetLeagueIcon(league);
            leagueImage.Color = PvpReferences.Instance.GetLeagueColor(league);
        }
        // A league not running has no table; the state check below hands over to the result.
        if (players.Count > 0) selfItem?.Initialize(League.Self, true);
        connectingGo?.SetActive(false);
        _initialized = true;
        // The countdown shows from the first frame, not a second later.
        CheckState();
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            OnClickQuit();
            return;
        }
        CheckConnecting();
        if (_initialized && IsOpen && GameTime.Time >= _nextStateCheckTime) CheckState();
    }

    public void CheckState()
    {
        _nextStateCheckTime = GameTime.Time + 1;
        if (League.UpdateAndGetLeagueState() == LeagueState.Started)
        {
            UpdatePlayers();
            selfItem?.Initialize(League.Self, true);
        }
        else
        {
            OnClickQuit();
            Close();
            if (leagueRewardPopup != null) PopupManager.Instance?.OpenPopup(leagueRewardPopup);
            return;
        }
        if (remainingTimeTmp != null)
            remainingTimeTmp.Text = EndsInText + Language.GetShortRemainingTimeString(Math.Max(0, League.GetNextStateChangeTime().TotalSeconds));
    }

    public void UpdatePlayers()
    {
        var (updated, players) = League.UpdateAndGetPlayersInfo(false);
        if (!updated) return;
        for (var k = 0; k < _playerItems.Count && k < players.Count; k++) _playerItems[k].Initialize(players[k], false);
    }

    public void OnClickEnter()
    {
        if (_isConnecting || _duelStarted || !IsOpen) return;
        _isConnecting = true;
        _connectTime = GameTime.Time + GlobalRandom.Source.Range(MinConnectSeconds, MaxConnectSeconds);
        connectingGo?.SetActive(true);
    }

    public void OnClickQuit()
    {
        if (_isConnecting) connectingGo?.SetActive(false);
        _isConnecting = false;
    }

    public void CheckConnecting()
    {
        if (!_isConnecting || GameTime.Time < _connectTime) return;
        _isConnecting = false;
        // A league that ended during the wait takes no more duels: its result is shown instead.
        if (League.UpdateAndGetLeagueState() != LeagueState.Started)
        {
            CheckState();
            return;
        }
        _duelStarted = true;
        League.PrepareOpponent(GameSettings.BotSettings);
        LoadScene(PvpScene);
        Close();
    }
}

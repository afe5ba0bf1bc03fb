/*
 * Runs the wait between two leagues: it shows the player and the current league, counts down to
 * the next one and starts it when the player joins. Open fills the view, and Update then repeats
 * the join check about once a second. A press on join takes an input block and picks a random end
 * time, and Update starts the league when that time passes. The waiting flag, the end time and the
 * block belong together, so closing, disabling or destroying the popup goes through StopConnecting
 * to clear the wait.
 */
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// Between leagues: the player's name, hero and league, the time until a new league opens, and the join button with
/// a short connecting wait that holds the input block until the new league's table opens.
/// </summary>
public class LeagueCooldownPopup : CustomPopup
{
    public const string AvailableText = "New League Available", AvailableInText = "New League Available In: ";
    public static readonly Color AvailableColor = new(0, 1, 0), WaitColor = new(1, 235 / 255f, 4 / 255f);
    public const float MinConnectSeconds = 1.5f, MaxConnectSeconds = 3f;

    public Label? userNameTmp, leagueTmp, remainingTimeTmp;
    public Image? leagueImage;
    public PopupTemplate? leagueActivePopup;
    public PopupTemplate? changeNamePopup;
    public Node? joinEnabledGo, joinDisabledGo, connectingGo, skeletonGraphicParent;
    public float figureScale = 0.85f;

    private float _nextStateCheckTime;
    private bool _isConnecting;
    private float _connectTime;
    // The connecting wait's own hold on input; a lease, so it is let go exactly once, whichever way the popup goes.
    private InputBlockLease? _block;

    public bool IsConnecting => _isConnecting;
    public float ConnectTime => _connectTime;

    private static LeagueData League => SaveLoadManager.GetSavable<LeagueData>()!;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe<string>(ObserverEvent.Meta.OnNameChanged, OnNameChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe<string>(ObserverEvent.Meta.OnNameChanged, OnNameChanged);
        StopConnecting();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopConnecting();
    }

    public override void Open()
    {
        base.Open();
        OnNameChanged(SaveLoadManager.GetSavable<UserData>()?.GetUsername() ?? "");
        // Builds the hero figure only into an empty parent, so opening the popup again does not
        // stack a second figure on the first.
        if (skeletonGraphicParent != null && skeletonGraphicParent.ChildCount == 0 && SaveLoadManager.GetSavable<HeroData>() is { } heroes)
        {
            var id = heroes.GetSelectedHeroId();
            HeroFigure.Build(skeletonGraphicParent, id, heroes.GetHeroUIPanelOffset(id), figureScale);
        }
        var league = League.GetCurrentLeague();
        if (leagueTmp != null) leagueTmp.Text = PvpReferences.Instance.GetLeagueName(league);
        if (leagueImage != null)
        {
            leagueImage.Sprite = PvpReferences.Instance.GetLeagueIcon(league);
            leagueImage.Color = PvpReferences.Instance.GetLeagueColor(league);
        }
        // CheckConnecting leaves the connecting node showing when it closes the popup, so it is
        // hidden here before the next showing.
        connectingGo?.SetActive(false);
        CheckCanJoin();
    }

    protected override void Update()
    {
        // Gone from the stack (closed by anything, not only by the join): the wait ends and lets input go.
        if (!IsOpen)
        {
            StopConnecting();
            return;
        }
        CheckConnecting();
        // No join check runs during the wait, so the buttons keep the state they had when join was
        // pressed.
        if (!_isConnecting && GameTime.Time >= _nextStateCheckTime) CheckCanJoin();
    }

    public void CheckCanJoin()
    {
        _nextStateCheckTime = GameTime.Time + 1;
        var canJoin = League.CanJoin();
        if (remainingTimeTmp != null)
        {
            // A state change already past would give negative seconds; Math.Max turns -0.4 into 0
            // before it is formatted.
            remainingTimeTmp.Text = canJoin
                ? AvailableText
                : AvailableInText + Language.GetShortRemainingTimeString(Math.Max(0, League.GetNextStateChangeTime().TotalSeconds));
            remainingTimeTmp.Color = canJoin ? AvailableColor : WaitColor;
        }
        joinEnabledGo?.SetActive(canJoin);
        joinDisabledGo?.SetActive(!canJoin);
    }

    public void OnJoinClicked()
    {
        // A second press during the wait is dropped here, since it would replace the held block
        // without releasing it and draw a new end time.
        if (_isConnecting || !IsOpen || !League.CanJoin()) return;
        _block = UIManager.Instance?.Block();
        _isConnecting = true;
        _connectTime = GameTime.Time + GlobalRandom.Source.Range(MinConnectSeconds, MaxConnectSeconds);
        connectingGo?.SetActive(true);
    }

    public void CheckConnecting()
    {
        if (!_isConnecting || GameTime.Time < _connectTime) return;
        // Cleared before StartLeague and Close, so the same wait cannot complete twice.
        _isConnecting = false;
        var started = League.StartLeague();
        Close();
        if (started && leagueActivePopup != null) PopupManager.Instance?.OpenPopup(leagueActivePopup);
        // If Close has already disabled the popup, StopConnecting has released the block and this
        // call does nothing.
        ReleaseInput();
    }

    public void OnChangeName()
    {
        if (changeNamePopup != null && PopupManager.Instance is { } popups && popups.GetPopup<ChangeNamePopup>() == null)
            popups.OpenPopup(changeNamePopup);
    }

    public void OnNameChanged(string name)
    {
        if (userNameTmp != null) userNameTmp.Text = name;
    }

    /// <summary>
    /// Update calls this in each frame while the popup is closed, so it must be harmless to repeat:
    /// after the first call the flag is false and the lease is null.
    /// </summary>
    private void StopConnecting()
    {
        if (_isConnecting) connectingGo?.SetActive(false);
        _isConnecting = false;
        ReleaseInput();
    }

    private void ReleaseInput()
    {
        _block?.Release();
        _block = null;
    }
}

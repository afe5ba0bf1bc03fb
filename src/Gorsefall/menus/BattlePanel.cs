using System.Globalization;
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Loading;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>The menu's home panel: the current stage with its final boss standing behind it, and the play control that starts a run.</summary>
public class BattlePanel : Panel
{
    public const string GameScene = "GameScene";

    public Label? stageText;
    public Node? playButton;
    public TutorialReference? playTutorialReference;
    public Image? playHighlight;
    /// <summary>The league popups the league entry opens: between leagues, running, ended.</summary>
    public PopupTemplate? leagueCooldownPopup, leagueActivePopup, leagueRewardPopup;
    /// <summary>The league battle object, hidden when the panel starts.</summary>
    public Node? leagueBattleGo;
    /// <summary>The shortcut to the no-ads pack in the shop.</summary>
    public Node? noAdsGo;
    /// <summary>Scale of the boss figure in the menu.</summary>
    public float bossScale = 1.35f;

    private Node? _boss;
    private Sequence? _playButtonSequence;
    private bool _started;

    public Node? Boss => _boss;
    /// <summary>True once play was pressed and the run is loading.</summary>
    public bool IsStarted => _started;

    protected override void OnEnable() => UiBus.Subscribe(ObserverEvent.UI.OnAnimatePlayButton, OnAnimatePlayButton);

    protected override void OnDisable() => UiBus.Unsubscribe(ObserverEvent.UI.OnAnimatePlayButton, OnAnimatePlayButton);

    protected override void Start()
    {
        var stage = SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;
        var settings = GameSettings.Instance.GetCurrentStageSettings();
        if (stageText != null)
            stageText.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", stage + 1, settings.finalBossName);
        _boss = BuildBoss(settings.finalBossObj, MetaUIManager.Instance?.GetRenderTransform() ?? Node);
        leagueBattleGo?.SetActive(false);
        noAdsGo?.SetActive(!(SaveLoadManager.GetSavable<UserData>()?.HasNoAds ?? false) && stage > 2
            && (SaveLoadManager.GetSavable<UnlockableData>()?.IsFeatureUnlocked(global::Meta.Unlockables.UnlockableType.Shop) ?? false));
    }

    private Node BuildBoss(string body, Node parent)
    {
        // Sized to the figure (origin at its feet) so the preview has a screen area.
        var node = new Node("FinalBoss", parent) { SizeDelta = new Vector2(320, 320), Pivot = new Vector2(0.5f, 1), LocalScale = new Vector2(bossScale, bossScale) };
        node.AnchoredPosition = Vector2.Zero;
        var puppet = node.AddBehaviour<Puppet>();
        EnemyPuppets.Build(puppet, EnemyBodyCatalogue.Get(body), false);
        puppet.SetAnimation(0, "idle", true);
        return node;
    }

    public void OnPlayPressed()
    {
        if (_started) return;
        _started = true;
        SaveLoadManager.GetSavable<StageData>()?.OnLevelStart();
        if (LoadingManager.Instance is { } loader) loader.LoadScene(GameScene, true, null, null);
        else SceneManager.LoadScene(GameScene);
    }

    /// <summary>The league entry: the popup of the league's state, one league popup at a time.</summary>
    public void OnClickLeague()
    {
        if (SaveLoadManager.GetSavable<LeagueData>() is not { } league || PopupManager.Instance is not { } popups) return;
        if (popups.GetPopup<LeagueCooldownPopup>() != null || popups.GetPopup<LeagueActivePopup>() != null) return;
        var template = league.UpdateAndGetLeagueState() switch
        {
            LeagueState.NotStarted => leagueCooldownPopup,
            LeagueState.Started => leagueActivePopup,
            _ => leagueRewardPopup,
        };
        if (template != null && popups.GetPopup(template.PopupType) == null) popups.OpenPopup(template, true);
    }

    /// <summary>The no-ads shortcut: the shop, where the pack is sold.</summary>
    public void OnClickNoAd() => NavBar.Instance?.ChangePanel(NavBar.Shop);

    /// <summary>Points the player at the play control: four quick swells with the glow in step, ending where they began.</summary>
    public void OnAnimatePlayButton()
    {
        if (playButton == null) return;
        _playButtonSequence?.Kill(complete: true);
        var seq = Tweens.Sequence().SetLink(playButton, LinkBehaviour.CompleteAndKillOnDisable)
            .Append(playButton.ScaleTo(1.1f, 0.25f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo));
        if (playHighlight != null)
        {
            playHighlight.Color = new Gorsefall.Engine.Graphics.Color(1, 1, 1, 0);
            seq.Join(playHighlight.FadeTo(1, 0.25f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo));
        }
        _playButtonSequence = seq;
    }

    public override void OnClosed()
    {
        if (_boss != null) Node.Destroy(_boss);
        _boss = null;
    }
}

using System.Globalization;
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>
/// The end of a league: the final place, the promotion or demotion and to which league, and the rank rewards.
/// Its parts fade in one after another (a promotion pauses them for its celebration); the button claims the
/// rewards and resets the league so the cooldown before the next one runs.
/// </summary>
public class LeagueRewardPopup : CustomPopup
{
    public const float Fade = 0.4f, PromotionDelay = 0.3f;
    public const float HeightWithRewards = 1525, HeightWithoutRewards = 1215;
    public const string PlaceSuffix = " Place", PromotedText = "Promoted to", DemotedText = "Demoted to", KeptText = "Stayed in", ClaimText = "Claim", ContinueText = "Continue";
    public static readonly Color PromotedColor = new(1, 235 / 255f, 4 / 255f), DemotedColor = new(1, 0, 0);

    /// <summary>Place flags by table position; the last serves every later place.</summary>
    public Sprite[] flags = [];
    public Image? positionImage, positionFlag;
    /// <summary>The place number from the fourth place on; <see cref="medalTmp"/> is the one the medal of places 1-3 carries.</summary>
    public Label? positionTmp, medalTmp;
    public Label? positionTmp2;
    public Node? promotedGo;
    public Label? promotedTmp;
    public Image? promotedLeagueIcon;
    public Label? promotedLeagueName;
    /// <summary>Shown with the place where the league did not move: the league kept.</summary>
    public Node? leagueKeptGo;
    public Image? leagueKeptIcon;
    public Label? leagueKeptName;
    public Node? rewardsGo, rewardsParent;
    public Label? buttonTmp;
    /// <summary>Faded in in order: the place block, the promotion block, the rewards block, the button.</summary>
    public CanvasGroup?[] cgs = new CanvasGroup?[4];
    public PopupTemplate? leagueUpPopup;
    /// <summary>The panel whose height follows whether there are rewards.</summary>
    public Node? panel;

    private Action? _onCloseAction;
    private bool _filled, _claimed, _closed;
    private LeagueUpPopup? _promotion;
    private Action? _afterPromotion;
    private readonly List<RewardItem> _rewardItems = new();

    public int Place { get; private set; } = -1;
    public int RankChange { get; private set; }
    public int League { get; private set; }
    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;
    /// <summary>The promotion celebration this popup opened, while it shows.</summary>
    public LeagueUpPopup? Promotion => _promotion;
    /// <summary>The fades are over and the button takes presses.</summary>
    public bool Settled { get; private set; }
    public bool Claimed => _claimed;

    public LeagueRewardPopup()
    {
        // Answered only by its button: the rewards must not be left behind by a tap beside it.
        closeWhenClickedFader = false;
    }

    private static LeagueData? Record => SaveLoadManager.GetSavable<LeagueData>();

    public override void Open()
    {
        // Opened again while open: nothing is built or played a second time.
        if (IsOpen) return;
        if (!_filled) foreach (var group in cgs) Hide(group);
        base.Open();
        if (_filled) return;
        var league = Record;
        if (league == null || league.UpdateAndGetLeagueState() != LeagueState.Ended || league.PlayersInfo.Count == 0)
        {
            // A result already claimed elsewhere: nothing to show, and whoever opened it goes on.
            Log.Warning("League result opened without an ended league");
            Tweens.DelayedCall(0, Close, true).SetLink(Node);
            return;
        }
        _filled = true;
        Fill(league);
        Play(league);
    }

    private static void Hide(CanvasGroup? group)
    {
        if (group == null) return;
        group.Alpha = 0;
        group.BlocksRaycasts = group.Interactable = false;
    }

    private void Fill(LeagueData league)
    {
        var self = league.Self;
        var i = self.index;
        Place = i;
        RankChange = self.rankChange;
        League = league.GetCurrentLeague();
        var refs = PvpReferences.Instance;

        var medal = i < 3;
        if (positionImage != null)
        {
            positionImage.Node.SetActive(medal);
            if (medal) positionImage.Sprite = refs.GetPositionSprite(i);
        }
        positionTmp?.Node.SetActive(!medal);
        var number = (i + 1).ToString(CultureInfo.InvariantCulture);
        if (positionTmp != null) positionTmp.Text = number;
        if (medalTmp != null) medalTmp.Text = number;
        if (positionTmp2 != null) positionTmp2.Text = Language.ToOrdinal(i + 1) + PlaceSuffix;
        if (positionFlag != null && flags.Length > 0) positionFlag.Sprite = flags[Math.Clamp(i, 0, flags.Length - 1)];

        var moved = RankChange is 1 or -1;
        promotedGo?.SetActive(moved);
        leagueKeptGo?.SetActive(!moved);
        if (!moved) ShowLeague(leagueKeptIcon, leagueKeptName, League);
        if (moved)
        {
            if (promotedTmp != null)
            {
                promotedTmp.Text = RankChange > 0 ? PromotedText : DemotedText;
                promotedTmp.Color = RankChange > 0 ? PromotedColor : DemotedColor;
            }
            ShowLeague(promotedLeagueIcon, promotedLeagueName, League);
        }

        // The rewards fixed when the league ended, in the tier of the league that was played: what the button pays.
        var rewards = league.UnclaimedRewards;
        var hasRewards = rewards is { Count: > 0 };
        rewardsGo?.SetActive(hasRewards);
        if (hasRewards && rewardsParent != null)
        {
            foreach (var reward in rewards!)
            {
                var item = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(reward), rewardsParent);
                item.Initialize(reward);
                _rewardItems.Add(item);
            }
        }
        if (buttonTmp != null) buttonTmp.Text = hasRewards ? ClaimText : ContinueText;
        if (panel != null) panel.SizeDelta = new Vector2(panel.SizeDelta.X, hasRewards ? HeightWithRewards : HeightWithoutRewards);
    }

    private static void ShowLeague(Image? icon, Label? name, int league)
    {
        var refs = PvpReferences.Instance;
        if (icon != null)
        {
            icon.Sprite = refs.GetLeagueIcon(league);
            icon.Color = refs.GetLeagueColor(league);
        }
        if (name != null) name.Text = refs.GetLeagueName(league);
    }

    private void Play(LeagueData league)
    {
        var first = Sequence();
        FadeIn(first, 0);
        if (RankChange is 1 or -1) FadeIn(first, 1);
        // The celebration plays once per promotion, however many times the result is shown; a result closed before
        // its turn leaves it to the next showing.
        if (RankChange == 1 && leagueUpPopup != null && !league.PromotionShown)
        {
            first.AppendInterval(PromotionDelay);
            first.AppendCallback(() =>
            {
                if (league.TryMarkPromotionShown()) OpenPromotion(() => PlayRest(Sequence()));
                else PlayRest(Sequence());
            });
        }
        else PlayRest(first);
    }

    private Sequence Sequence() => Tweens.Sequence().SetUpdate(true).SetLink(Node);

    private void PlayRest(Sequence seq)
    {
        if (_rewardItems.Count > 0) FadeIn(seq, 2);
        FadeIn(seq, 3);
        seq.AppendCallback(() =>
        {
            if (cgs[3] is { } button) button.BlocksRaycasts = button.Interactable = true;
            Settled = true;
        });
    }

    private void FadeIn(Sequence seq, int group)
    {
        if (cgs[group] is { } cg) seq.Append(cg.FadeTo(1, Fade));
    }

    private void OpenPromotion(Action resume)
    {
        if (PopupManager.Instance is not { } popups)
        {
            resume();
            return;
        }
        _promotion = (LeagueUpPopup)popups.OpenPopup(leagueUpPopup!);
        _afterPromotion = resume;
        _promotion.InitAndPlay(League - 1, League);
    }

    protected override void Update()
    {
        // The fades go on once the celebration has gone, however it went (its own end, or closed with the others).
        if (_afterPromotion == null || (_promotion is { IsDestroyed: false, IsOpen: true })) return;
        var resume = _afterPromotion;
        _afterPromotion = null;
        _promotion = null;
        resume();
    }

    public void SetOnCloseAction(Action? action) => _onCloseAction = action;

    /// <summary>Claims once: a second press while the popup closes neither pays again nor touches the league.</summary>
    public void OnClick()
    {
        if (_claimed || !Settled) return;
        _claimed = true;
        if (cgs[3] is { } button) button.BlocksRaycasts = button.Interactable = false;
        var league = Record;
        // Another screen may have claimed this result already; then there is nothing left to pay.
        if (league is { State: LeagueState.Ended }) league.ClaimRewardsAndReset(true);
        Close();
    }

    public override void Close()
    {
        if (_closed) return;
        _closed = true;
        base.Close();
        var action = _onCloseAction;
        _onCloseAction = null;
        action?.Invoke();
    }
}

using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;

namespace UI;

/// <summary>
/// The duel's result: "Victory" or "Defeat", the league table with the result recorded, the user's row moving to
/// its new place, then continue to the menus.
/// </summary>
public class LeagueEndgamePopup : CustomPopup
{
    public const string MenuScene = "MetaScene";

    /// <summary>Distance from a row to the top of the view when the table scrolls to it.</summary>
    public const float RowViewOffset = 400;

    public CanvasGroup? resultCg, leaderboardCg, continueCg;
    public Label? resultTmp;
    /// <summary>The ribbon's parts with their victory and defeat looks.</summary>
    public List<(Image Part, Sprite? Victory, Sprite? Defeat)> ribbonParts = [];
    public Func<Node>? playerItemTemplate;
    public Node? content;
    public ScrollView? scrollRect;
    /// <summary>Height of one row with its gap.</summary>
    public float rowStep = 132;
    /// <summary>Where continue leads.</summary>
    public string continueScene = MenuScene;

    private bool _win;
    private List<PvpPlayerInfo> _playerInfos = [];
    private int _previousIndex;
    private readonly List<LeaguePlayerItem> _playerItems = [];
    private bool _continued;

    public bool Win => _win;
    public IReadOnlyList<LeaguePlayerItem> PlayerItems => _playerItems;

    /// <summary>The sequence is over and continue takes input.</summary>
    public bool Settled { get; private set; }

    public void Initialize(bool win)
    {
        // The groups show one after another; the continue takes input only at the end.
        foreach (var group in new[] { resultCg, leaderboardCg, continueCg })
            if (group != null) group.Alpha = 0;
        if (continueCg != null) continueCg.Interactable = continueCg.BlocksRaycasts = false;
        _win = win;
        if (resultTmp != null) resultTmp.Text = win ? "Victory" : "Defeat";
        foreach (var (part, victory, defeat) in ribbonParts) part.Sprite = win ? victory : defeat;
        var league = SaveLoadManager.GetSavable<LeagueData>();
        // A duel outside a running league (a developer start, or a league that ended while the duel ran) shows the
        // result without a table.
        var hasTable = league is { PlayersInfo.Count: > 0 } && league.UpdateAndGetLeagueState() == LeagueState.Started;
        if (hasTable) BuildTable(league!);
        league?.OnPvPEnd(win);
        Animate(hasTable ? league : null);
    }

    private void BuildTable(LeagueData league)
    {
        _playerInfos = league.UpdateAndGetPlayersInfo(true).players;
        if (content == null || playerItemTemplate == null) return;
        for (var i = 0; i < _playerInfos.Count; i++)
        {
            var row = Node.Instantiate(playerItemTemplate, content);
            row.AnchoredPosition = RowPosition(i);
            var item = row.GetBehaviour<LeaguePlayerItem>()!;
            item.Initialize(_playerInfos[i], false);
            _playerItems.Add(item);
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, _playerInfos.Count * rowStep);
        _previousIndex = league.Self.index;
        SetScroll(TargetScroll(_previousIndex));
    }

    private Vector2 RowPosition(int index) => new(0, index * rowStep);

    private float MaxScroll => content == null || scrollRect?.Viewport == null ? 0 : Math.Max(0, content.SizeDelta.Y - scrollRect.Viewport.Rect.Height);

    /// <summary>How far the table scrolls so the row sits <see cref="RowViewOffset"/> below the top of the view, where the range allows.</summary>
    private float TargetScroll(int index)
    {
        scrollRect?.StopMovement();
        return Math.Clamp(index * rowStep - RowViewOffset, 0, MaxScroll);
    }

    private float Scroll
    {
        get => content == null ? 0 : -content.AnchoredPosition.Y;
        set => SetScroll(value);
    }

    private void SetScroll(float value)
    {
        if (content != null) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -value);
    }

    private void Animate(LeagueData? league)
    {
        var seq = Tweens.Sequence().SetLink(Node);
        if (resultCg != null) seq.Append(resultCg.FadeTo(1, 0.5f));
        if (leaderboardCg != null && league != null) seq.Append(leaderboardCg.FadeTo(1, 0.5f));
        seq.AppendInterval(1f);
        if (league != null) seq.AppendCallback(() => RankAnimation(league, seq));
        else FadeInContinue(seq);
    }

    private void FadeInContinue(Sequence? after)
    {
        var seq = after ?? Tweens.Sequence().SetLink(Node);
        if (continueCg != null) seq.Append(continueCg.FadeTo(1, 0.2f));
        seq.AppendCallback(() =>
        {
            if (continueCg != null) continueCg.Interactable = continueCg.BlocksRaycasts = true;
            Settled = true;
        });
    }

    private void RankAnimation(LeagueData league, Sequence _)
    {
        var self = league.Self;
        var n = self.index;
        var p = _previousIndex;
        var row = _playerItems.FirstOrDefault(item => item.Info == self);
        if (row == null)
        {
            FadeInContinue(null);
            return;
        }
        if (n == p)
        {
            row.Initialize(self, false);
            var punch = Tweens.Sequence().SetLink(Node).Append(row.Node.PunchScale(0.06f, 0.2f, 8, 0.9f));
            FadeInContinue(punch);
            return;
        }

        // A copy of the row slides to the new place above the table while the table scrolls with it.
        var copy = Node.Instantiate(playerItemTemplate!, content!);
        copy.AnchoredPosition = row.Node.AnchoredPosition;
        copy.SetAsLastSibling();
        copy.GetBehaviour<LeaguePlayerItem>()!.Initialize(self, false);
        var rowCg = row.Node.GetBehaviour<CanvasGroup>() ?? row.Node.AddBehaviour<CanvasGroup>();
        rowCg.Alpha = 0;
        var target = TargetScroll(n);
        var slide = Tweens.Sequence().SetLink(Node)
            .Append(Tweens.To(() => Scroll, v => Scroll = v, target, 1f).SetEase(Ease.OutSine))
            .Join(copy.AnchorMoveTo(RowPosition(n), 1f).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                Node.Destroy(copy);
                for (var i = 0; i < _playerItems.Count; i++)
                {
                    var info = _playerInfos[i];
                    _playerItems[i].Initialize(info, false);
                    _playerItems[i].Node.AnchoredPosition = RowPosition(info.index);
                }
                rowCg.Alpha = 1;
            })
            .Append(row.Node.PunchScale(0.08f, 0.22f, 8, 0.9f));
        FadeInContinue(slide);
    }

    public void OnContinue()
    {
        if (_continued) return;
        _continued = true;
        BattlePopups.Host?.LoadScene(continueScene);
        Close();
    }
}

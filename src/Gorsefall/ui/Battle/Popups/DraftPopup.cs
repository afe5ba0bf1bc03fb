using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Objective;
using Tutorial;

namespace UI;

/// <summary>
/// The card draft: three offers (four with the Merchant's Monocle) from the drafter, or a skip. A rewarded draft
/// raises its best offer and puts it behind an ad; a picked card flies into the deck icon parked inside the popup.
/// During the first battle tutorial the popup hands a copy of its second offer to the tutorial overlay.
/// </summary>
public class DraftPopup : CustomPopup
{
    public const string RewardedPlacement = "activeCardSelect";

    public CanvasGroup? canvasGroup;
    public Node? animationParent;
    public List<DraftItem> choices = new();
    public Node? skipGo;
    public Node? stealthGo;
    public Node? skipHolder;
    /// <summary>The framed panel, taller by <see cref="extraOfferRoom"/> for each offer past three (the monocle's),
    /// so the last offer stays clear of the stealth hint and the skip; with the skip shown it gives back
    /// <see cref="threeOfferSlack"/> (and <see cref="hintRoom"/> without the hint), so no empty band stays under the offers.</summary>
    public Node? panelRt;
    public float extraOfferRoom, threeOfferSlack, hintRoom;

    private bool _hasRewarded;
    private bool _draftTutorial;
    private bool _picked;
    private int _level = -1;
    private bool _deckIconParked;
    // The blocks this popup raised: it lowers exactly these, so a skip never frees another owner's block.
    private readonly List<InputBlockLease> _blocks = new();
    private InputBlockLease? _tutorialBlock;

    public bool HasRewarded => _hasRewarded;
    public bool IsDraftTutorial => _draftTutorial;
    public int HeldInputBlocks => _blocks.Count(b => !b.IsReleased);

    private static readonly Dictionary<string, (string Before, string After)> TutorialTexts = new()
    {
        ["Sword"] = ("Let's pick your first card! We need something to <color=#", ">ATTACK</color> with."),
        ["Whetstone"] = ("Let's pick a <color=#", ">BUFF</color> card next."),
        ["WeaponPolish"] = ("Now, let me show you how <color=#", ">CONSUMABLE</color> cards work."),
        ["Belt"] = ("Let's not forget the <color=#", ">SUMMONING</color> cards."),
        ["Anvil"] = ("And finally, here's a card with <color=#", ">COOLDOWN</color>."),
    };

    /// <summary>The overlay's text for a tutorial card; null for a card without one.</summary>
    public static string? GetTutorialText(string cardId, string highlightHex) =>
        TutorialTexts.TryGetValue(cardId, out var t) ? t.Before + highlightHex + t.After : null;

    public override void Open()
    {
        base.Open();
        skipGo?.SetActive(!(BattlePopups.Host?.IsTutorialStage ?? false));
    }

    /// <summary>Fills the offers: <paramref name="level"/> -1 lets the drafter roll levels, 0 or more forces that level.</summary>
    public void Initialize(int level)
    {
        _level = level;
        var host = BattlePopups.Host;
        var player = host?.Player;
        if (player == null)
        {
            foreach (var c in choices) c.Node.SetActive(false);
            return;
        }
        var drafter = player.Drafter;

        var offers = drafter.GetPopupOffers(player.GetRelics(), level);

        var single = host!.IsSingleRun;
        _draftTutorial = single && host.CurrentTutorial == GameTutorialType.PickUnit;
        var views = new List<DraftItem>(choices);
        if (single && !host.IsTutorialRun)
        {
            views = ListUtility.Shuffle(views);
            _hasRewarded = drafter.HasRewardedSelection();
        }
        if (_draftTutorial) _tutorialBlock = RaiseBlock();

        stealthGo?.SetActive(host.HeroType == HeroType.Rogue);

        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (i >= offers.Count)
            {
                view.Node.SetActive(false);
                continue;
            }
            var unit = offers[i];
            if (_draftTutorial && i == 1 && host.GetTutorialUnit() is { } tutorialUnit) unit = tutorialUnit;
            if (level >= 0) unit.SetLevel(level);
            var isAd = i == 0 && _hasRewarded;
            if (isAd)
            {
                unit.LevelUp();
                while (unit.GetLevel() < 2 && unit.GetRawLevel() < 8) unit.LevelUp();
            }
            view.Node.SetActive(true);
            var picked = unit;
            var item = view;
            view.Initialize(unit, isAd, withRewarded => Pick(item, picked, withRewarded));
        }
        var room = Math.Max(0, Math.Min(offers.Count, views.Count) - 3) * extraOfferRoom - threeOfferSlack;
        // Without the skip (the tutorial stages) the panel keeps its size: the lessons' texts and the parked deck stand there.
        if (skipGo is not { ActiveSelf: true }) room = Math.Max(0, room);
        else if (stealthGo is not { ActiveSelf: true }) room -= hintRoom;
        GrowPanel(room);
    }

    private float _grown;

    private void GrowPanel(float room)
    {
        if (panelRt == null || room == _grown) return;
        var change = room - _grown;
        _grown = room;
        PopupLook.GrowPanel(panelRt, change);
    }

    /// <summary>The views in their shown order with their cards (the tutorial copy excluded).</summary>
    public IEnumerable<DraftItem> ShownChoices => choices.Where(c => c.Node.ActiveSelf && c.Unit != null);

    private void Pick(DraftItem item, IBoardUnit unit, bool withRewarded)
    {
        if (_picked) return;
        _picked = true;
        var player = BattlePopups.Host?.Player;
        if (_hasRewarded) player?.Drafter.ConsumeRewardedSelection(withRewarded);
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        if (RaiseBlock() is { } block) _blocks.Add(block);
        item.GoToDeckAnimation(canvasGroup, animationParent, () =>
        {
            player?.Deck.AddUnit(unit, !withRewarded && _level == -1);
            Close();
        });
    }

    public void Skip()
    {
        if (_picked) return;
        _picked = true;
        var host = BattlePopups.Host;
        if (_hasRewarded) host?.Player?.Drafter.ConsumeRewardedSelection(false);
        ObjectiveEventTracker.GainProgress(ObjectiveType.SkipDraftXTimes, 1);
        host?.OnDraftSkipped();
        Close();
    }

    public override void Close()
    {
        if (_deckIconParked)
        {
            _deckIconParked = false;
            BattlePopups.Host?.OnDraftPopupClose();
        }
        base.Close();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        foreach (var block in _blocks) block.Release();
        _blocks.Clear();
        _tutorialBlock?.Release();
    }

    public override void OnOpenSequenceComplete()
    {
        base.OnOpenSequenceComplete();
        var host = BattlePopups.Host;
        if (IsOpen && host != null && skipHolder != null)
        {
            host.OnDraftPopupOpen(skipHolder);
            _deckIconParked = true;
        }
        if (!_draftTutorial || !IsOpen) return;

        var view = choices.Count > 1 ? choices[1] : null;
        var tutorial = GameTutorialManager.Instance;
        if (view?.CloneFunc == null || view.Unit == null) return;
        var copy = view.CloneFunc();
        var copyButton = copy.GetButton();
        if (copyButton != null)
        {
            copyButton.AddOnClick(() =>
            {
                _tutorialBlock?.Release();
                tutorial?.CloseTutorialCanvas(false, null);
                host?.IncreaseTutorialIndex();
            });
            copyButton.SetIgnoreInputBlock(true);
            tutorial?.SetupClone(copyButton, copy.Node, new Vector2(425, -77));
        }
        var text = GetTutorialText(view.Unit.ID, PopupLook.HighlightHex);
        if (text != null) tutorial?.ShowTutorialText(text, null, -939);
    }

    private static InputBlockLease? RaiseBlock() => UIManager.Instance?.Block();
}

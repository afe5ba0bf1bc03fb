using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;
using Tutorial;

namespace UI;

/// <summary>
/// The battle's heads-up display root and the one door from the battle run to the screen: it opens the battle
/// popups, spawns combat numbers, gives the points cards fly from and to, parks the deck icon inside the draft
/// popup, keeps the deck counter, shows the banner and plays card toasts.
/// </summary>
public class GameUIManager : Singleton<GameUIManager>
{
    public PopupTemplate? draftPopup;
    public PopupTemplate? relicDraftPopup;
    public PopupTemplate? relicGainedPopup;
    public PopupTemplate? gameOverPopup;
    public PopupTemplate? leagueEndgamePopup;
    public Node? speedGo;
    public DeckIcon? deckIcon;
    public Node? opponentSpawnRt;
    public Node? buttonsContainer;
    public Node? settingsButton;
    public IngameNotification? ingameNotification;
    public Node? fctParent;
    public Func<Node>? fctTemplate;
    public Func<Node>? unitInfoBaseTemplate;
    public Node? cardToastContainer;
    private float _toastContainerY;
    private readonly CustomTweens.TweenChain _toastTweenChain = new();
    private Camera _mainCam = Camera.Main;

    /// <summary>The records the HUD reads when it wakes; the player's saved ones by default.</summary>
    public Func<bool> IsSpeedLessonComplete { get; set; } =
        () => SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;
    public Func<bool> IsTutorialStage { get; set; } = () => SaveLoadManager.GetSavable<StageData>()?.IsTutorialStage() ?? false;
    public Func<bool> IsDuel { get; set; } = () => false;

    public float ToastContainerY => _toastContainerY;

    protected override void OnAwake()
    {
        base.OnAwake();
        _mainCam = Camera.Main;
        ProgressionServices.BattleNotification = ShowNotification;
        if (!IsDuel()) speedGo?.SetActive(IsSpeedLessonComplete());
        settingsButton?.SetActive(!IsTutorialStage());
    }

    /// <summary>The back key with no popup open opens the battle's settings, as its button would (hidden in the lesson stage).</summary>
    protected override void Update()
    {
        if (!Gorsefall.Engine.Hosting.Input.BackPressed || PopupManager.AnyOpen) return;
        if (settingsButton?.GetBehaviour<CustomButton>() is { } settings && settings.Node.ActiveInHierarchy
            && Gorsefall.Engine.Hosting.Input.TakeBack())
            settings.Press();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ProgressionServices.BattleNotification == (Action<string, bool>)ShowNotification) ProgressionServices.BattleNotification = null;
    }

    private static CustomPopup? Open(PopupTemplate? template) =>
        template == null ? null : PopupManager.Instance?.OpenPopup(template);

    public DraftPopup? OpenDraftPopup() => Open(draftPopup) as DraftPopup;
    public RelicDraftPopup? OpenRelicDraftPopup() => Open(relicDraftPopup) as RelicDraftPopup;
    public RelicGainedPopup? OpenRelicGainedPopup() => Open(relicGainedPopup) as RelicGainedPopup;

    public GameOverPopup? OpenGameOverPopup(bool win, List<global::Meta.Reward> rewards)
    {
        var popup = Open(gameOverPopup) as GameOverPopup;
        if (popup == null) return null;
        // Until the menus exist the next run starts straight away.
        popup.continueScene = SceneManager.IsRegistered(GameOverPopup.MenuScene) ? GameOverPopup.MenuScene : "GameScene";
        popup.Initialize(win, rewards);
        return popup;
    }

    /// <summary>The duel's result popup; the duel scene sets its template.</summary>
    public CustomPopup? OpenPvPEndgamePopup(bool win) => Open(leagueEndgamePopup);

    public void ToggleSpeedGo(bool active) => speedGo?.SetActive(active);

    public Sequence CreateFloatingCombatText(string text, Vector3 startPosition, Color color, float scale, bool rotate) =>
        CreateFloatingCombatText(text, startPosition, color, fctParent, false, scale, rotate);

    public Sequence CreateFloatingCombatText(string text, Vector3 startPosition, Color color, Node? parent, bool anchoredPosition,
        float scale, bool rotate)
    {
        if (fctTemplate == null || PoolManager.Instance is not { } pool) return Tweens.Sequence();
        var fct = pool.Get<FloatingCombatText>(fctTemplate, new Vector2(startPosition.X, startPosition.Y), 0, parent ?? fctParent, true);
        if (anchoredPosition) fct.SetAnchoredPosition(startPosition);
        return fct.Animate(text, color, scale, rotate);
    }

    /// <summary>World point where cards fly from or to: the deck icon for the main player, the opponent's spawn point otherwise.</summary>
    public Vector2 GetSpawnPos(bool mainPlayer)
    {
        var rt = mainPlayer ? deckIcon?.GetRt() : opponentSpawnRt;
        if (rt == null) return Vector2.Zero;
        var r = rt.Rect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return _mainCam.CanvasToWorld(rt.TransformPoint(centre));
    }

    public void OnDraftPopupOpen(Node draftPopupTransform)
    {
        if (deckIcon == null) return;
        deckIcon.Node.SetParent(draftPopupTransform, true);
        // Beside the skip button, below the offers: it covers no card's title or rarity, and the lesson's
        // bubble over the offers leaves it in sight.
        deckIcon.Node.AnchoredPosition = ParkedDeckIconPosition;
        deckIcon.Node.LocalScale = new Vector2(ParkedDeckIconScale, ParkedDeckIconScale);
    }

    public static readonly Vector2 ParkedDeckIconPosition = new(330, 10);
    public const float ParkedDeckIconScale = 0.85f;

    public void OnDraftPopupClose()
    {
        if (deckIcon == null || buttonsContainer == null) return;
        deckIcon.Node.SetParent(buttonsContainer, true);
        deckIcon.Node.AnchorMin = deckIcon.Node.AnchorMax = new Vector2(0.5f, 1);
        deckIcon.Node.Pivot = new Vector2(0.5f, 0.5f);
        deckIcon.Node.AnchoredPosition = new Vector2(335, -88);
        deckIcon.Node.LocalScale = Vector2.One;
    }

    public void UpdateDeckCount(int count)
    {
        deckIcon?.UpdateUnitCount(count);
        if (deckIcon != null) LayoutRebuilder.ForceRebuildLayoutImmediate(deckIcon.GetRt());
    }

    public void ShowNotification(string message, bool isNegative) => ingameNotification?.Show(message, isNegative);

    public void CardToast(Unit? unit)
    {
        if (unit == null || unitInfoBaseTemplate == null || cardToastContainer == null) return;
        var toastNode = Node.Instantiate(unitInfoBaseTemplate, cardToastContainer);
        toastNode.AnchorMin = toastNode.AnchorMax = toastNode.Pivot = new Vector2(0.5f, 0.5f);
        // Canvas y points down: the column grows upwards, so toasts sit below its origin by the height so far.
        toastNode.AnchoredPosition = new Vector2(0, _toastContainerY + 20);
        _toastContainerY += 160;
        var info = toastNode.GetBehaviour<UnitInfoBase>();
        var cg = toastNode.GetBehaviour<CanvasGroup>() ?? toastNode.AddBehaviour<CanvasGroup>();
        cg.Alpha = 0;
        toastNode.LocalScale = new Vector2(0.8f, 0.8f);
        info?.Initialize(unit, false, null);
        var link = deckIcon?.Node ?? Node;
        var column = cardToastContainer;
        var y = -_toastContainerY;
        var seq = Tweens.Sequence()
            .Append(cg.FadeTo(1, 0.3f))
            .Join(column.AnchorMoveYTo(y, 0.4f))
            .SetLink(link, LinkBehaviour.KillOnDisable);
        seq.OnComplete(() => Tweens.Sequence()
            .AppendInterval(1f)
            .Append(cg.FadeTo(0, 0.5f))
            .AppendCallback(() => Node.Destroy(toastNode))
            .SetLink(link, LinkBehaviour.CompleteAndKillOnDisable));
        _toastTweenChain.AddAndPlay(seq, link);
    }

    public DeckIcon? GetDeckIcon() => deckIcon;
}

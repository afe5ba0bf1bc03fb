using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Savables;
using Tutorial;

namespace UI.Meta;

/// <summary>
/// Runs one menu tutorial at a time from its step list: a dark layer over the menu with a copy of exactly one
/// control on it and a hand pointing at it. Pressing the copy does what the control does and, once that worked,
/// moves on to the next step. The entry queue starts a tutorial and gets control back at its end.
/// </summary>
public class MetaTutorialManager : Singleton<MetaTutorialManager>
{
    public const float BackgroundAlpha = 0.85f;
    /// <summary>How long a step waits for the popup it works in before it gives up on it.</summary>
    public const float PopupWaitSeconds = 3f;
    public static readonly Vector2 HandAside = new(0, -400);
    /// <summary>How far the hand's tip reaches into the control, how far it nods, and how long a nod takes.</summary>
    public const float HandInset = 14, HandNod = 22, HandNodSeconds = 0.9f;

    public Node? content;
    public Dictionary<MetaTutorialType, TutorialStep[]> tutorialSteps = new();
    public Image? bg;
    public Image? tutorialHand;

    private int _currentStepIndex;
    private MetaTutorialType _currentType;
    private Action? _closeAction;
    private Node? _lastClone;
    private Sequence? _bgTween;
    private Tween? _handTween;
    // The control a copy stands for: the copy keeps to its place while the screen under it settles.
    private Node? _cloneSource;
    private bool _running;
    private int _run;

    public bool IsRunning => _running;
    public MetaTutorialType CurrentType => _currentType;
    public int CurrentStepIndex => _currentStepIndex;
    /// <summary>The copy the player is to press now; null between steps.</summary>
    public Node? LastClone => _lastClone is { IsDestroyed: false } ? _lastClone : null;
    /// <summary>The control <see cref="LastClone"/> stands for; null where the step shows the control itself.</summary>
    public Node? CloneSource => _cloneSource is { IsDestroyed: false } ? _cloneSource : null;
    /// <summary>The button of <see cref="LastClone"/> that moves the tutorial on.</summary>
    public CustomButton? CurrentButton { get; private set; }

    public bool TutorialAvailable(MetaTutorialType type) => tutorialSteps.TryGetValue(type, out var steps) && steps.Length > 0;

    private TutorialStep[] Steps => tutorialSteps.GetValueOrDefault(_currentType) ?? [];

    public void StartTutorial(MetaTutorialType type, Action? closeAction)
    {
        _currentType = type;
        _closeAction = closeAction;
        _running = true;
        _run++;
        ResetUI();
        content?.SetActive(true);
        _currentStepIndex = 0;
        ProcessStep();
    }

    public void ProcessStep() => RunStep(_run).Forget();

    private async Task RunStep(int run)
    {
        if (!_running || run != _run) return;
        DestroyClone();
        var finished = _currentStepIndex - 1;
        // The first step only brings a screen up; finishing it never counts the tutorial as done.
        if (finished >= 1 && Steps[finished].triggerSave)
        {
            Log.Info($"Type:{_currentType} - {Steps[finished].stepType} triggered save");
            SaveLoadManager.GetSavable<MetaTutorialData>()?.OnTutorialComplete(_currentType);
        }
        await HandleRewardPopup();
        if (!Alive(run)) return;
        FadeInBackground();
        if (_currentStepIndex >= Steps.Length)
        {
            OnTutorialComplete();
            return;
        }
        var step = Steps[_currentStepIndex];
        bool shown;
        try
        {
            shown = await ExecuteStep(step);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tutorial {_currentType} step {step.stepType} failed");
            shown = false;
        }
        if (!Alive(run)) return;
        _currentStepIndex++;
        if (shown) return;
        // Nothing to press: the step ends here rather than leaving the menu locked behind the dark layer.
        Log.Error($"Tutorial {_currentType}: step {_currentStepIndex - 1} ({step.stepType}) found nothing to point at");
        ProcessStep();
    }

    private bool Alive(int run) => _running && run == _run && !IsDestroyed;

    /// <summary>Performs one step; true once its control is on screen, false when its target is missing.</summary>
    public Task<bool> ExecuteStep(TutorialStep step) => step.stepType switch
    {
        MetaTutorialStepType.CloneButton => CloneGo(FindTarget(step.goToClone)),
        MetaTutorialStepType.ClickOnChampion => HandleClickOnChampionStep(),
        MetaTutorialStepType.EquipChampion => HandleEquipChampionStep(),
        MetaTutorialStepType.ClickOnTalent => HandleClickOnTalentStep(),
        MetaTutorialStepType.BuySilverChest => HandleBuySilverChestStep(),
        MetaTutorialStepType.LevelUpHero => HandleLevelUpHeroStep(),
        MetaTutorialStepType.ClickOnPlay => HandleClickOnPlay(),
        MetaTutorialStepType.HandleCardUpgraded => HandleCardUpgraded(),
        MetaTutorialStepType.ClickOnHero => HandleClickOnHero(),
        _ => Task.FromResult(true),
    };

    /// <summary>A step's object by its path under the menu's main canvas.</summary>
    public static Node? FindTarget(string path) =>
        string.IsNullOrEmpty(path) ? null : MainCanvas.Instance?.Node.Find(path);

    // ----- steps -----

    /// <summary>
    /// A copy of a control that acts on the source's own objects: its fields keep pointing at the source, so
    /// pressing the copy does what pressing the source does.
    /// </summary>
    public async Task<bool> CloneGo(Node? go)
    {
        if (go == null || content == null) return false;
        await GameTask.NextFrame();
        if (go.IsDestroyed) return false;
        var copy = CloneUtility.DeepInstantiate(go, content, true, keepSourceReferences: true);
        var button = copy.GetBehaviourInChildren<CustomButton>();
        if (button == null)
        {
            Node.Destroy(copy);
            return false;
        }
        // A navigation tab worked when its panel is the one shown.
        var tab = go.GetBehaviour<NavBarItem>();
        SetupClone(button, copy, tab == null ? null : () => NavBar.Instance?.CurrentIndex == tab.Index, go);
        return true;
    }

    public async Task<bool> HandleClickOnChampionStep()
    {
        var panel = NavBar.Instance?.GetCurrentPanel<ChampionsPanel>();
        if (panel == null || content == null) return false;
        await GameTask.NextFrame();
        var item = panel.GetNonEquippedChampionItem();
        if (item == null || item.button == null) return false;
        var copy = CloneUtility.DeepInstantiate(item.Node, content, true);
        var copyItem = copy.GetBehaviour<ChampionItem>()!;
        var button = copyItem.button!;
        button.RemoveAllListeners();
        button.AddOnClick(() => item.OnClickAction?.Invoke());
        await GameTask.NextFrame();
        if (copy.IsDestroyed) return false;
        SetupClone(button, copy, () => PopupManager.Instance?.GetPopup<ChampionInfoPopup>() != null, item.Node);
        return true;
    }

    public async Task<bool> HandleEquipChampionStep()
    {
        KillBackground();
        var popup = await WaitForPopup<ChampionInfoPopup>();
        if (popup?.tutorialReference?.button is not { } button || content == null) return false;
        // The real popup comes onto the layer: its equip control is the one to press.
        popup.Node.SetParent(content, true);
        button.RemoveAllListeners();
        var champion = popup.Champion?.GetId();
        button.AddOnClick(popup.OnEquipPressed);
        await GameTask.NextFrame();
        if (popup.IsDestroyed) return false;
        SetupClone(button, popup.tutorialReference.Node,
            () => champion != null && SaveLoadManager.GetSavable<ChampionData>()!.IsChampionEquipped(champion));
        return true;
    }

    public async Task<bool> HandleClickOnTalentStep()
    {
        var panel = NavBar.Instance?.GetCurrentPanel<TalentsPanel>();
        if (panel == null || content == null) return false;
        await GameTask.NextFrame();
        var source = panel.GetTalentButton(0);
        if (source == null || source.IsDestroyed) return false;
        var copy = source.Clone(content);
        var talents = SaveLoadManager.GetSavable<TalentData>()!;
        var before = talents.GetTotalBoughtTalentCount();
        await GameTask.NextFrame();
        if (copy.IsDestroyed || copy.button == null) return false;
        // The copy buys the talent itself; the real button shows the new level too.
        copy.button.AddOnClick(() => source.Initialize());
        SetupClone(copy.button, copy.Node, () => talents.GetTotalBoughtTalentCount() > before, source.Node);
        return true;
    }

    public async Task<bool> HandleBuySilverChestStep()
    {
        var panel = NavBar.Instance?.GetCurrentPanel<ShopPanel>();
        if (panel?.silverChest is not { keyButton: not null } chest || content == null) return false;
        // A shop shown this frame is laid out from the next one; the scroll needs its layout.
        await GameTask.NextFrame();
        if (panel.IsDestroyed) return false;
        panel.SnapTo(ShopCategory.Chest, 0);
        await GameTask.NextFrame();
        // Without a whole key the chest shows its gem price instead: there is no key control to point at.
        if (chest.IsDestroyed || !(chest.keyGo?.ActiveInHierarchy ?? false)) return false;
        var copy = CloneUtility.DeepInstantiate(chest.Node, content, true);
        var balance = SaveLoadManager.GetSavable<BalanceData>()!;
        var keys = balance.GetBalance(chest.KeyType);
        await GameTask.NextFrame();
        if (copy.IsDestroyed || copy.GetBehaviour<Chest>()?.keyButton is not { } key) return false;
        // The copy opens the chest with a key itself; the shop's own chest then shows the key spent.
        key.AddOnClick(chest.UpdateState);
        SetupClone(key, copy, () => balance.GetBalance(chest.KeyType) < keys, chest.Node);
        return true;
    }

    public async Task<bool> HandleLevelUpHeroStep()
    {
        var popup = await WaitForPopup<HeroPopup>();
        if (popup?.tutorialReference is not { button: not null } reference || content == null) return false;
        var heroes = SaveLoadManager.GetSavable<HeroData>()!;
        var hero = popup.GetHeroId();
        var level = heroes.GetHeroLevel(hero);
        var copy = CloneUtility.DeepInstantiate(reference.Node, content, true);
        var button = copy.GetBehaviour<CustomButton>()!;
        button.RemoveAllListeners();
        button.AddOnClick(popup.OnClickLevelUp);
        await GameTask.NextFrame();
        if (copy.IsDestroyed) return false;
        SetupClone(button, copy, () => heroes.GetHeroLevel(hero) > level, reference.Node);
        return true;
    }

    public async Task<bool> HandleClickOnPlay()
    {
        var panel = NavBar.Instance?.GetCurrentPanel<BattlePanel>();
        if (panel?.playTutorialReference is not { button: not null } reference || content == null) return false;
        await GameTask.NextFrame();
        if (reference.IsDestroyed) return false;
        var copy = CloneUtility.DeepInstantiate(reference.Node, content, true);
        await GameTask.NextFrame();
        if (copy.IsDestroyed) return false;
        var button = copy.GetBehaviour<CustomButton>()!;
        button.RemoveAllListeners();
        button.AddOnClick(panel.OnPlayPressed);
        SetupClone(button, copy, () => panel.IsStarted, reference.Node);
        return true;
    }

    public async Task<bool> HandleCardUpgraded()
    {
        KillBackground();
        // A level that adds a new card has no before and after to reveal: the hero popup's own close ends the lesson.
        if (PopupManager.Instance?.GetPopup<CardEnhancedPopup>() == null && PopupManager.Instance?.GetPopup<HeroPopup>() is { closeButton: { } close } hero)
            return CloseHeroPopup(hero, close);
        var popup = await WaitForPopup<CardEnhancedPopup>();
        if (popup == null) return false;
        await WaitFor(() => popup.IsDestroyed || popup.IsAnimationComplete, float.PositiveInfinity);
        if (popup.IsDestroyed || popup.tutorialReference is not { button: not null } reference || content == null) return false;
        var copy = CloneUtility.DeepInstantiate(reference.Node, content, true);
        var button = copy.GetBehaviour<CustomButton>()!;
        button.RemoveAllListeners();
        button.AddOnClick(() =>
        {
            popup.Close();
            PopupManager.Instance?.GetPopup<HeroPopup>()?.Close();
        });
        SetupClone(button, copy, () => !popup.IsOpen, reference.Node);
        return true;
    }

    private bool CloseHeroPopup(HeroPopup hero, CustomButton close)
    {
        if (content == null) return false;
        var copy = CloneUtility.DeepInstantiate(close.Node, content, true);
        var button = copy.GetBehaviour<CustomButton>()!;
        button.RemoveAllListeners();
        button.AddOnClick(hero.Close);
        SetupClone(button, copy, () => !hero.IsOpen, close.Node);
        return true;
    }

    public async Task<bool> HandleClickOnHero()
    {
        var panel = NavBar.Instance?.GetCurrentPanel<HeroPanel>();
        if (panel == null || content == null) return false;
        await GameTask.NextFrame();
        var card = panel.GetSelectedHeroCard();
        if (card?.button == null) return false;
        var copy = CloneUtility.DeepInstantiate(card.Node, content, true);
        var button = copy.GetBehaviour<HeroCard>()!.button!;
        button.RemoveAllListeners();
        button.AddOnClick(card.OnClick);
        await GameTask.NextFrame();
        if (copy.IsDestroyed) return false;
        SetupClone(button, copy, () => PopupManager.Instance?.GetPopup<HeroPopup>() != null, card.Node);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="button"/> the one control that works: it answers through the queue's input block, and
    /// after its own action it moves the tutorial on, when <paramref name="succeeded"/> says that action worked.
    /// </summary>
    public void SetupClone(CustomButton button, Node clone, Func<bool>? succeeded = null, Node? source = null)
    {
        _lastClone = clone;
        _cloneSource = ReferenceEquals(source, clone) ? null : source;
        CurrentButton = button;
        if (content != null && clone.Parent == content) clone.SetSiblingIndex(1);
        FollowSource();
        if (tutorialHand != null)
        {
            tutorialHand.Node.SetAsLastSibling();
            PointHand();
            _handTween?.Kill();
            _handTween = tutorialHand.FadeTo(1, 0.2f).SetUpdate(true).SetLink(tutorialHand.Node);
        }
        var run = _run;
        button.AddOnClick(() =>
        {
            if (run != _run || !_running || !ReferenceEquals(CurrentButton, button)) return;
            if (succeeded == null || succeeded()) ProcessStep();
            else if (_currentType != MetaTutorialType.ForcePlay
                     && !(SaveLoadManager.GetSavable<MetaTutorialData>()?.IsConditionMet(_currentType) ?? false))
                // It can no longer be done (no gold left for a talent): the tutorial ends unrecorded, to come back when it can.
                Abandon();
        });
        button.SetIgnoreInputBlock(true);
    }

    protected override void Update()
    {
        FollowSource();
        PointHand();
    }

    // A copy made while its screen was still settling (a panel shown this frame, a scroll) keeps to its source.
    private void FollowSource()
    {
        if (_lastClone is not { IsDestroyed: false } clone || _cloneSource is not { IsDestroyed: false } source) return;
        if (clone.Position != source.Position) clone.Position = source.Position;
    }

    /// <summary>
    /// The hand's tip touches the current control: from its left where there is room beside it, else from below,
    /// or from above when the control sits at the bottom of the screen. Inside a popup, or a copy that shows more than
    /// the control, it takes the first of these sides where it covers none of their other texts and controls. It nods
    /// towards the control on the unscaled clock and never leaves the screen.
    /// </summary>
    private void PointHand()
    {
        if (tutorialHand == null || content == null || CurrentButton is not { IsDestroyed: false } button) return;
        var hand = tutorialHand.Node;
        var target = button.Node.WorldRect;
        var screen = content.WorldRect;
        var reach = hand.Size.X;
        var half = hand.Size.Y / 2;
        var nod = HandNod * (0.5f - 0.5f * MathF.Cos(GameTime.UnscaledTime * MathF.Tau / HandNodSeconds));
        var obstacles = Obstacles(CloneSource ?? button.Node, button.Node, LastClone);
        bool Clear(Rect r) => obstacles.TrueForAll(o => !Overlaps(o, r));
        var y = Math.Clamp(target.Center.Y, screen.Y + half, screen.YMax - half);
        var x = Math.Clamp(target.Center.X, screen.X + half, screen.XMax - half);
        var span = reach + HandNod;
        var left = target.X - reach >= screen.X;
        var below = target.YMax + reach <= screen.YMax;
        var above = target.Y - reach >= screen.Y;
        var side = left && Clear(new Rect(target.X + HandInset - span, y - half, span, 2 * half)) ? 0
            : below && Clear(new Rect(x - half, target.YMax - HandInset, 2 * half, span)) ? 1
            : above && Clear(new Rect(x - half, target.Y + HandInset - span, 2 * half, span)) ? 2
            : left ? 0 : below ? 1 : 2;
        if (side == 0)
        {
            hand.LocalRotation = 0;
            hand.Position = new Vector2(target.X + HandInset - nod, y);
            return;
        }
        hand.LocalRotation = side == 1 ? -90 : 90;
        hand.Position = side == 1 ? new Vector2(x, target.YMax - HandInset + nod) : new Vector2(x, target.Y + HandInset - nod);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The world rects of the texts and controls shown beside the control: in the popup that holds it, else in the
    /// lesson's copy around its button; the control's and the button's own are left out.
    /// </summary>
    private static List<Rect> Obstacles(Node control, Node button, Node? copy)
    {
        var found = new List<Rect>();
        var holder = control;
        while (holder != null && holder.GetBehaviour<CustomPopup>() == null) holder = holder.Parent;
        holder ??= copy;
        if (holder == null) return found;
        Collect(holder);
        return found;

        void Collect(Node node)
        {
            if (!node.ActiveInHierarchy || ReferenceEquals(node, control) || ReferenceEquals(node, button)) return;
            if (node.GetBehaviour<CustomButton>() != null || node.GetBehaviour<Label>() is { Text.Length: > 0 })
                found.Add(node.WorldRect);
            foreach (var child in node.Children) Collect(child);
        }
    }

    public void FadeInBackground()
    {
        _bgTween?.Kill();
        if (bg != null)
            _bgTween = Tweens.Sequence().SetUpdate(true).SetLink(bg.Node)
                .Append(bg.FadeTo(0, 0.1f))
                .Append(bg.FadeTo(BackgroundAlpha, 0.2f));
        if (tutorialHand != null)
        {
            _handTween?.Kill();
            _handTween = tutorialHand.FadeTo(0, 0.1f).SetUpdate(true).SetLink(tutorialHand.Node);
        }
    }

    private void KillBackground()
    {
        _bgTween?.Kill();
        _bgTween = null;
        if (bg != null) bg.Color = new Color(0, 0, 0, 0);
    }

    /// <summary>A rewards popup a step brought up is the player's to close: the layer steps aside and input is free meanwhile.</summary>
    public async Task HandleRewardPopup()
    {
        if (PopupManager.Instance?.GetPopup<RewardsPopup>() == null || bg == null) return;
        KillBackground();
        bg.Node.SetActive(false);
        if (tutorialHand != null) tutorialHand.Node.AnchoredPosition = HandAside;
        MenuQueueManager.Instance?.ReleaseInput();
        await GameTask.WaitUntil(() => IsDestroyed || PopupManager.Instance?.GetPopup<RewardsPopup>() == null);
        if (IsDestroyed) return;
        MenuQueueManager.Instance?.HoldInput();
        bg.Node.SetActive(true);
    }

    /// <summary>The open popup of type T once its opening has played; null when none comes within <see cref="PopupWaitSeconds"/>.</summary>
    public async Task<T?> WaitForPopup<T>() where T : CustomPopup
    {
        T? popup = null;
        await WaitFor(() => (popup = PopupManager.Instance?.GetPopup<T>()) != null, PopupWaitSeconds);
        if (popup == null) return null;
        await WaitFor(() => popup.IsDestroyed || popup.OpenSequenceDone, PopupWaitSeconds);
        return popup.IsDestroyed || !popup.OpenSequenceDone ? null : popup;
    }

    // Polls each frame on the unscaled clock, up to a limit.
    private async Task WaitFor(Func<bool> condition, float seconds)
    {
        var waited = 0f;
        while (!IsDestroyed && !condition() && waited < seconds)
        {
            await GameTask.NextFrame();
            waited += GameTime.UnscaledDeltaTime;
        }
    }

    public void ResetUI()
    {
        if (bg != null)
        {
            bg.Color = new Color(0, 0, 0, 0);
            bg.Node.SetActive(true);
        }
        if (tutorialHand != null) tutorialHand.Color = new Color(1, 1, 1, 0);
    }

    public void OnTutorialComplete()
    {
        SaveLoadManager.GetSavable<MetaTutorialData>()?.OnTutorialComplete(_currentType);
        End();
    }

    /// <summary>Ends the running tutorial without recording it.</summary>
    public void Abandon()
    {
        Log.Info($"Tutorial {_currentType} left before its end");
        End();
    }

    private void End()
    {
        DestroyClone();
        _bgTween?.Kill();
        content?.SetActive(false);
        _running = false;
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke();
    }

    private void DestroyClone()
    {
        var clone = _lastClone;
        _lastClone = null;
        _cloneSource = null;
        CurrentButton = null;
        if (clone == null || clone.IsDestroyed) return;
        Node.Destroy(clone);
    }
}
